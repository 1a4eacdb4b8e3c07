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

    public bool isDebug;

    /// <summary>Opens the window at start when a prize is due, at most once a day.</summary>
    public bool openWhenDue;

    public GameObject? panelDailyReward;
    public GameObject? panelReward;
    public GameObject? panelDoubleReward;
    public GameObject? panelDebug;

    public Text? textReward;
    public Image? imageReward;
    public Text? totalCoinsText;
    public Text? totalDiamondsText;
    public Text? textTimeDue;

    public Button? buttonClaim;
    public Button? buttonClaim2;
    public Button? buttonClaimDoubleReward;
    public Button? buttonCloseReward;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;

    public Prefab? dailyRewardPrefab;
    public RectTransform? dailyRewardsGroup;
    public ScrollView? scrollRect;
    public Canvas? canvas;

    /// <summary>Canvas units between two day cells, and before the first and after the last.</summary>
    public float cellSpacing = 12f;

    /// <summary>Shown beside the window's button in the menu while a prize waits.</summary>
    public GameObject? readyBadge;

    public readonly List<DailyRewardUI> dailyRewardsUI = new();

    public bool readyToClaim;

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
        panelDebug?.SetActive(isDebug);
        buttonClose?.GameObject.SetActive(false);
        Connect(buttonClaim, () => panelDoubleReward?.SetActive(true));
        Connect(buttonClaim2, () =>
        {
            _calendar?.ClaimPrize();
            readyToClaim = false;
            UpdateUI();
        });
        Connect(buttonClaimDoubleReward, () =>
        {
            panelDoubleReward?.SetActive(false);
            _calendar?.ClaimPrize();
            readyToClaim = false;
            UpdateUI();
            Game.Registry.Require<AppSession>().DoubleDailyReward = false;
        });
        Connect(buttonCloseReward, () => panelReward?.SetActive(false));
        Connect(buttonClose, () => panelDailyReward?.SetActive(false));
        Connect(buttonCloseWindow, () => panelDailyReward?.SetActive(false));
        Connect(buttonAdvanceDay, () =>
        {
            _calendar?.AdvanceDay();
            UpdateUI();
        });
        Connect(buttonAdvanceHour, () =>
        {
            _calendar?.AdvanceHour();
            UpdateUI();
        });
        Connect(buttonReset, () =>
        {
            _calendar?.Reset();
            readyToClaim = false;
        });
        Connect(buttonReloadScene, () =>
        {
            Game.Registry.Get<SoundManager>()?.PlayClip(0);
            if (Game.Scenes.ActiveScene is { } scene)
            {
                Game.Scenes.LoadScene(scene.BuildIndex);
            }
        });
        UpdateUI();
        if (openWhenDue && readyToClaim && _calendar is not null && _calendar.OfferToday())
        {
            panelDailyReward?.SetActive(true);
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
        if (_scrollPending && scrollRect?.GetComponent<RectTransform>() is { LaidOutFrame: >= 0 })
        {
            _scrollPending = false;
            ScrollToAvailable();
        }
    }

    /// <summary>Claims now, leaving the double-reward flag as it is.</summary>
    public void DoubleReward()
    {
        _calendar?.ClaimPrize();
        readyToClaim = false;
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
            if (cell.day == available)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                claimable = true;
            }
            else if (cell.day > last)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            }
            else
            {
                cell.state = DailyRewardUI.DailyRewardState.CLAIMED;
            }

            cell.Refresh();
        }

        // Without cells (before they are built) the calendar alone says whether a claim is there.
        claimable |= dailyRewardsUI.Count == 0 && available > 0;
        buttonClaim?.GameObject.SetActive(claimable);
        buttonClose?.GameObject.SetActive(!claimable);
        if (claimable)
        {
            _scrollPending = true;
            SetStatus(ClaimNowText);
        }

        readyToClaim = claimable;
        _shownSeconds = -1;
        readyBadge?.SetActive(claimable);
    }

    /// <summary>The countdown step, every frame: the line counts down, and at zero the due day is shown.</summary>
    public void CheckTimeDifference()
    {
        if (readyToClaim || _calendar is null)
        {
            return;
        }

        var left = _calendar.GetTimeDifference();
        if (left <= TimeSpan.Zero)
        {
            readyToClaim = true;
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

        panelReward?.SetActive(true);
        var r = _calendar.GetDailyReward(day);
        if (imageReward is not null && r.sprite is not null)
        {
            imageReward.Sprite = r.sprite;
        }

        var amount = Game.Registry.Require<AppSession>().DoubleDailyReward ? (int)Math.Min(2L * r.reward, int.MaxValue) : r.reward;
        if (textReward is not null)
        {
            textReward.Value = r.reward < 1
                ? string.Format(CultureInfo.InvariantCulture, "YOU GOT {0}!", r.unit)
                : string.Format(CultureInfo.InvariantCulture, "YOU GOT {0} {1}!", amount, r.unit);
        }

        // A prize of nothing is named, but neither paid nor celebrated.
        var wallet = Game.Registry.Require<Wallet>();
        switch (r.reward < 1 ? string.Empty : r.unit)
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
        Show(totalCoinsText, wallet.Coins);
        Show(totalDiamondsText, wallet.Diamonds);
    }

    private void BuildCells()
    {
        if (_calendar is null || dailyRewardPrefab is null || dailyRewardsGroup is null)
        {
            return;
        }

        var x = cellSpacing;
        for (var day = 1; day <= _calendar.rewards.Count; day++)
        {
            var go = dailyRewardPrefab.Instantiate(Game, dailyRewardsGroup.Transform);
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
                x += rect.SizeDelta.X + cellSpacing;
            }

            cell.day = day;
            cell.reward = _calendar.GetDailyReward(day);
            cell.Initialize();
            dailyRewardsUI.Add(cell);
        }

        dailyRewardsGroup.SizeDelta = new Vector2(x, dailyRewardsGroup.SizeDelta.Y);
    }

    // Brings the due day to the middle of the view, as far as the list allows.
    private void ScrollToAvailable()
    {
        if (scrollRect?.GetComponent<RectTransform>() is not { } view || _calendar is null)
        {
            return;
        }

        foreach (var cell in dailyRewardsUI)
        {
            if (cell.day == _calendar.availableReward && cell.GetComponent<RectTransform>() is { } rect)
            {
                var viewWidth = canvas is null ? view.SizeDelta.X : view.ScreenRect.Width / MathF.Max(canvas.ScaleFactor, 1e-6f);
                var target = rect.AnchoredPosition.X + (rect.SizeDelta.X / 2f) - (viewWidth / 2f);
                scrollRect.ScrollTo(new Vector2(target, 0f));
                return;
            }
        }
    }

    private void SetStatus(string text)
    {
        if (textTimeDue is not null)
        {
            textTimeDue.Value = text;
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
