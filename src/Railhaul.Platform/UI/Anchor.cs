namespace Railhaul.Platform.UI;

/// <summary>Common anchor presets: where in the parent a widget hangs.</summary>
public enum Anchor
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    Stretch,
}
