using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>A rectangle in screen pixels, y down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Inset(float d) => new(X + d, Y + d, Width - (2 * d), Height - (2 * d));

    public Rect Intersect(Rect o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }
}

public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Simple shapes a backend can draw for icons without any art files.</summary>
public enum Shape
{
    Rectangle,
    Circle,
    Triangle,
    Star,
    Diamond,
    Coin,
    Fuel,
    Lock,
    Gear,
    Pause,
    Play,
    Home,
    Restart,
    Next,
    Cross,
    Check,
    Warning,
    Sound,
    Music,
    Heart,
    Clock,
    Gift,
    Wheel,
    Train,
    Camera,
}

public enum DrawKind
{
    Rect,
    Text,
    Shape,
    PushClip,
    PopClip,
}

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

/// <summary>Draw commands of one frame in painting order; the backend paints them, tests read them.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Rect(Rect rect, Color color, float radius = 0f, float outline = 0f, Color outlineColor = default) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Radius = radius, Outline = outline, OutlineColor = outlineColor, Fill = 1f });

    public void Text(Rect rect, string text, float fontSize, Color color, TextAlign align) =>
        Add(new DrawCommand { Kind = DrawKind.Text, Rect = rect, Text = text, FontSize = fontSize, Color = color, Align = align });

    public void Shape(Rect rect, Shape shape, Color color, float rotation = 0f, float fill = 1f) =>
        Add(new DrawCommand { Kind = DrawKind.Shape, Rect = rect, Shape = shape, Color = color, Rotation = rotation, Fill = fill });

    public void PushClip(Rect rect) => Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });

    public void PopClip() => Add(new DrawCommand { Kind = DrawKind.PopClip });

    /// <summary>True when some text command shows exactly this text.</summary>
    public bool ContainsText(string text)
    {
        foreach (ref readonly var c in Items)
        {
            if (c.Kind == DrawKind.Text && c.Text == text)
            {
                return true;
            }
        }

        return false;
    }

    private void Add(in DrawCommand command)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = command;
    }
}
