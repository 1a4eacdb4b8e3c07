using System.Numerics;

namespace Railhaul.Platform.Physics2D;

/// <summary>A circle; under a stretched scale it takes the larger of the x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    private protected override void PlaceShape(Matrix4x4 world)
    {
        var scaleX = new Vector2(world.M11, world.M12).Length();
        var scaleY = new Vector2(world.M21, world.M22).Length();
        SetCircle(ToPlane(Offset, world), _radius * MathF.Max(scaleX, scaleY));
    }
}
