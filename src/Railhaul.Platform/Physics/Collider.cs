using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Physics;

/// <summary>
/// A shape on an object that takes part in overlap tests while it is enabled and active. A trigger reports overlaps
/// with any other collider; two colliders that are both solid do not report each other.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of standing in the way.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Colliders on objects with this tag are never tested against this one: pairs that mean nothing cost nothing.</summary>
    public string? Ignores { get; set; }

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Order of registration with the world, renewed each time it is switched on; pairs are ordered by it.</summary>
    internal long Order { get; set; }

    /// <summary>Registered with the world and not yet asked to leave it.</summary>
    internal bool Registered { get; set; }

    /// <summary>Every notification some component of the object overrides, as of <see cref="HooksVersion"/>.</summary>
    internal TriggerHooks ObjectHooks { get; set; }

    /// <summary>The object's component list version <see cref="ObjectHooks"/> was gathered at; -1 before the first time.</summary>
    internal int HooksVersion { get; set; } = -1;

    /// <summary>The world bounds of the shape as of the last fixed step.</summary>
    public BoundingBox Bounds { get; protected set; }

    protected internal override void OnEnable() => PhysicsWorld.For(Game).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.For(Game).Remove(this);

    /// <summary>Takes the shape's world placement from the transform, for this step's tests.</summary>
    internal abstract void Refresh();
}
