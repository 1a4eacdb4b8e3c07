using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The garage's stand: turns the turntable at a steady rate and eases the camera in or out so the train on show
/// fills the stage. It runs on unscaled time, so the stand keeps turning even if the clock was left frozen.
/// </summary>
public sealed class GarageStage : Component
{
    public ItemManager? Manager { get; set; }
    public Transform? Turntable { get; set; }
    public Camera? View { get; set; }

    /// <summary>Turning rate of the stand, in degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 16f;

    /// <summary>The point the camera frames: the middle of a train standing on the turntable.</summary>
    public Vector3 Focus { get; set; } = new(0f, 2f, 0f);

    /// <summary>Direction from <see cref="Focus"/> to the camera: a three-quarter view from above.</summary>
    public Vector3 ViewDirection { get; set; } = Vector3.Normalize(new Vector3(0.62f, 0.42f, -0.7f));

    /// <summary>How far left of the focus the camera aims, as a share of its distance, so the stand sits beside the card.</summary>
    public float AimOffset { get; set; } = 0.3f;

    public float MinDistance { get; set; } = 22f;

    /// <summary>Camera distance per metre of the train's turning radius.</summary>
    public float DistancePerMetre { get; set; } = 2.8f;

    private readonly Dictionary<GameObject, float> _radii = new();
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>The turntable's turn, in degrees from 0 to 360.</summary>
    public float Angle { get; private set; }

    public float Distance { get; private set; }

    protected override void Start()
    {
        Distance = TargetDistance();
        Place();
    }

    protected override void Update()
    {
        var dt = MathF.Min(Game.Clock.UnscaledDeltaTime, GameClock.MaximumDeltaTime);
        Angle = MathUtil.Wrap360(Angle + (DegreesPerSecond * dt));
        if (Turntable is not null)
        {
            Turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * MathUtil.Deg2Rad);
        }

        Distance += (TargetDistance() - Distance) * (1f - MathF.Exp(-4f * dt));
        Place();
    }

    /// <summary>How far the camera stands from the focus to frame the train on show as it turns.</summary>
    public float TargetDistance()
    {
        if (Manager is not { Items.Length: > 0 } m)
        {
            return MinDistance;
        }

        var item = m.Items[Math.Clamp(m.ShownIndex, 0, m.Items.Length - 1)];
        return MathF.Max(MinDistance, RadiusOf(item) * DistancePerMetre);
    }

    private float RadiusOf(GameObject item)
    {
        if (_radii.TryGetValue(item, out var radius))
        {
            return radius;
        }

        _renderers.Clear();
        item.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
        {
            if (r.Mesh is { } mesh)
            {
                var b = mesh.Bounds;
                radius = MathF.Max(radius, new Vector2(MathF.Max(-b.Min.X, b.Max.X), MathF.Max(-b.Min.Z, b.Max.Z)).Length());
            }
        }

        _radii[item] = radius;
        return radius;
    }

    private void Place()
    {
        if (View is null)
        {
            return;
        }

        var t = View.Transform;
        t.Position = Focus + (ViewDirection * Distance);
        t.LookAt(Focus);
        t.LookAt(Focus - (t.Right * (AimOffset * Distance)));
    }
}
