using System.Numerics;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Gui;

/// <summary>Immediate GUI helpers that are handy in code which draws a rectangle and needs its centre.</summary>
public static class GuiRect
{
    public static Rect Centered(Vector2 center, float width, float height) => new(center.X - (width / 2f), center.Y - (height / 2f), width, height);
}
