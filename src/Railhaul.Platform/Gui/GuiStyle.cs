/*
 * Describes how a control looks as an immutable record, with shared presets that ImmediateGui uses
 * when the caller passes no style.
 */
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Gui;

/// <summary>Look of an immediate-mode control.</summary>
public sealed record GuiStyle(float FontSize, Color TextColor, TextAlign Align, Color Background)
{
    public static readonly GuiStyle Label = new(16f, Color.White, TextAlign.UpperLeft, Color.Clear);
    public static readonly GuiStyle Box = new(16f, Color.White, TextAlign.UpperCenter, new Color(0.1f, 0.1f, 0.12f, 0.75f));
    public static readonly GuiStyle Button = new(16f, Color.White, TextAlign.MiddleCenter, new Color(0.25f, 0.27f, 0.32f, 0.95f));
    /// <summary>
    /// TextField takes only the background and font size from here and sets its own colours and
    /// alignment.
    /// </summary>
    public static readonly GuiStyle Field = new(16f, Color.White, TextAlign.MiddleLeft, new Color(0.05f, 0.05f, 0.06f, 0.9f));
}
