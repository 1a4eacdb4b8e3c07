using Railhaul.Platform.Engine;

namespace Railhaul.Monetisation;

/// <summary>
/// Opens and closes a shop laid over a scene's own panels, as the not-enough panels send the player to it. Closing
/// it leaves the scene as it was; where the shop freezes time, the game's pace comes back as it was when it opened.
/// </summary>
public sealed class ShopAccess : Component
{
    private float _resumeScale = 1f;
    private bool _froze;

    public GameObject? Shop { get; set; }

    /// <summary>The thank-you panel each purchase opens above the shop.</summary>
    public GameObject? Reward { get; set; }

    /// <summary>Stops game time while the shop is open (gameplay).</summary>
    public bool FreezesTime { get; set; }

    /// <summary>Back closes the thank-you panel, then the shop; off where the scene routes its back key itself.</summary>
    public bool HandlesBack { get; set; }

    public bool IsOpen => Shop is { ActiveSelf: true } || Reward is { ActiveSelf: true };

    public void Open()
    {
        if (Shop is null || Shop.ActiveSelf)
        {
            return;
        }

        if (FreezesTime && !_froze)
        {
            _froze = true;
            _resumeScale = Game.Clock.TimeScale;
            Game.Clock.TimeScale = 0f;
        }

        Shop.SetActive(true);
    }

    public void Close()
    {
        Reward?.SetActive(false);
        Shop?.SetActive(false);
        Game.Ui.Focus(null);
        if (_froze)
        {
            _froze = false;
            Game.Clock.TimeScale = _resumeScale;
        }
    }

    /// <summary>What the back key does while the shop is open: the thank-you panel goes first, then the shop.</summary>
    public void Back()
    {
        if (Reward is { ActiveSelf: true })
        {
            Reward.SetActive(false);
        }
        else if (Shop is { ActiveSelf: true })
        {
            Close();
        }
    }

    protected override void Start()
    {
        if (HandlesBack)
        {
            Game.Ui.Cancel += Back;
        }
    }

    protected override void OnDestroy() => Game.Ui.Cancel -= Back;
}
