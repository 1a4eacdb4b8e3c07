using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>One recorded draw; strings are referenced, not copied, so a steady UI records without allocating.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float Radius;
    public float Outline;
    public Color OutlineColor;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public Shape Shape;
    public float Fill;
    public float Rotation;
}
