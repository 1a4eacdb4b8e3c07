using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Ads;

/// <summary>
/// One ad on screen. An interstitial shows its close button after a few seconds; a rewarded video runs a
/// progress bar, can be skipped at any time for no reward, and pays only when it has played to the end.
/// Its clock is real time, since the game's is frozen behind it.
/// </summary>
public sealed class AdOverlay : Component
{
    private AdStage? _stage;
    private AdShow? _show;
    private Button? _close;
    private Button? _skip;
    private Image? _progress;
    private Text? _status;
    private int _shownSecond = -1;

    public AdKind Kind { get; private set; }

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once a rewarded video has played to its end.</summary>
    public bool Watched { get; private set; }

    /// <summary>True once the close button is offered.</summary>
    public bool CanClose => _close is not null && _close.GameObject.ActiveSelf;

    /// <summary>Closes the ad as its close or skip button does; a video not yet watched to its end pays nothing.</summary>
    public void Close()
    {
        if (_stage is null || !Exists)
        {
            return;
        }

        var stage = _stage;
        _stage = null;
        stage.Close(this);
        _show?.Closed?.Invoke(Watched);
    }

    internal void Build(AdStage stage, AdShow show, AdCreative creative)
    {
        _stage = stage;
        _show = show;
        Kind = show.Kind;
        Game.Input.TakeBackKeys(this);
        var root = OverlayKit.Screen(Transform, "AdScreen", AdStage.OverlaySortOrder, OverlayKit.Backdrop).Transform;
        var badge = OverlayKit.Box(root, "AdBadge", Anchor.TopLeft, new Vector2(24, 22), new Vector2(56, 34), Color.FromHex("#f5c542"), 8f);
        OverlayKit.Label(badge.Transform, "AdBadgeText", "Ad", 22f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Black);
        var kind = show.Kind == AdKind.Rewarded ? "rewarded video" : "interstitial";
        OverlayKit.Label(root, "AdNetworkLabel", $"{show.Network} test {kind}", 22f, Anchor.TopLeft, new Vector2(96, 22), new Vector2(620, 34), OverlayKit.Muted, TextAlign.MiddleLeft);

        var card = OverlayKit.Box(root, "AdCreative", Anchor.Center, new Vector2(0, -10), new Vector2(820, 440), creative.Color, 28f).Transform;
        OverlayKit.Icon(card, "AdPicture", creative.Picture, Anchor.Top, new Vector2(0, 40), new Vector2(150, 150), Color.White);
        OverlayKit.Label(card, "AdHeadline", creative.Headline, 54f, Anchor.Top, new Vector2(0, 206), new Vector2(780, 66), Color.White);
        OverlayKit.Label(card, "AdLine", creative.Line, 26f, Anchor.Top, new Vector2(0, 278), new Vector2(780, 40), Color.White.WithAlpha(0.9f));
        OverlayKit.Button(card, "AdLearnMore", "LEARN MORE", Anchor.Bottom, new Vector2(0, -30), new Vector2(280, 66), Color.White, creative.Color.Scale(0.7f), () => show.Clicked?.Invoke());

        _close = OverlayKit.Button(root, "AdClose", string.Empty, Anchor.TopRight, new Vector2(-24, 18), new Vector2(64, 64), Color.FromHex("#2a3142"), Color.White, Close, Shape.Cross);
        _close.GameObject.SetActive(false);
        if (show.Kind == AdKind.Rewarded)
        {
            _skip = OverlayKit.Button(root, "AdSkip", "SKIP · NO REWARD", Anchor.TopRight, new Vector2(-24, 22), new Vector2(280, 56), Color.FromHex("#2a3142"), Color.White, Close);
            _progress = OverlayKit.Bar(root, "AdProgress", Anchor.Bottom, new Vector2(0, -44), new Vector2(900, 18), Color.FromHex("#f5c542"));
            _status = OverlayKit.Label(root, "AdTimeLeft", string.Empty, 26f, Anchor.Bottom, new Vector2(0, -74), new Vector2(900, 40), Color.White);
        }
        else
        {
            _status = OverlayKit.Label(root, "AdCloseIn", string.Empty, 24f, Anchor.TopRight, new Vector2(-24, 22), new Vector2(260, 56), OverlayKit.Muted, TextAlign.MiddleRight);
        }

        ShowTime();
    }

    protected internal override void Start() => _show?.Started?.Invoke();

    protected internal override void OnDestroy() => Game.Input.ReleaseBackKeys(this);

    protected internal override void Update()
    {
        if (_show is null || _stage is null)
        {
            return;
        }

        Elapsed += Game.Clock.UnscaledDeltaTime;
        if (Kind == AdKind.Rewarded && !Watched && Elapsed >= _show.Behaviour.VideoSeconds)
        {
            Watched = true;
            _skip?.GameObject.SetActive(false);
            _close?.GameObject.SetActive(true);
            _show.Completed?.Invoke();
        }
        else if (Kind == AdKind.Interstitial && !CanClose && Elapsed >= _show.Behaviour.CloseAfterSeconds)
        {
            _close?.GameObject.SetActive(true);
        }

        ShowTime();

        // Back acts as the button the ad offers right now: skip during a video, close once one is shown.
        if (Game.Input.BackPressedFor(this) && (CanClose || _skip is { GameObject.ActiveSelf: true }))
        {
            Close();
        }
    }

    // The texts change once a second at most, so a steady ad frame builds no strings.
    private void ShowTime()
    {
        if (_show is null || _status is null)
        {
            return;
        }

        var length = Kind == AdKind.Rewarded ? _show.Behaviour.VideoSeconds : _show.Behaviour.CloseAfterSeconds;
        if (_progress is not null)
        {
            _progress.FillAmount = length > 0f ? Elapsed / length : 1f;
        }

        var left = (int)MathF.Ceiling(MathF.Max(0f, length - Elapsed));
        var second = Watched || CanClose ? -2 : left;
        if (second == _shownSecond)
        {
            return;
        }

        _shownSecond = second;
        var seconds = left.ToString(CultureInfo.InvariantCulture);
        _status.Value = Kind == AdKind.Rewarded
            ? (Watched ? "Reward earned! Close the ad to go on." : $"Reward in {seconds} s")
            : (CanClose ? string.Empty : $"Close in {seconds}");
    }
}
