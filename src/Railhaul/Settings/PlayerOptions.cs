using System.Text.Json.Serialization;
using Railhaul.Platform.Services;

namespace Railhaul.Settings;

/// <summary>
/// The player's choices kept in options.json beside the save. The music and effects volumes are not here:
/// they stay in the save store, where the sound manager keeps them.
/// </summary>
public sealed record PlayerOptions
{
    public const float MinUiScale = 0.75f;
    /// <summary>Screens are laid out for 1280x720 and already grow with the window; larger would clip and overlap them.</summary>
    public const float MaxUiScale = 1f;
    public const float UiScaleStep = 0.05f;

    /// <summary>Frame caps a player can choose, in the order the settings screen steps through them; 0 is unlimited.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 144, 0];

    public static readonly ScreenSize DefaultResolution = new(1280, 720);

    public WindowMode WindowMode { get; init; } = WindowMode.Windowed;

    /// <summary>The window's size when windowed (and the video mode in exclusive full screen), "WxH".</summary>
    public string Resolution { get; init; } = DefaultResolution.ToString();

    /// <summary>Multiplies the size of every screen's text and buttons: smaller leaves more of the world in view.</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>Frames a second the game is held to; 0 runs unlimited.</summary>
    public int FrameCap { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>A level in play pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>All sound goes quiet while the window is not focused.</summary>
    public bool MuteOnFocusLoss { get; init; }

    /// <summary>Signals show a bar (stop) or an upright (go) as well as their colour.</summary>
    public bool ColourBlindSignals { get; init; }

    /// <summary>Input bindings by action name, as the bindings export them.</summary>
    public Dictionary<string, string[]> Bindings { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The resolution as a size; the default when the text is not a usable size.</summary>
    [JsonIgnore]
    public ScreenSize Size => ScreenSize.TryParse(Resolution, out var size) ? size : DefaultResolution;

    /// <summary>The scale moved into range and onto the nearest step, so stepping from it lands on round values.</summary>
    public static float ClampUiScale(float scale)
    {
        if (!float.IsFinite(scale))
        {
            return 1f;
        }

        var stepped = MathF.Round(Math.Clamp(scale, MinUiScale, MaxUiScale) / UiScaleStep) * UiScaleStep;
        return MathF.Round(stepped, 2);
    }

    /// <summary>The choosable cap nearest to <paramref name="cap"/>; 0 and below mean unlimited.</summary>
    public static int NearestFrameCap(int cap)
    {
        if (cap <= 0)
        {
            return 0;
        }

        var best = FrameCaps[0];
        foreach (var c in FrameCaps)
        {
            if (c > 0 && Math.Abs(c - cap) < Math.Abs(best - cap))
            {
                best = c;
            }
        }

        return best;
    }
}
