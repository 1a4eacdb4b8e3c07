using System.Globalization;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The daily-reward window: the day cells, the claim and double-reward controls, the prize panel and the
/// countdown line. The calendar on the same object decides what is due; this pays what it reports.
/// </summary>
public sealed class DailyRewardsInterface : Component
{
    public const string ClaimNowText = "YOU CAN CLAIM YOUR REWARD!";
    public const string ComeBackText = "COME BACK IN {0} FOR YOUR NEXT REWARD ";

    public bool IsDebug { get; set; }

    /// <summary>Opens the window at start when a prize is due, at most once a day.</summary>
    public bool OpenWhenDue { get; set; }

    public GameObject? PanelDailyReward { get; set; }
    public GameObject? PanelReward { get; set; }
    public GameObject? PanelDoubleReward { get; set; }
    public GameObject? PanelDebug { get; set; }

    public Text? TextReward { get; set; }
    public Image? ImageReward { get; set; }
    public Text? TotalCoinsText { get; set; }
    public Text? TotalDiamondsText { get; set; }
    public Text? TextTimeDue { get; set; }

    public Button? ButtonClaim { get; set; }
    public Button? ButtonClaim2 { get; set; }
    public Button? ButtonClaimDoubleReward { get; set; }
    public Button? ButtonCloseReward { get; set; }
    public Button? ButtonClose { get; set; }
    public Button? ButtonCloseWindow { get; set; }
    public Button? ButtonAdvanceDay { get; set; }
    public Button? ButtonAdvanceHour { get; set; }
    public Button? ButtonReset { get; set; }
    public Button? ButtonReloadScene { get; set; }

    public Prefab? DailyRewardPrefab { get; set; }
    public RectTransform? DailyRewardsGroup { get; set; }
    public ScrollView? ScrollRect { get; set; }
    public Canvas? Canvas { get; set; }

    /// <summary>Canvas units between two day cells, and before the first and after the last.</summary>
    public float CellSpacing { get; set; } = 12f;

    /// <summary>Shown beside the window's button in the menu while a prize waits.</summary>
    public GameObject? ReadyBadge { get; set; }

    public readonly List<DailyRewardUI> dailyRewardsUI = new();

    public bool ReadyToClaim { get; set; }

    private DailyRewardsCalendar? _calendar;
    private bool _scrollPending;
    private int _shownSeconds = -1;

    public DailyRewardsCalendar? Calendar => _calendar;

    protected override void Awake() => _calendar = GetComponent<DailyRewardsCalendar>();

    protected override void OnEnable()
    {
        if (_calendar is not null)
        {
            _calendar.onClaimPrize += OnClaimPrize;
            _calendar.onInitialize += OnInitialize;
        }
    }

    protected override void OnDisable()
    {
        if (_calendar is not null)
        {
            _calendar.onClaimPrize -= OnClaimPrize;
            _calendar.onInitialize -= OnInitialize;
        }
    }

    protected override void Start()
    {
        BuildCells();
        PanelDebug?.SetActive(IsDebug);
        ButtonClose?.GameObject.SetActive(false);
        Connect(ButtonClaim, () => PanelDoubleReward?.SetActive(true));
        Connect(ButtonClaim2, () =>
        {
            _calendar?.ClaimPrize();
            ReadyToClaim = false;
            UpdateUI();
        });
        Connect(ButtonClaimDoubleReward, () =>
        {
            PanelDoubleReward?.SetActive(false);
            _calendar?.ClaimPrize();
            ReadyToClaim = false;
            UpdateUI();
            Game.Registry.Require<AppSession>().DoubleDailyReward = false;
        });
        Connect(ButtonCloseReward, () => PanelReward?.SetActive(false));
        Connect(ButtonClose, () => PanelDailyReward?.SetActive(false));
        Connect(ButtonCloseWindow, () => PanelDailyReward?.SetActive(false));
        Connect(ButtonAdvanceDay, () =>
        {
            _calendar?.AdvanceDay();
            UpdateUI();
        });
        Connect(ButtonAdvanceHour, () =>
        {
            _calendar?.AdvanceHour();
            UpdateUI();
        });
        Connect(ButtonReset, () =>
        {
            _calendar?.Reset();
            ReadyToClaim = false;
        });
        Connect(ButtonReloadScene, () =>
        {
            Game.Registry.Get<SoundManager>()?.PlayClip(0);
            if (Game.Scenes.ActiveScene is { } scene)
            {
                Game.Scenes.LoadScene(scene.BuildIndex);
            }
        });
        UpdateUI();
        if (OpenWhenDue && ReadyToClaim && _calendar is not null && _calendar.OfferToday())
        {
            PanelDailyReward?.SetActive(true);
        }
    }

    protected override void Update()
    {
        _calendar?.TickTime();
        CheckTimeDifference();
    }

    protected override void LateUpdate()
    {
        // Scrolling measures the view, which the layout places only once it has been shown.
        if (_scrollPending && ScrollRect?.GetComponent<RectTransform>() is { LaidOutFrame: >= 0 })
        {
            _scrollPending = false;
            ScrollToAvailable();
        }
    }

    /// <summary>Claims now, leaving the double-reward flag as it is.</summary>
    public void DoubleReward()
    {
        _calendar?.ClaimPrize();
        ReadyToClaim = false;
        UpdateUI();
    }

    /// <summary>Refreshes the cells, the buttons and the status line from the calendar.</summary>
    public void UpdateUI()
    {
        if (_calendar is null)
        {
            return;
        }

        _calendar.RefreshRewardsState();
        var available = _calendar.availableReward;
        var last = _calendar.lastReward;
        var claimable = false;
        foreach (var cell in dailyRewardsUI)
        {
            if (cell.Day == available)
            {
                cell.State = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                claimable = true;
            }
            else if (cell.Day > last)
            {
                cell.State = DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            }
            else
            {
                cell.State = DailyRewardUI.DailyRewardState.CLAIMED;
            }

            cell.Refresh();
        }

        // Without cells (before they are built) the calendar alone says whether a claim is there.
        claimable |= dailyRewardsUI.Count == 0 && available > 0;
        ButtonClaim?.GameObject.SetActive(claimable);
        ButtonClose?.GameObject.SetActive(!claimable);
        if (claimable)
        {
            _scrollPending = true;
            SetStatus(ClaimNowText);
        }

        ReadyToClaim = claimable;
        _shownSeconds = -1;
        ReadyBadge?.SetActive(claimable);
    }

    /// <summary>The countdown step, every frame: the line counts down, and at zero the due day is shown.</summary>
    public void CheckTimeDifference()
    {
        if (ReadyToClaim || _calendar is null)
        {
            return;
        }

        var left = _calendar.GetTimeDifference();
        if (left <= TimeSpan.Zero)
        {
            ReadyToClaim = true;
            UpdateUI();
            _scrollPending = true;
            return;
        }

        // The text changes once a second; rebuilding it only then keeps steady frames from allocating.
        var seconds = (int)Math.Min(left.TotalSeconds, int.MaxValue);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            SetStatus(string.Format(CultureInfo.InvariantCulture, ComeBackText, DailyRewardsCalendar.GetFormattedTime(left)));
        }
    }

    /// <summary>The calendar's initialisation notice; with an error nothing is shown.</summary>
    public void OnInitialize(bool error, string errorMessage)
    {
        if (error)
        {
            Game.Log.Log("DailyRewards: " + errorMessage);
            return;
        }

        UpdateUI();
        _scrollPending = true;
        CheckTimeDifference();
    }

    /// <summary>Pays the claimed day into the stored wallet (twice while the double reward is on) and shows the prize panel.</summary>
    public void OnClaimPrize(int day)
    {
        if (_calendar is null)
        {
            return;
        }

        PanelReward?.SetActive(true);
        var r = _calendar.GetDailyReward(day);
        if (ImageReward is not null && r.Sprite is not null)
        {
            ImageReward.Sprite = r.Sprite;
        }

        var amount = Game.Registry.Require<AppSession>().DoubleDailyReward ? Wallet.Sum(r.Reward, r.Reward) : r.Reward;
        if (TextReward is not null)
        {
            TextReward.Value = r.Reward < 1
                ? string.Format(CultureInfo.InvariantCulture, "YOU GOT {0}!", r.Unit)
                : string.Format(CultureInfo.InvariantCulture, "YOU GOT {0} {1}!", amount, r.Unit);
        }

        // A prize of nothing is named, but neither paid nor celebrated.
        var wallet = Game.Registry.Require<Wallet>();
        switch (r.Reward < 1 ? string.Empty : r.Unit)
        {
            case "Coins":
                wallet.Add(Currency.Coins, amount);
                Game.Registry.Get<InstantiateEffects>()?.GenerateCoinsEffect();
                break;
            case "Diamonds":
                wallet.Add(Currency.Diamonds, amount);
                Game.Registry.Get<InstantiateEffects>()?.GenerateDiamondssEffect();
                break;
        }

        // Both totals, so the panel never shows one of them stale.
        Show(TotalCoinsText, wallet.Coins);
        Show(TotalDiamondsText, wallet.Diamonds);
    }

    private void BuildCells()
    {
        if (_calendar is null || DailyRewardPrefab is null || DailyRewardsGroup is null)
        {
            return;
        }

        var x = CellSpacing;
        for (var day = 1; day <= _calendar.Rewards.Count; day++)
        {
            var go = DailyRewardPrefab.Instantiate(Game, DailyRewardsGroup.Transform);
            go.Name = "Day" + day.ToString(CultureInfo.InvariantCulture);
            go.Transform.LocalScale = Vector3.One;
            var cell = go.GetComponent<DailyRewardUI>();
            if (cell is null)
            {
                continue;
            }

            if (go.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
                x += rect.SizeDelta.X + CellSpacing;
            }

            cell.Day = day;
            cell.Reward = _calendar.GetDailyReward(day);
            cell.Initialize();
            dailyRewardsUI.Add(cell);
        }

        DailyRewardsGroup.SizeDelta = new Vector2(x, DailyRewardsGroup.SizeDelta.Y);
    }

    // Brings the due day to the middle of the view, as far as the list allows.
    private void ScrollToAvailable()
    {
        if (ScrollRect?.GetComponent<RectTransform>() is not { } view || _calendar is null)
        {
            return;
        }

        foreach (var cell in dailyRewardsUI)
        {
            if (cell.Day == _calendar.availableReward && cell.GetComponent<RectTransform>() is { } rect)
            {
                var viewWidth = Canvas is null ? view.SizeDelta.X : view.ScreenRect.Width / MathF.Max(Canvas.ScaleFactor, 1e-6f);
                var target = rect.AnchoredPosition.X + (rect.SizeDelta.X / 2f) - (viewWidth / 2f);
                ScrollRect.ScrollTo(new Vector2(target, 0f));
                return;
            }
        }
    }

    private void SetStatus(string text)
    {
        if (TextTimeDue is not null)
        {
            TextTimeDue.Value = text;
        }
    }

    private static void Connect(Button? button, Action action) => button?.OnClick.AddListener(action);

    private static void Show(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = Format.Integer(value);
        }
    }
}
