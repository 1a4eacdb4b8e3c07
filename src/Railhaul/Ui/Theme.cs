/*
 * Holds the shared palette. UiKit draws on it for modal boxes, for text given no colour and for
 * coin icons on buttons, so changing a value here recolours all of those together.
 */
using Railhaul.Platform.Rendering;

namespace Railhaul.Ui;

/// <summary>The game's look and the small vocabulary scene builders use to lay out screens.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromHex("#1d2433");
    public static readonly Color PanelBack = Color.FromHex("#24304aee");
    /// <summary>
    /// Black at 0.55 alpha, so the scene behind a modal box is dimmed yet still seen.
    /// </summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Primary = Color.FromHex("#f29a2e");
    public static readonly Color Secondary = Color.FromHex("#3b82c4");
    public static readonly Color Success = Color.FromHex("#3fa34d");
    public static readonly Color Danger = Color.FromHex("#d2463c");
    public static readonly Color Neutral = Color.FromHex("#5d6b82");
    public static readonly Color Gold = Color.FromHex("#ffc83d");
    public static readonly Color Diamond = Color.FromHex("#5fd3f3");
    public static readonly Color FuelColor = Color.FromHex("#7ed957");
    public static readonly Color Text = Color.White;
    public static readonly Color MutedText = Color.FromHex("#c9d3e3");
}
