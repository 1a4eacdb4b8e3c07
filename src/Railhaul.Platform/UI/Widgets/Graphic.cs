using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>Something the UI paints inside its object's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and so hides what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>Paints into the list; <paramref name="scale"/> converts canvas units to pixels.</summary>
    internal abstract void Paint(DrawList list, Rect screen, float scale, Color tint);
}
