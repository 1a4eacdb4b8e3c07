using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Ads;

/// <summary>
/// Where the ad stand-ins live in a game: their answers arrive from here, on the frame loop and in real time
/// (a frozen game still loads ads), and their ads play here, one at a time, full-screen over the game.
/// While an ad is up the game's time stands still; when it closes, time runs as the game last asked.
/// </summary>
public sealed class AdStage : Component
{
    /// <summary>Above every canvas the game draws, so an ad covers the whole window.</summary>
    public const int OverlaySortOrder = 1000;

    private float _resumeScale = 1f;

    /// <summary>Draws the ad pictures; each network's stand-in has its own source for loads and shows.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The ad on screen, or null.</summary>
    public AdOverlay? Showing { get; private set; }

    public bool IsShowing => Showing is { Exists: true };

    /// <summary>Runs <paramref name="action"/> from the frame loop after <paramref name="seconds"/> of real time (0: next frame).</summary>
    public void After(float seconds, Action action) => StandInTime.After(this, seconds, action);

    /// <summary>Runs <paramref name="action"/> from the frame loop in the next frame, as an SDK delivers its events.</summary>
    public void Post(Action action) => After(0f, action);

    /// <summary>Puts an ad on screen and freezes game time; null when another ad is still up.</summary>
    internal AdOverlay? Open(AdShow show)
    {
        if (IsShowing)
        {
            return null;
        }

        _resumeScale = Game.Clock.TimeScale;
        Game.Clock.TimeScale = 0f;
        var overlay = Game.CreateObject("AdOverlay", Transform).AddComponent<AdOverlay>();
        overlay.Build(this, show, AdCreative.Pick(Random));
        Showing = overlay;
        return overlay;
    }

    /// <summary>Takes the ad down and gives the game its time back.</summary>
    internal void Close(AdOverlay overlay)
    {
        if (Showing != overlay)
        {
            return;
        }

        HoldFrozen();
        Showing = null;

        // Also here: an ad closed before it woke would never hear its own destroy.
        Game.Input.ReleaseBackKeys(overlay);
        Destroy(overlay.GameObject);
        Game.Clock.TimeScale = _resumeScale;
    }

    protected internal override void LateUpdate()
    {
        if (Showing is null)
        {
            return;
        }

        if (!Showing.Exists)
        {
            Showing = null;
            Game.Clock.TimeScale = _resumeScale;
            return;
        }

        HoldFrozen();
    }

    // A reward that arrives while the ad is up may start the game's clock; it starts once the ad is gone.
    private void HoldFrozen()
    {
        if (Game.Clock.TimeScale != 0f)
        {
            _resumeScale = Game.Clock.TimeScale;
            Game.Clock.TimeScale = 0f;
        }
    }
}
