using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>
/// Keeps the painted wheel with the turning wheel object: each slice's pie and its prize mark follow the wheel's
/// angle. Slice i begins i slices clockwise from the top.
/// </summary>
public sealed class LuckyWheelArt : Component
{
    /// <summary>The turning object whose angle the painting follows.</summary>
    public Transform? Wheel { get; set; }

    public readonly List<Image> Slices = new();

    /// <summary>Per slice, the node holding its prize picture and label, kept at <see cref="MarkRadius"/> along the slice's middle.</summary>
    public readonly List<RectTransform> Marks = new();

    /// <summary>Distance of the prize marks from the centre, in canvas units.</summary>
    public float MarkRadius { get; set; } = 130f;

    protected override void LateUpdate()
    {
        if (Wheel is null || Slices.Count == 0)
        {
            return;
        }

        var angle = Rotator2D.AngleOf(Wheel);
        var sweep = 360f / Slices.Count;
        for (var i = 0; i < Slices.Count; i++)
        {
            Slices[i].Rotation = angle + (i * sweep);
            if (i < Marks.Count)
            {
                var middle = (-90f + angle + ((i + 0.5f) * sweep)) * MathUtil.Deg2Rad;
                Marks[i].AnchoredPosition = new Vector2(MathF.Cos(middle), MathF.Sin(middle)) * MarkRadius;
            }
        }
    }
}
