/*
 * Builds the daily-reward windows once and hands their controls to a DailyRewardsInterface, which
 * runs them afterwards. Build fills a calendar with the configured days, then calls one helper for
 * each window. A helper returns its panel and, as it goes, stores the buttons, labels and pictures
 * the window needs in the window's properties. That window object is the state the helpers share,
 * so it must exist before they run, and its claim buttons can be listened to only after they have
 * run. The class itself keeps nothing between calls.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The daily-reward windows: the calendar of day cells with the claim button and countdown line, the double-reward
/// offer and its result, the prize panel with the new totals, and, with --debug, the calendar's debug controls.
/// </summary>
internal static class DailyRewardsScreen
{
    /// <summary>
    /// Sets both the size of a day cell and the height of the list round it: 240 plus 6 of glow
    /// room above and below makes 252. The list starts 92 down its box and so ends at 344, 20 above
    /// the status line at 364. A taller cell needs those positions moved too.
    /// </summary>
    private static readonly Vector2 CellSize = new(134, 240);

    // Space round the cells inside the scrolling list, so a claimed day's glow is not clipped.
    private const float GlowRoom = 6f;

    /// <summary>
    /// Meant to be called once for each menu: every call makes another root object, set of panels
    /// and badge, and appends to the screen's panel list again. The canvas passed in must be the
    /// transform of the object that carries the Canvas component, as the window takes it from
    /// there.
    /// </summary>
    public static DailyRewardsInterface Build(UiKit ui, Transform canvas, RewardedVideoManager offers, MainMenuScreen screen, bool debug, Button dailyButton)
    {
        var game = ui.Game;
        var root = game.CreateObject("DailyRewards");
        var calendar = root.AddComponent<DailyRewardsCalendar>();
        var content = DailyRewardsContent.Default;
        // Problems in the content are only logged. Building goes on with whatever days the content
        // holds, so a bad entry does not stop the menu from opening.
        foreach (var problem in content.Problems)
        {
            game.Log.Log("Content: " + problem);
        }

        // Rewards are added in the content's own order, so a day's place in the calendar is its
        // place in that list.
        foreach (var day in content.Days)
        {
            calendar.Rewards.Add(new DailyReward { Unit = day.Unit, Reward = day.Amount, Sprite = Picture(day.Unit) });
        }

        var window = root.AddComponent<DailyRewardsInterface>();
        root.AddComponent<IntegrationDailyRewards>();
        window.IsDebug = debug;
        window.OpenWhenDue = true;
        window.Canvas = canvas.GameObject.GetComponent<Canvas>();
        window.PanelDailyReward = Calendar(ui, canvas, window);
        window.PanelDoubleReward = Offer(ui, canvas, window, offers);
        // This panel goes to the video manager and not to the window, though its claim button is
        // stored in the window like the others.
        offers.DoubleRewardPanel = Doubled(ui, canvas, window);
        window.PanelReward = Prize(ui, canvas, window);
        // Needs the calendar panel built above, since the controls hang from it. Without debug,
        // this code leaves PanelDebug and the four debug buttons unassigned.
        if (debug)
        {
            window.PanelDebug = DebugControls(ui, window.PanelDailyReward.Transform, window);
        }

        // The offer is answered by either claim; neither leaves it standing behind the prize.
        window.ButtonClaim2!.OnClick.AddListener(() => window.PanelDoubleReward.SetActive(false));
        // The panel is looked up in the manager at each click, not remembered from now, so
        // replacing DoubleRewardPanel later still hides the right one.
        window.ButtonClaimDoubleReward!.OnClick.AddListener(() => offers.DoubleRewardPanel.SetActive(false));

        // The badge hangs from the menu's daily button, not from the calendar, so it can be seen
        // while the calendar is closed. It starts hidden, and the window gets the object to show
        // it with.
        var badge = ui.Icon(dailyButton.Transform, "DailyReady", Shape.Circle, Anchor.TopRight, new Vector2(12, -12), new Vector2(34, 34), Theme.Gold);
        ui.Label(badge.Transform, "Mark", "!", 26f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        badge.GameObject.SetActive(false);
        window.ReadyBadge = badge.GameObject;

        // Must come after the helpers, which make these panels. The debug row is not listed
        // because it is a child of the calendar panel.
        screen.Panels.AddRange([window.PanelDailyReward, window.PanelDoubleReward, offers.DoubleRewardPanel, window.PanelReward]);
        return window;
    }

    /// <summary>
    /// Matches the unit's exact spelling, capitals included. A unit of another name still becomes a
    /// reward, but with a null picture.
    /// </summary>
    private static Sprite? Picture(string unit) => unit switch
    {
        "Coins" => new Sprite("Coins", Shape.Coin, Theme.Gold),
        "Diamonds" => new Sprite("Diamonds", Shape.Diamond, Theme.Diamond),
        _ => null,
    };

    private static GameObject Calendar(UiKit ui, Transform canvas, DailyRewardsInterface window)
    {
        var panel = ui.ModalPanel(canvas, "DailyRewardPanel", new Vector2(1120, 560), "DAILY REWARDS", out var box);
        var view = ui.Node(box, "DailyDays", Anchor.Top, new Vector2(0, 92), new Vector2(1040, CellSize.Y + (2 * GlowRoom)));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // As high as the view, so there is nothing to scroll up or down. Its width starts at zero
        // because it holds no cells yet; the window receives this list and the cell prefab
        // separately.
        var days = ui.Node(view.Transform, "DailyDaysContent", Anchor.TopLeft, Vector2.Zero, new Vector2(0, CellSize.Y + (2 * GlowRoom))).GetComponent<RectTransform>()!;
        scroll.Content = days;
        window.ScrollRect = scroll;
        window.DailyRewardsGroup = days;
        window.DailyRewardPrefab = Cell();

        // The window connects these buttons to its own actions when it starts.
        window.TextTimeDue = ui.Label(box, "DailyStatus", string.Empty, 26f, Anchor.Top, new Vector2(0, 364), new Vector2(1040, 40), Theme.Gold);
        window.ButtonClaim = ui.Button(box, "DailyClaim", "CLAIM", Anchor.Bottom, new Vector2(0, -32), new Vector2(280, 80), Theme.Success, static () => { }, Shape.Gift, 34f);
        // Takes exactly the same place and size as CLAIM, so only one of the two should show at a
        // time.
        window.ButtonClose = ui.Button(box, "DailyClose", "CLOSE", Anchor.Bottom, new Vector2(0, -32), new Vector2(280, 80), Theme.Neutral, static () => { }, Shape.Check, 34f);
        window.ButtonCloseWindow = ui.Button(box, "DailyCloseWindow", string.Empty, Anchor.TopRight, new Vector2(-16, 16), new Vector2(60, 60), Theme.Neutral, static () => { }, Shape.Cross);
        return panel;
    }

    // A day: its number on top, the prize's picture and amount, and a check with a green glow once claimed.
    private static Prefab Cell() => new("DailyRewardCell", (game, parent) =>
    {
        var ui = new UiKit(game);
        // Starts 6 down, so the cell spans 6 to 246 in the 252 high list. The glow reaches 5
        // further each way, 1 to 251, and stays inside.
        var go = ui.Node(parent!, "DailyRewardCell", Anchor.TopLeft, new Vector2(0, GlowRoom), CellSize);
        var cell = go.AddComponent<DailyRewardUI>();
        // Made before the back so that it lies beneath it, leaving just a rim of green to be seen.
        var glow = ui.Panel(go.Transform, "Glow", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Success.WithAlpha(0.55f), 22f);
        glow.GetComponent<RectTransform>()!.Fill(-5f);
        glow.RaycastTarget = false;
        var back = ui.Panel(go.Transform, "Back", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Neutral, 18f);
        back.GetComponent<RectTransform>()!.Fill();
        back.Outline = 2f;
        back.OutlineColor = Color.White.WithAlpha(0.35f);
        back.RaycastTarget = false;
        cell.Glow = glow.GameObject;
        cell.ImageRewardBackground = back;
        cell.TextDay = ui.Label(go.Transform, "DayNumber", string.Empty, 26f, Anchor.Top, new Vector2(0, 14), new Vector2(CellSize.X - 12, 36));
        cell.ImageReward = ui.Icon(go.Transform, "Picture", Shape.Coin, Anchor.Center, new Vector2(0, -4), new Vector2(76, 76), Theme.Gold);
        cell.TextReward = ui.Label(go.Transform, "Amount", string.Empty, 21f, Anchor.Bottom, new Vector2(0, -16), new Vector2(CellSize.X - 8, 34));
        var mark = ui.Icon(go.Transform, "Claimed", Shape.Circle, Anchor.Center, new Vector2(36, 26), new Vector2(40, 40), Theme.Success);
        ui.Icon(mark.Transform, "Check", Shape.Check, Anchor.Center, Vector2.Zero, new Vector2(24, 24), Color.White);
        // The check is a child of this disc, so switching the one object shows or hides both.
        cell.ImageClaimed = mark.GameObject;
        cell.ColorClaim = Theme.Primary;
        cell.ColorUnclaimed = Theme.Neutral.Scale(0.8f);
        cell.ColorClaimed = Theme.Success.Scale(0.55f);
        return go;
    });

    /// <summary>
    /// The two answers take different ways: the video button calls the manager directly, while the
    /// plain claim is left for the window to connect.
    /// </summary>
    private static GameObject Offer(UiKit ui, Transform canvas, DailyRewardsInterface window, RewardedVideoManager offers)
    {
        var panel = ui.ModalPanel(canvas, "DoubleRewardOffer", new Vector2(660, 400), "DOUBLE YOUR PRIZE?", out var box);
        ui.Label(box, "OfferText", "Watch a short video and today's prize pays twice.", 24f, Anchor.Top, new Vector2(0, 100), new Vector2(620, 40), Theme.MutedText);
        ui.Button(box, "DoubleVideo", "WATCH VIDEO ×2", Anchor.Top, new Vector2(0, 170), new Vector2(360, 84), Theme.Success, offers.DoubleRewardRewardedVideo, Shape.Play, 30f);
        window.ButtonClaim2 = ui.Button(box, "DailyClaimSingle", "JUST CLAIM", Anchor.Bottom, new Vector2(0, -28), new Vector2(280, 70), Theme.Neutral, static () => { }, Shape.Gift, 26f);
        return panel;
    }

    private static GameObject Doubled(UiKit ui, Transform canvas, DailyRewardsInterface window)
    {
        var panel = ui.ModalPanel(canvas, "DoubleRewardPanel", new Vector2(580, 340), "PRIZE DOUBLED!", out var box);
        ui.Icon(box, "Icon", Shape.Star, Anchor.Top, new Vector2(0, 92), new Vector2(76, 76), Theme.Gold);
        ui.Label(box, "DoubledText", "Your claim now pays twice.", 24f, Anchor.Top, new Vector2(0, 178), new Vector2(540, 40), Theme.MutedText);
        window.ButtonClaimDoubleReward = ui.Button(box, "DailyClaimDouble", "CLAIM ×2", Anchor.Bottom, new Vector2(0, -28), new Vector2(280, 72), Theme.Success, static () => { }, Shape.Gift, 30f);
        return panel;
    }

    private static GameObject Prize(UiKit ui, Transform canvas, DailyRewardsInterface window)
    {
        var panel = ui.ModalPanel(canvas, "DailyPrizePanel", new Vector2(620, 440), "DAILY PRIZE", out var box);
        window.ImageReward = ui.Icon(box, "DailyPrizeImage", Shape.Coin, Anchor.Top, new Vector2(0, 88), new Vector2(96, 96), Color.White);
        window.TextReward = ui.Label(box, "DailyPrizeText", string.Empty, 36f, Anchor.Top, new Vector2(0, 196), new Vector2(580, 50), Theme.Text);
        // Offsets run from the left edge of a 440 wide strip: coin 24 to 66, its total 76 to 206,
        // diamond 236 to 278, its total 288 to 418. Each number has 130 to fit in before it meets
        // what follows.
        var totals = ui.Panel(box, "DailyTotals", Anchor.Top, new Vector2(0, 262), new Vector2(440, 64), Theme.Shade, 20f).Transform;
        ui.Icon(totals, "CoinIcon", Shape.Coin, Anchor.Left, new Vector2(24, 0), new Vector2(42, 42), Theme.Gold);
        window.TotalCoinsText = ui.Label(totals, "DailyTotalCoins", "0", 28f, Anchor.Left, new Vector2(76, 0), new Vector2(130, 48), Theme.Text, TextAlign.MiddleLeft);
        ui.Icon(totals, "DiamondIcon", Shape.Diamond, Anchor.Left, new Vector2(236, 0), new Vector2(42, 42), Theme.Diamond);
        window.TotalDiamondsText = ui.Label(totals, "DailyTotalDiamonds", "0", 28f, Anchor.Left, new Vector2(288, 0), new Vector2(130, 48), Theme.Text, TextAlign.MiddleLeft);
        window.ButtonCloseReward = ui.Button(box, "DailyPrizeOk", "OK", Anchor.Bottom, new Vector2(0, -28), new Vector2(200, 70), Theme.Success, static () => { }, Shape.Check);
        return panel;
    }

    private static GameObject DebugControls(UiKit ui, Transform calendarPanel, DailyRewardsInterface window)
    {
        // Hangs from the modal panel and not from its inner box, so it opens and closes with the
        // calendar. Buttons are 150 wide and 166 apart, from 90 to 738 of the row's 760, so
        // another one needs a wider row.
        var row = ui.Panel(calendarPanel, "DailyDebug", Anchor.Bottom, new Vector2(0, -8), new Vector2(760, 60), Theme.Shade, 14f);
        ui.Label(row.Transform, "DebugLabel", "DEBUG", 18f, Anchor.Left, new Vector2(12, 0), new Vector2(70, 40), Theme.MutedText);
        window.ButtonAdvanceDay = ui.Button(row.Transform, "DebugAdvanceDay", "+1 DAY", Anchor.Left, new Vector2(90, 0), new Vector2(150, 46), Theme.Secondary, static () => { }, null, 20f);
        window.ButtonAdvanceHour = ui.Button(row.Transform, "DebugAdvanceHour", "+1 HOUR", Anchor.Left, new Vector2(256, 0), new Vector2(150, 46), Theme.Secondary, static () => { }, null, 20f);
        window.ButtonReset = ui.Button(row.Transform, "DebugReset", "RESET", Anchor.Left, new Vector2(422, 0), new Vector2(150, 46), Theme.Danger, static () => { }, null, 20f);
        window.ButtonReloadScene = ui.Button(row.Transform, "DebugReload", "RELOAD", Anchor.Left, new Vector2(588, 0), new Vector2(150, 46), Theme.Neutral, static () => { }, null, 20f);
        return row.GameObject;
    }
}
