/*
 * Assembles the garage by creating game objects and wiring components to one another; play itself
 * is left to those components. The caller steps through Build, which makes the room, deck and
 * train models first, then the ItemManager with its per-train arrays, then the screen and its
 * widgets. The private helpers create widgets and store them in the fields of ItemManager,
 * WalletDisplay, GarageScreen and RewardedVideoManager, while the buttons hold delegates back to
 * those same components. So a component has to exist before the widgets that call it, and panels
 * before the code that copies references to them.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// Builds the garage: an engine shed with the trains on a turning stand, and the card that shows the train on show,
/// its price or its statistics with their upgrade buttons, the wallet, the browse arrows and the shortage panels.
/// </summary>
public static class TrainSelectionScene
{
    public const string Name = SceneNames.TrainSelection;

    /// <summary>Height of the turntable's rail heads above the shed floor: where the trains' wheels stand.</summary>
    public const float RailHeight = 0.45f;

    /// <summary>
    /// Shared by the floor rings in ShedMesh and the deck in Turntable, so changing it resizes both
    /// together and keeps the deck inside its surround.
    /// </summary>
    private const float TurntableRadius = 11f;

    /// <summary>
    /// Card reads this by row index, in step with its own upgrades and names arrays and its switch.
    /// Reordering one without the others would put a caption or colour on the wrong statistic.
    /// </summary>
    private static readonly (string Label, Color Colour)[] Statistics =
    [
        ("POWER", Theme.Primary),
        ("CONTROL", Theme.Secondary),
        ("ACCELERATION", Theme.Success),
        ("SPEED", Theme.Gold),
    ];

    /// <summary>
    /// An iterator: nothing here runs until the caller enumerates it, and the active scene is
    /// looked at on the first step, before anything is created. With no active scene, fromBriefing
    /// is false. The caller has to run it to the end, since the interface is built after the first
    /// yield.
    /// </summary>
    public static IEnumerable<float> Build(Game game, ContentLibrary content)
    {
        // The scene being left is still the active one while this one builds.
        var fromBriefing = game.Scenes.ActiveScene?.Name is "LevelSelection" or "EnvironmentSelection";
        // This order defines the item index. The models, InitalValues, Prices, TrainNames and
        // StartItem below are taken from this one array, so index i means the same train in them
        // all.
        var trains = content.Trains.OrderBy(t => t.Number).ToArray();

        var camera = Shed(game);
        var turntable = Turntable(game);
        // Trains are spawned with the deck as their third argument and share one local position in
        // its middle, their wheels at rail height. The deck must therefore be created first.
        var items = new GameObject[trains.Length];
        for (var i = 0; i < trains.Length; i++)
        {
            items[i] = TrainModels.Spawn(game, trains[i], turntable);
            items[i].Transform.LocalPosition = new Vector3(0f, RailHeight, 0f);
        }

        // Hands control back once the models exist. At this point there is no manager, canvas or
        // button yet.
        yield return 0.5f;

        GameAudio.AddSoundManager(game, GameAudio.MenuMusic);
        var economy = game.CreateObject("EconomyManager").AddComponent<WalletDisplay>();
        var manager = game.CreateObject("ItemManager").AddComponent<ItemManager>();
        manager.Items = items;
        // Builds new objects holding the base statistics by item index. The misspelt member names
        // belong to the types used here, so they must be kept as they are.
        manager.InitalValues = trains.Select(t => new UpgradesInitialValues
        {
            Power = t.Statistics.Power,
            Control = t.Statistics.Control,
            Accelaration = t.Statistics.Accelaration,
            Speed = t.Statistics.Speed,
        }).ToArray();
        manager.Prices = trains.Select(t => t.Price).ToArray();
        // Upper-casing with the invariant culture keeps names the same on any system; a Turkish
        // culture, for one, would turn "i" into a dotted capital.
        manager.TrainNames = trains.Select(t => t.Name.ToUpperInvariant()).ToArray();
        manager.UpgradeStep = content.Upgrade.Step;
        // The same figure goes to Card for the button labels and into the diamond shortage
        // message, so what the player reads matches what the manager is given.
        manager.UpgradeCost = content.Upgrade.Diamonds;
        manager.OnBackLoadLevel = MainMenuScene.Name;
        manager.OnNextLoadLevel = "LevelSelection";
        // FindIndex gives -1 when no train has the wanted number, and Math.Max turns that into 0,
        // the lowest-numbered train. With numbers 1, 2, 3 and a wanted train 3, StartItem is 2.
        // Progress is looked up only on this route, and Require is called once per train tested.
        if (fromBriefing)
        {
            // The briefing's upgrade button: open on the train the level asks for.
            manager.StartItem = Math.Max(0, Array.FindIndex(trains, t => t.Number == game.Registry.Require<Progress>().Train));
        }

        var stage = game.CreateObject("GarageStage").AddComponent<GarageStage>();
        stage.Manager = manager;
        stage.Turntable = turntable;
        stage.View = camera;
        // Created ahead of the canvas because the shortage panels below bind their SHOP and OK
        // buttons to this instance.
        var screen = game.CreateObject("GarageScreen").AddComponent<GarageScreen>();
        screen.Manager = manager;

        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        ui.Button(canvas, "BackBtn", string.Empty, Anchor.TopLeft, new Vector2(20, 20), new Vector2(76, 76), Theme.Neutral, manager.BackBtnPressed, Shape.Home);
        ui.Label(canvas, "Title", "GARAGE", 44f, Anchor.TopLeft, new Vector2(112, 26), new Vector2(300, 64), Theme.Gold, TextAlign.MiddleLeft);
        Wallet(ui, canvas, economy);
        Card(ui, canvas, manager, content.Upgrade.Diamonds);
        Arrows(ui, canvas, manager);
        var hint = ui.Panel(canvas, "HintBox", Anchor.BottomRight, new Vector2(-20, -12), new Vector2(430, 34), Theme.Shade, 17f).Transform;
        ui.Label(hint, "Hint", "A / D  or  LB / RB  to browse     Esc  back", 18f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.MutedText);
        // Panels and offers refer to each other: the WATCH VIDEO buttons need the methods of
        // offers, and offers needs the finished panels. Hence this order: offers, the two panels,
        // then VideoRewards.
        var offers = game.CreateObject("RewardedVideoManager").AddComponent<RewardedVideoManager>();
        manager.NotEnoughCoins = Shortage(ui, canvas, screen, "NotEnoughCoins", "NOT ENOUGH COINS", Shape.Coin, Theme.Gold, $"Complete levels to earn the coins for this train, watch a video for {RewardedVideoManager.VideoCoins} coins, or get a pack in the shop.", offers.CoinsRewardedVideo);
        manager.NotEnoughDiamonds = Shortage(ui, canvas, screen, "NotEnoughDiamonds", "NOT ENOUGH DIAMONDS", Shape.Diamond, Theme.Diamond, $"Each upgrade costs {Format.Integer(content.Upgrade.Diamonds)} diamonds. Earn them in levels and reward boxes, watch a video for {RewardedVideoManager.VideoDiamonds}, or get a pack in the shop.", offers.DiamondsRewardedVideo);
        VideoRewards(ui, canvas, screen, offers, manager);
        // The SHOP buttons made earlier hold a delegate to the screen and not to the shop, so Shop
        // may be assigned after them.
        screen.Shop = ShopScreen.AddOpenable(ui, canvas, freezesTime: false, handlesBack: false);

        // Above the shop, so a pack's coins fly over its window to the wallet.
        EffectPrefabs.Add(ui, canvas);
        yield return 1f;
    }

    // The engine shed seen behind the stand: floor, two brick walls with tall windows and pillars, a few props; one mesh.
    private static Camera Shed(Game game)
    {
        var cameraObject = game.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#1d2433");
        camera.FieldOfView = 50f;
        camera.Far = 200f;

        var sun = game.CreateObject("Light");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#fff3e0");
        light.Ambient = new Color(0.42f, 0.43f, 0.5f);

        var shed = game.CreateObject("Shed").AddComponent<MeshRenderer>();
        // ShedMesh takes no arguments, so one mesh under a fixed key can serve repeated visits.
        // The key must differ from the turntable's.
        shed.Mesh = MeshCache.Shared.GetOrAdd("garage/shed", ShedMesh);
        shed.Material = new Material("Shed", Color.White);
        return camera;
    }

    /// <summary>
    /// Boxes and cylinders are given by centre and size, so something standing on the floor has its
    /// centre at half its height: the walls are 26 high and centred at 13.
    /// </summary>
    private static Mesh ShedMesh()
    {
        var b = new MeshBuilder("garage/shed");
        var floor = Color.FromHex("#6c6f74");
        var brick = Color.FromHex("#8d5b45");
        var pillar = Color.FromHex("#6e4535");
        var window = Color.FromHex("#a9c8dc");
        var frame = Color.FromHex("#3a3d42");
        b.Plane(Vector3.Zero, new Vector2(140f, 140f), floor);
        // Two flat discs make a painted ring. The gold one reaches radius 12.2 and height 0.02;
        // the dark one on top reaches 11.8 and 0.04, leaving 0.4 of gold showing. The deck, radius
        // 11, then leaves a dark band 0.8 wide.
        b.Cylinder(new Vector3(0f, 0.01f, 0f), TurntableRadius + 1.2f, 0.02f, 48, Theme.Gold.Scale(0.85f));
        b.Cylinder(new Vector3(0f, 0.02f, 0f), TurntableRadius + 0.8f, 0.04f, 48, Color.FromHex("#2c2e33"));

        // Two walls meet behind the stand, where the three-quarter view looks.
        const float far = 24f;
        // The walls are 1 thick and centred 24 out, so their inner faces lie at 23.5. The
        // skirting, pillars and windows below are offset from that face.
        b.Box(new Vector3(0f, 13f, far), new Vector3(70f, 26f, 1f), brick);
        b.Box(new Vector3(-far, 13f, 0f), new Vector3(1f, 26f, 70f), brick);
        b.Box(new Vector3(0f, 0.6f, far - 0.55f), new Vector3(70f, 1.2f, 0.1f), pillar);
        b.Box(new Vector3(-far + 0.55f, 0.6f, 0f), new Vector3(0.1f, 1.2f, 70f), pillar);
        // Nine pillars on each wall, 7 apart, run from -28 to 28.
        for (var i = -4; i <= 4; i++)
        {
            var along = i * 7f;
            b.Box(new Vector3(along, 13f, far - 0.7f), new Vector3(1.2f, 26f, 0.6f), pillar);
            b.Box(new Vector3(-far + 0.7f, 13f, along), new Vector3(0.6f, 26f, 1.2f), pillar);
            // Nine pillars enclose eight bays, so the last pillar starts none. A window sits half
            // a spacing past its pillar: the first at -28 + 3.5 = -24.5.
            if (i < 4)
            {
                var mid = along + 3.5f;
                // Frame, pane and centre bar are stacked towards the room, with front faces at
                // 23.45, 23.42 and 23.38. Surfaces at equal depth would flicker, so keep these
                // steps when changing a thickness. The pane is 0.4 smaller than the frame both
                // ways, leaving a 0.2 border.
                b.Box(new Vector3(mid, 9f, far - 0.52f), new Vector3(4.2f, 7f, 0.06f), frame);
                b.Box(new Vector3(mid, 9f, far - 0.56f), new Vector3(3.8f, 6.6f, 0.04f), window);
                b.Box(new Vector3(mid, 9f, far - 0.6f), new Vector3(0.12f, 6.6f, 0.04f), frame);
                b.Box(new Vector3(-far + 0.52f, 9f, mid), new Vector3(0.06f, 7f, 4.2f), frame);
                b.Box(new Vector3(-far + 0.56f, 9f, mid), new Vector3(0.04f, 6.6f, 3.8f), window);
                b.Box(new Vector3(-far + 0.6f, 9f, mid), new Vector3(0.04f, 6.6f, 0.12f), frame);
            }
        }

        // Yard clutter in the corner: crates, drums and a workbench.
        b.Append(TrainModels.Load(LoadKind.Crates), Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(-17f, 0f, 15f));
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-20f, 6f), (-19f, 7.3f), (-20.4f, 7.9f), (-18.6f, 5.4f)])
        {
            b.Cylinder(new Vector3(x, 0.6f, z), 0.45f, 1.2f, 10, Color.FromHex("#3f6e8c"));
        }

        // The bench top spans heights 0.825 to 0.975 and the base below reaches 0.84, so they
        // overlap slightly and no gap shows.
        b.Box(new Vector3(4f, 0.9f, far - 2f), new Vector3(5f, 0.15f, 1.6f), Color.FromHex("#7a5a3a"));
        b.Box(new Vector3(4f, 0.42f, far - 2f), new Vector3(4.6f, 0.84f, 1.2f), frame);
        return b.Build();
    }

    // The turning deck: a steel disc with a track across it; turned by the stage, with the trains on it.
    private static Transform Turntable(Game game)
    {
        // The returned transform is used twice by Build: as the place where trains are spawned and
        // as what GarageStage receives as its Turntable.
        var deck = game.CreateObject("Turntable");
        var renderer = deck.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshCache.Shared.GetOrAdd("garage/turntable", () =>
        {
            var b = new MeshBuilder("garage/turntable");
            b.Cylinder(new Vector3(0f, 0.15f, 0f), TurntableRadius, 0.3f, 48, Color.FromHex("#4c5158"));
            b.Cylinder(new Vector3(0f, 0.31f, 0f), TurntableRadius - 0.5f, 0.02f, 48, Color.FromHex("#5c6169"));
            // Sleepers run from z = -10.2 in steps of 0.9 and stop at 9.6, 23 in all, as the next
            // would pass the limit of 10.3. They rest on the steel at height 0.30 and rise to
            // 0.38.
            for (var z = -TurntableRadius + 0.8f; z <= TurntableRadius - 0.7f; z += 0.9f)
            {
                b.Box(new Vector3(0f, 0.34f, z), new Vector3(2.8f, 0.08f, 0.32f), Color.FromHex("#5a4030"));
            }

            foreach (var x in (ReadOnlySpan<float>)[-TrainModels.Gauge / 2f, TrainModels.Gauge / 2f])
            {
                // A rail is 0.12 high and centred 0.06 below RailHeight, so its top is exactly
                // where the wheels stand. Its foot, at 0.33, sinks into the sleepers.
                b.Box(new Vector3(x, RailHeight - 0.06f, 0f), new Vector3(0.12f, 0.12f, (TurntableRadius * 2f) - 0.6f), Color.FromHex("#a0a6ad"));
            }

            return b.Build();
        });
        renderer.Material = new Material("Turntable", Color.White);
        return deck.Transform;
    }

    private static void Wallet(UiKit ui, Transform canvas, WalletDisplay economy)
    {
        // The coin pill is shifted 170 left: the 150 of the diamond pill plus a gap of 20.
        // Widening the diamond pill means changing that offset too.
        var wallet = ui.Node(canvas, "Wallet", Anchor.TopRight, new Vector2(-20, 20), new Vector2(380, 64)).Transform;
        economy.CoinsText = Pill(ui, wallet, "Coins", Shape.Coin, Theme.Gold, new Vector2(-170, 0), 200f);
        economy.DiamondsText = Pill(ui, wallet, "Diamonds", Shape.Diamond, Theme.Diamond, Vector2.Zero, 150f);
    }

    /// <summary>
    /// Returns the number label, not the pill, so that Wallet can hand it to WalletDisplay. The "0"
    /// is a starting text, and the label is 64 narrower than the pill to leave room for icon and
    /// margin.
    /// </summary>
    private static Text Pill(UiKit ui, Transform parent, string name, Shape icon, Color color, Vector2 rightOffset, float width)
    {
        var pill = ui.Panel(parent, name, Anchor.Right, rightOffset, new Vector2(width, 56), Theme.Shade, 28f).Transform;
        ui.Icon(pill, "Icon", icon, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), color);
        return ui.Label(pill, name + "Text", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(width - 64, 48), Theme.Text, TextAlign.MiddleRight);
    }

    // The card on the left: number and name, the four statistics with their upgrade buttons, then price and buy, or play.
    private static void Card(UiKit ui, Transform canvas, ItemManager manager, int upgradeCost)
    {
        // Children are placed relative to this 440 by 560 box, so its size limits the rows and
        // buttons below.
        var card = ui.Panel(canvas, "Card", Anchor.TopLeft, new Vector2(20, 116), new Vector2(440, 560), Theme.PanelBack, 24f);
        card.Outline = 2f;
        card.OutlineColor = Theme.Neutral;
        var box = card.Transform;

        var badge = ui.Icon(box, "NumberBadge", Shape.Circle, Anchor.TopLeft, new Vector2(22, 22), new Vector2(64, 64), Theme.Primary);
        manager.TrainNo = ui.Label(badge.Transform, "TrainNo", "1", 34f, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        ui.Label(box, "TrainCaption", "TRAIN", 18f, Anchor.TopLeft, new Vector2(102, 20), new Vector2(260, 24), Theme.MutedText, TextAlign.MiddleLeft);
        manager.TrainName = ui.Label(box, "TrainName", string.Empty, 34f, Anchor.TopLeft, new Vector2(102, 42), new Vector2(260, 44), Theme.Text, TextAlign.MiddleLeft);
        manager.Lock = ui.Icon(box, "Lock", Shape.Lock, Anchor.TopRight, new Vector2(-24, 30), new Vector2(48, 48), Theme.Gold).GameObject;

        // These delegates are bound to the manager here, and their order must follow names,
        // Statistics and the switch.
        Action[] upgrades = [manager.UpgradePower, manager.UpgradeControl, manager.UpgradeAccelration, manager.UpgradeSpeed];
        string[] names = ["Power", "Control", "Accelration", "Speed"];
        // Rows start at y = 112, 190, 268 and 346. The last button ends at 346 + 20 + 52 = 418,
        // clear of the bottom strip, which begins at 560 - 28 - 72 = 460.
        for (var i = 0; i < names.Length; i++)
        {
            var y = 112f + (i * 78f);
            var (label, colour) = Statistics[i];
            ui.Label(box, names[i] + "Label", label, 20f, Anchor.TopLeft, new Vector2(24, y), new Vector2(220, 26), Theme.MutedText, TextAlign.MiddleLeft);
            var bar = ui.Bar(box, names[i] + "Bar", Anchor.TopLeft, new Vector2(24, y + 34), new Vector2(218, 24), colour);
            // The bar is created as, say, "PowerBar" and then renamed "Power", so a lookup by name
            // has to use the short form.
            bar.GameObject.Name = names[i];
            var percentage = ui.Label(box, names[i] + "Percentage", "0", 26f, Anchor.TopLeft, new Vector2(246, y + 26), new Vector2(58, 40), Theme.Text, TextAlign.MiddleRight);
            ui.Label(box, names[i] + "PercentSign", "%", 18f, Anchor.TopLeft, new Vector2(305, y + 30), new Vector2(20, 36), Theme.MutedText, TextAlign.MiddleLeft);
            var button = ui.Button(box, names[i] + "Btn", Format.Integer(upgradeCost), Anchor.TopLeft, new Vector2(330, y + 20), new Vector2(88, 52), Theme.Secondary, upgrades[i], Shape.Diamond, 24f).GameObject;
            // Stores the row's widgets in the manager's matching fields. The default case takes
            // index 3, and would take higher ones too, so a fifth statistic without its own case
            // would overwrite the speed widgets.
            switch (i)
            {
                case 0: (manager.Power, manager.PowerPercentage, manager.PowerBtn) = (bar, percentage, button); break;
                case 1: (manager.Control, manager.ControlPercentage, manager.ControlBtn) = (bar, percentage, button); break;
                case 2: (manager.Accelration, manager.AccelrationPercentage, manager.AccelrationBtn) = (bar, percentage, button); break;
                default: (manager.Speed, manager.SpeedPercentage, manager.SpeedBtn) = (bar, percentage, button); break;
            }
        }

        // Price and BUY share the strip side by side, 190 each with 12 between them. PLAY below is
        // 392 wide over the same strip, so the two sets overlap if active together; the manager
        // receives the objects it needs to switch them.
        var priceBox = ui.Panel(box, "PriceBox", Anchor.BottomLeft, new Vector2(24, -28), new Vector2(190, 72), Theme.Shade, 22f).Transform;
        ui.Icon(priceBox, "Icon", Shape.Coin, Anchor.Left, new Vector2(10, 0), new Vector2(46, 46), Theme.Gold);
        manager.PriceText = ui.Label(priceBox, "PriceText", "0", 32f, Anchor.Right, new Vector2(-16, 0), new Vector2(120, 52), Theme.Text, TextAlign.MiddleRight);
        manager.PriceBox = priceBox.GameObject;
        manager.BuyBtn = ui.Button(box, "BuyBtn", "BUY", Anchor.BottomRight, new Vector2(-24, -28), new Vector2(190, 72), Theme.Success, manager.BuyPressed, Shape.Check, 32f).GameObject;
        manager.NextBtn = ui.Button(box, "NextBtn", "PLAY", Anchor.Bottom, new Vector2(0, -28), new Vector2(392, 72), Theme.Primary, manager.NextBtnPressed, Shape.Play, 32f).GameObject;
    }

    private static void Arrows(UiKit ui, Transform canvas, ItemManager manager)
    {
        var previous = ui.Button(canvas, "PreviousArrow", string.Empty, Anchor.Left, new Vector2(492, 30), new Vector2(84, 84), Theme.Neutral, manager.PreviousItem, Shape.Play);
        ui.Button(canvas, "NextArrow", string.Empty, Anchor.Right, new Vector2(-28, 30), new Vector2(84, 84), Theme.Neutral, manager.NextItem, Shape.Play);
        // Both arrows use the play shape, so the previous one is turned half round to point the
        // other way. If the button has no "Icon" child with an Image, the turn is skipped without
        // an error.
        if (previous.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } arrow)
        {
            arrow.Rotation = 180f;
        }
    }

    // The shortage panel is the video offer too: a watched video hides it and shows the thank-you over the garage.
    private static GameObject Shortage(UiKit ui, Transform canvas, GarageScreen screen, string name, string title, Shape icon, Color colour, string message, Action watch)
    {
        // The box handed out holds the content, while the returned panel is the whole window,
        // which the manager and the offers keep. Three buttons of 200, spaced 215 apart, leave
        // gaps of 15.
        var panel = ui.ModalPanel(canvas, name, new Vector2(680, 360), title, out var box);
        ui.Icon(box, "Icon", icon, Anchor.Top, new Vector2(0, 96), new Vector2(64, 64), colour);
        ui.Label(box, "Message", message, 24f, Anchor.Top, new Vector2(0, 170), new Vector2(620, 70), Theme.MutedText);
        ui.Button(box, name + "Video", "WATCH VIDEO", Anchor.Bottom, new Vector2(-215, -30), new Vector2(200, 70), Theme.Success, watch, Shape.Play, 20f);
        ui.Button(box, name + "Shop", "SHOP", Anchor.Bottom, new Vector2(0, -30), new Vector2(200, 70), Theme.Primary, screen.OpenShop, Shape.Gift);
        ui.Button(box, name + "Ok", "OK", Anchor.Bottom, new Vector2(215, -30), new Vector2(200, 70), Theme.Neutral, screen.ClosePanels, Shape.Check);
        return panel;
    }

    // What a watched video shows, and the notice when none is ready; over the shortage panels, closed like them.
    private static void VideoRewards(UiKit ui, Transform canvas, GarageScreen screen, RewardedVideoManager offers, ItemManager manager)
    {
        // Copies references out of the manager, so both shortage panels must already be assigned;
        // called earlier, this would copy whatever the fields held before.
        offers.CoinsPopUp = manager.NotEnoughCoins;
        offers.DiamondsPopUp = manager.NotEnoughDiamonds;
        offers.CoinsRewardPopUp = MainMenuScene.Offer(ui, canvas, "CoinsRewardPopUp", "THANK YOU!", $"+{RewardedVideoManager.VideoCoins} coins are in your wallet.", Shape.Coin, Theme.Gold, null);
        offers.DiamondsRewardPopUp = MainMenuScene.Offer(ui, canvas, "DiamondsRewardPopUp", "THANK YOU!", $"+{RewardedVideoManager.VideoDiamonds} diamonds are in your wallet.", Shape.Diamond, Theme.Diamond, null);
        offers.NotAvailableAdPopUp = MainMenuScene.NoVideoPanel(ui, canvas);
        // Switched off here so that the garage does not open with this notice showing.
        offers.NotAvailableAdPopUp.SetActive(false);
        // Registering the three popups with the screen lets it treat them as notices; a new popup
        // of this kind has to be added here as well.
        screen.Notices.AddRange([offers.CoinsRewardPopUp, offers.DiamondsRewardPopUp, offers.NotAvailableAdPopUp]);
    }
}
