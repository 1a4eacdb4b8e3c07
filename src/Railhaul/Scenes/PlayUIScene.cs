/*
 * Assembles the classic driving scene in stages: the track world for the session's level, then the
 * cab, the readouts, the modal panels, the shop and finally the trigger zones along the track. The
 * PlayUI that comes with the cab is the meeting point: Hud and ClassicPanels store the objects
 * they make in its fields and bind their buttons to its methods. That makes the order matter,
 * since PlayUI must exist before either runs, and Zones reads a panel which ClassicPanels has
 * stored. Placement of the zones is left to the helpers of GamePlayScene.
 */
using System.Numerics;
using Railhaul.Classic;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// Builds the classic flow's driving scene: the main flow's track world, train and zones for the classic level
/// (the first environment's level of that number), with the classic driving screen and its panels.
/// </summary>
public static class PlayUIScene
{
    /// <summary>
    /// Taken from MainUI, so the name SceneCatalog registers and the one MainUI holds cannot drift
    /// apart.
    /// </summary>
    public const string Name = MainUI.PlayScene;

    /// <summary>The classic levels are the first environment's.</summary>
    public const int Environment = 1;

    /// <summary>
    /// Size of the paired buttons, which sit at -140 and 140: their centres are 280 apart, so a
    /// width of 250 leaves a gap of 30. A width of 280 or more would make the two touch.
    /// </summary>
    private static readonly Vector2 Wide = new(250, 76);

    /// <summary>
    /// An iterator, so nothing here runs until the caller steps through it. The first step ends at
    /// 0.5 with the world built, and the second makes the cab, panels and zones and ends at 1. A
    /// caller that stops after the first step has a track but no screen.
    /// </summary>
    public static IEnumerable<float> Build(Game game, GameSettings settings, ContentLibrary content)
    {
        game.CreateObject("GameManager").AddComponent<GameManager>();
        // A session level from 1 to ClassicSaveKeys.Levels is used as it is and anything else
        // builds the track of level 1; a ClassicLevel of 0 gives number 1, for example. Zones does
        // its own check against the session value, not against this number.
        var number = game.Registry.Require<AppSession>().ClassicLevel is >= 1 and <= ClassicSaveKeys.Levels ? game.Registry.Require<AppSession>().ClassicLevel : 1;
        var world = DrivingRig.BuildWorld(game, content, Environment, number);
        var layout = world.Layout;
        yield return 0.5f;

        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        // The cab gives the PlayUI that all later steps fill in, and the driving panels and keys
        // that Zones hands on to the stations.
        var (driving, playui, _, _, keys) = DrivingRig.BuildCab(ui, canvas, world);
        playui.Classic = true;
        playui.RateUsUrl = settings.RateUsAndroid;
        Hud(ui, canvas, playui);

        // The shop is built after the panels so it lies over them; the classic flow keeps its own coin total, which the
        // driving screen reads every frame, so coin packs bought here pay that total and show at once.
        ShopAccess? shop = null;
        // The lambda captures the variable shop and not its present value, which is null until the
        // next statement. That lets the panels be built first and still open the shop later; a
        // call before the assignment does nothing.
        new ClassicPanels(ui, canvas, playui, () => shop?.Open()).Build();
        shop = ShopScreen.AddOpenable(ui, canvas, freezesTime: true, handlesBack: true, coinsKey: ClassicSaveKeys.TotalCoinsKey);
        // Must follow ClassicPanels.Build, because each goal takes the value of
        // playui.GameCompletepanel while the zones are being made. Run earlier, the goals would
        // miss the panel stored there.
        Zones(game, layout, driving, keys, playui);
        var classicKeys = game.CreateObject("ClassicKeys").AddComponent<ClassicKeys>();
        classicKeys.Playui = playui;
        classicKeys.Debug = settings.Debug;

        // The land near the start was built meanwhile on other threads; it must stand before the first frame.
        world.Scenery?.ShowNear();
        yield return 1f;
    }

    /// <summary>
    /// Builds the readouts along the top and leaves the changing ones in playui: the timer text,
    /// the fuel bar and the coin total. The "0" texts stand only until something writes to those
    /// labels.
    /// </summary>
    private static void Hud(UiKit ui, Transform canvas, PlayUI playui)
    {
        var hud = ui.FillNode(canvas, "PlayPanel");
        playui.PlayPanel = hud;
        var root = hud.Transform;
        var time = ui.Panel(root, "TimerPanel", Anchor.TopLeft, new Vector2(20, 20), new Vector2(220, 72), Theme.Shade, 22f).Transform;
        ui.Icon(time, "ClockIcon", Shape.Clock, Anchor.Left, new Vector2(12, 0), new Vector2(44, 44), Color.White);
        playui.Timertext = ui.Label(time, "TimerText", "0", 38f, Anchor.Right, new Vector2(-16, 0), new Vector2(140, 56), Theme.Text, TextAlign.MiddleRight);

        var fuel = ui.Panel(root, "PetrolPanel", Anchor.TopLeft, new Vector2(20, 104), new Vector2(300, 60), Theme.Shade, 22f).Transform;
        ui.Icon(fuel, "PetrolIcon", Shape.Fuel, Anchor.Left, new Vector2(12, 0), new Vector2(36, 36), Theme.FuelColor);
        // The bar starts at 60, clear of the icon that ends at 12 + 36 = 48, and ends at 60 + 222
        // = 282 inside the 300 wide panel.
        playui.PetrolFillImage = ui.Bar(fuel, "PetrolGauge", Anchor.Left, new Vector2(60, 0), new Vector2(222, 24), Theme.FuelColor);

        // The 116 leaves room for the pause button at the right: its margin of 20, its width of 76
        // and a gap of 20. Change it together with the button's size.
        var coins = ui.Panel(root, "CoinsPanel", Anchor.TopRight, new Vector2(-116, 20), new Vector2(200, 60), Theme.Shade, 28f).Transform;
        ui.Icon(coins, "Icon", Shape.Coin, Anchor.Left, new Vector2(10, 0), new Vector2(42, 42), Theme.Gold);
        playui.TotalCoins = ui.Label(coins, "TotalCoins", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(130, 48), Theme.Text, TextAlign.MiddleRight);
        ui.Button(root, "ClassicPause", string.Empty, Anchor.TopRight, new Vector2(-20, 18), new Vector2(76, 76), Theme.Neutral, playui.OnClickPause, Shape.Pause);
        var title = ui.Panel(root, "ClassicLevelPanel", Anchor.Top, new Vector2(0, 24), new Vector2(220, 56), Theme.Shade, 26f).Transform;
        // Written once and not kept in playui, unlike the timer and the coins, so the title stays
        // as it was when the scene was built.
        ui.Label(title, "ClassicLevelTitle", "LEVEL " + ui.Game.Registry.Require<AppSession>().ClassicLevel, 28f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
    }

    // Ten level roots under a level controller; only the chosen one carries the spawn, stops, limits and goals.
    private static void Zones(Game game, TrackLayout layout, DrivingPanels driving, DrivingKeys keys, PlayUI playui)
    {
        var container = game.CreateObject("ClassicLevels");
        var controller = container.AddComponent<Level_Controller>();
        GameObject? chosen = null;
        for (var l = 1; l <= ClassicSaveKeys.Levels; l++)
        {
            var root = game.CreateObject("ClassicLevel " + l, container.Transform);
            // Each root starts switched off and this method turns none on, so zones hung under the
            // chosen root stay inactive until its root is activated.
            root.SetActive(false);
            // Added in level order, so level l sits at index l - 1: level 3 is Levels[2]. Skipping
            // a root here would shift the later ones.
            controller.Levels.Add(root);
            if (l == game.Registry.Require<AppSession>().ClassicLevel)
            {
                chosen = root;
            }
        }

        // A level outside the list still gets its track, but no zone is switched on.
        var parent = (chosen ?? game.CreateObject("NoLevel")).Transform;
        if (chosen is null)
        {
            // The zones below are still created in this case, but under a parent that is switched
            // off, so the code that follows needs no null checks.
            parent.GameObject.SetActive(false);
        }

        var track = layout.Definition;
        GamePlayScene.Stations(game, parent, layout, driving, keys);

        for (var i = 0; i < track.SpeedLimits.Length; i++)
        {
            var def = track.SpeedLimits[i];
            GamePlayScene.Trigger(game, parent, "SpeedLimit " + i, layout, def.At, new Vector3(7f, 6f, 6f)).AddComponent<OverSpeedZone>();
            // A speed limit gets two triggers: the zone at def.At and this one, set back from it
            // by def.Warning, so that a train reaches the banner before the limit. The banners of
            // a level share the one SpeedLimitBanner panel of the cab.
            var banner = GamePlayScene.Trigger(game, parent, "SpeedBanner " + i, layout, layout.Before(def.At, def.Warning), new Vector3(7f, 6f, 3f));
            banner.AddComponent<SpeedLimitBanner>().SpeedBanner = driving.SpeedLimitBanner;
        }

        for (var i = 0; i < track.DeadEnds.Length; i++)
        {
            GamePlayScene.Trigger(game, parent, "GameOver " + i, layout, track.DeadEnds[i], new Vector3(8f, 7f, 4f)).AddComponent<GameOverZone>();
        }

        for (var i = 0; i < track.Goals.Length; i++)
        {
            var goal = GamePlayScene.Trigger(game, parent, "Goal " + i, layout, track.Goals[i], new Vector3(8f, 7f, 4f)).AddComponent<Level_Complete>();
            // Several goals may exist on one track, and they share the same completion panel.
            goal.LevelCompletePanel = playui.GameCompletepanel;
        }
    }

    /// <summary>The classic driving screen's panels, built hidden and bound to the screen.</summary>
    private sealed class ClassicPanels(UiKit ui, Transform canvas, PlayUI playui, Action openShop)
    {
        /// <summary>
        /// Fills the panel fields of playui, and needs to run once, before the zones are made. The
        /// refill panel is created ahead of the messages, so that by creation order a message such
        /// as NOT ENOUGH COINS lies over it.
        /// </summary>
        public void Build()
        {
            playui.PausePanel = Panel("ClassicPausePanel", "PAUSED", null, ("ClassicResume", "RESUME", Shape.Play, Theme.Success, playui.OnResume));
            playui.GameOverPanel = Panel("ClassicGameOverPanel", "GAME OVER", "Time is up.");
            playui.OverSpeedPanel = Panel("ClassicOverSpeedPanel", "TOO FAST!", "You passed a speed limit at 60 or more.");
            playui.GameCompletepanel = Complete();
            playui.RefillFuelPanel = Refill();
            playui.RewardedAdsPanel = Message("ClassicRewardedPanel", "FREE FUEL", "Thanks for watching. Your tank is full.", ("ClassicGotCoinContinue", "DRIVE ON", playui.GotCoinContinue));
            // The price comes from PlayUI.RefillPrice, as does the label on the refill button, so
            // both name the same sum when the constant changes.
            playui.notEnoughCoin = Message("ClassicNotEnoughCoin", "NOT ENOUGH COINS", $"A full tank costs {PlayUI.RefillPrice} coins.", ("ClassicNotEnoughOk", "OK", playui.NotEnoughCoin), ("ClassicNotEnoughShop", openShop));
            playui.CheckConnectionPanel = Message("ClassicCheckConnection", "NO CONNECTION", "Check your connection and try again.", ("ClassicConnectionOk", "OK", playui.ConnectionFail));
            playui.AdsSkipPanel = Message("ClassicAdsSkipPanel", "VIDEO SKIPPED", "Watch the whole video for free fuel.", ("ClassicAdsSkipBack", "BACK", playui.OnBackAdsSkip));
            // Built without buttons, so its box is discarded; the player has nothing to press
            // here.
            playui.LoadingPanel = ui.ModalPanel(canvas, "ClassicLoadingPanel", new Vector2(520, 200), "LOADING...", out _);
        }

        // A stopping panel: its own buttons first, then restart and home.
        private GameObject Panel(string name, string title, string? message, params (string Name, string Label, Shape Icon, Color Color, Action Click)[] extra)
        {
            var panel = ui.ModalPanel(canvas, name, new Vector2(600, 400), title, out var box);
            if (message is not null)
            {
                ui.Label(box, "Message", message, 26f, Anchor.Top, new Vector2(0, 110), new Vector2(560, 40), Theme.MutedText);
            }

            for (var i = 0; i < extra.Length; i++)
            {
                var b = extra[i];
                // Extra buttons go down in steps of 90, the first at 170 and a second at 260. In a
                // box 400 high the bottom pair begins at 400 - 36 - 76 = 288, while a second extra
                // would end at 336, so more than one needs a taller panel.
                ui.Button(box, b.Name, b.Label, Anchor.Top, new Vector2(0, 170 + (i * 90f)), new Vector2(320, 76), b.Color, b.Click, b.Icon, 28f);
            }

            // The panel's own name is the prefix, which keeps the restart and home buttons of the
            // different panels apart by name.
            ui.Button(box, name + "Restart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, playui.OnRestartClick, Shape.Restart, 24f);
            ui.Button(box, name + "Home", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, playui.OnHomeClick, Shape.Home, 24f);
            return panel;
        }

        private GameObject Complete()
        {
            var panel = ui.ModalPanel(canvas, "ClassicCompletePanel", new Vector2(680, 440), "LEVEL COMPLETE!", out var box);
            var earned = ui.Panel(box, "Tally", Anchor.Top, new Vector2(0, 110), new Vector2(480, 90), Theme.Shade, 20f).Transform;
            ui.Icon(earned, "CoinIcon", Shape.Coin, Anchor.Left, new Vector2(30, 0), new Vector2(54, 54), Theme.Gold);
            // Empty until the tally is written, so no stale or zero sum shows first.
            playui.LevelCoins = ui.Label(earned, "ClassicLevelCoins", string.Empty, 40f, Anchor.Left, new Vector2(100, 0), new Vector2(360, 70), Theme.Text, TextAlign.MiddleLeft);
            ui.Button(box, "ClassicRateUs", "RATE US", Anchor.Top, new Vector2(0, 222), new Vector2(240, 64), Theme.Primary, playui.rateUs, Shape.Star, 24f);
            ui.Button(box, "ClassicCompleteHome", string.Empty, Anchor.Bottom, new Vector2(-230, -34), new Vector2(96, 76), Theme.Neutral, playui.OnHomeClick, Shape.Home);
            ui.Button(box, "ClassicCompleteRestart", string.Empty, Anchor.Bottom, new Vector2(-110, -34), new Vector2(96, 76), Theme.Secondary, playui.OnRestartClick, Shape.Restart);
            // The whole object of this button is kept in playui, which lets the screen show or
            // hide it; Home and Restart are not kept and stay as built.
            playui.NextButton = ui.Button(box, "ClassicNext", "NEXT", Anchor.Bottom, new Vector2(130, -34), new Vector2(260, 76), Theme.Success, playui.OnNextlevel, Shape.Next, 30f).GameObject;
            panel.AddComponent<TallyOnShow>().Playui = playui;
            return panel;
        }

        // The tank is dry: pay for fuel, watch a video for it, or leave.
        private GameObject Refill()
        {
            var panel = ui.ModalPanel(canvas, "ClassicRefillPanel", new Vector2(640, 420), "OUT OF FUEL", out var box);
            ui.Label(box, "Message", "Fill the tank and drive on?", 26f, Anchor.Top, new Vector2(0, 90), new Vector2(580, 40), Theme.MutedText);
            ui.Button(box, "ClassicRefill", $"{PlayUI.RefillPrice} COINS", Anchor.Top, new Vector2(-140, 160), Wide, Theme.Primary, playui.RefillFuel, Shape.Coin, 24f);
            ui.Button(box, "ClassicRefillVideo", "WATCH VIDEO", Anchor.Top, new Vector2(140, 160), Wide, Theme.Success, () =>
            {
                playui.RewardedAds();
                playui.GotCoin();
            }, Shape.Play, 24f);
            ui.Button(box, "ClassicRefillRestart", "RESTART", Anchor.Bottom, new Vector2(-140, -36), Wide, Theme.Secondary, playui.OnRestartClick, Shape.Restart, 24f);
            ui.Button(box, "ClassicRefillHome", "HOME", Anchor.Bottom, new Vector2(140, -36), Wide, Theme.Neutral, playui.OnHomeClick, Shape.Home, 24f);
            return panel;
        }

        // A message with its one answer; a shop button, where given, sits to its left and lays the shop over it.
        private GameObject Message(string name, string title, string message, (string Name, string Label, Action Click) button, (string Name, Action Open)? toShop = null)
        {
            var panel = ui.ModalPanel(canvas, name, new Vector2(580, 320), title, out var box);
            ui.Label(box, "Message", message, 24f, Anchor.Top, new Vector2(0, 110), new Vector2(540, 40), Theme.MutedText);
            // Without a shop the answer is centred and 240 wide. With one, the buttons are 220
            // wide and centred at 130 and -130, so they cover 20 to 240 and -240 to -20, leaving
            // 40 between them inside the 580 wide panel.
            var side = toShop is null ? 0f : 130f;
            var size = new Vector2(toShop is null ? 240 : 220, 70);
            ui.Button(box, button.Name, button.Label, Anchor.Bottom, new Vector2(side, -30), size, Theme.Success, button.Click, Shape.Check, 26f);
            if (toShop is { } s)
            {
                ui.Button(box, s.Name, "SHOP", Anchor.Bottom, new Vector2(-side, -30), size, Theme.Primary, s.Open, Shape.Gift, 26f);
            }

            return panel;
        }
    }
}
