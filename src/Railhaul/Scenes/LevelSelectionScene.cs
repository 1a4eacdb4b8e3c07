/*
 * Assembles the level selection screen in code and wires its widgets into the components that run
 * it. Build is a lazy iterator that creates LevelSelectionManager, LevelRequirements and
 * LevelSelectionBriefing first, then passes them to the private helpers, which draw each region
 * and store the labels, buttons and markers in those components' fields and lists. The helpers set
 * only the starting look; text, stars, locks and selection are left to the components. Lists are
 * matched by position, so environments and levels must be added in ascending order. Refused levels
 * must be recorded before the cards are built, because each level button reads that record once.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// Builds the level selection: the environment cards with their level buttons on a paging list, the wallet, and the
/// briefing of the chosen level with its start or upgrade button.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = SceneNames.LevelSelection;

    /// <summary>The older name the tutorial's goal still loads; it opens the same screen.</summary>
    public const string AlternateName = SceneNames.EnvironmentSelection;

    /// <summary>
    /// The screen's fixed measures, in canvas units with y growing downwards from a top anchor. The
    /// pager starts at x 20, so it covers 20 to 820 and stays clear of the 420 wide briefing, which
    /// starts at 840 on a 1280 wide canvas.
    /// </summary>
    private const float PagerWidth = 800f;
    private const float PagerHeight = 536f;
    private const float PageSpacing = 24f;
    /// <summary>
    /// One page plus one gap fills the view exactly: 776 + 24 = 800. The same spacing is handed to
    /// ScrollSnap, so both have to change together, and the art, button grid, next arrow and page
    /// dots are all placed from this width.
    /// </summary>
    private const float PageWidth = PagerWidth - PageSpacing;
    private const float ArtHeight = 150f;
    private const float LevelButtonWidth = 116f;
    private const float LevelButtonHeight = 100f;

    /// <summary>
    /// Position is the environment number minus one, so number 3 is "Snow". The length drives the
    /// loops over cards, level times and page dots, Accents is indexed the same way, and the names
    /// also become part of the node names. LevelTables.Fill writes out the same three numbers by
    /// hand, so a new environment needs work there too.
    /// </summary>
    private static readonly string[] EnvironmentNames = { "Desert", "Jungle", "Snow" };

    // Each environment's buttons take a colour that reads well with white numbers on the dark cards.
    private static readonly Color[] Accents = { Color.FromHex("#e0892b"), Color.FromHex("#3c9a4c"), Color.FromHex("#3f88c9") };

    /// <summary>
    /// Save key, shown label and node name of each statistic row. The order matters: StatisticRows
    /// picks the LevelRequirements fields by index, so moving an entry here without moving its case
    /// would put a requirement under the wrong label.
    /// </summary>
    private static readonly (string Key, string Label, string Name)[] Statistics =
    {
        (Constants.SAVEKEY_POWER, "POWER", "Power"),
        (Constants.SAVEKEY_ACCELRATION, "ACCELERATION", "Acceleration"),
        (Constants.SAVEKEY_SPEED, "SPEED", "Speed"),
        (Constants.SAVEKEY_CONTROL, "CONTROL", "Control"),
    };

    /// <summary>
    /// Nothing runs until the caller enumerates the result, and each yield hands control back with
    /// a value that rises from 0.2 to 1 while the scene is still partly built. A caller that stops
    /// early is left without the later regions, so it has to enumerate to the end.
    /// </summary>
    public static IEnumerable<float> Build(Game game, ContentLibrary content)
    {
        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        Backdrop(ui, canvas);
        GameAudio.AddSoundManager(game, GameAudio.MenuMusic);
        yield return 0.2f;

        var manager = game.CreateObject("LevelSelectionManager").AddComponent<LevelSelectionManager>();
        manager.OnBackLoadLevel = MainMenuScene.Name;
        manager.OnNextLoadLevel = GamePlayScene.Name;
        game.CreateObject("LevelSelectionBack").AddComponent<LevelSelectionBack>();
        // Collects the reason for each level that has a problem, keyed by environment and level,
        // both counted from 1. This has to come before Pager, since Card looks up each pair there
        // to decide whether the button gets its refused mark.
        for (var e = 1; e <= EnvironmentNames.Length; e++)
        {
            for (var level = 1; level <= ContentLibrary.LevelsPerEnvironment; level++)
            {
                if (content.LevelProblem(e, level) is { } problem)
                {
                    manager.Unavailable[(e, level)] = problem;
                }
            }
        }

        // The requirements and the briefing sit on the same object. The tables are filled from
        // content here, while the labels they are shown in are only attached later by the Briefing
        // method.
        var properties = game.CreateObject("LevelPropertise").AddComponent<LevelRequirements>();
        LevelTables.Fill(properties, content);
        var briefing = properties.GameObject.AddComponent<LevelSelectionBriefing>();
        manager.Briefing = briefing;
        foreach (var train in content.Trains)
        {
            // Keyed by the item key, which is also the name LevelTables.Picture gives the train's
            // sprite, so a picture can be traced back to its display name. The indexer lets a
            // repeated key overwrite the earlier name instead of throwing.
            briefing.TrainNames[train.Item] = train.Name;
        }

        for (var e = 1; e <= EnvironmentNames.Length; e++)
        {
            // Adds one list per environment, with levels in order, so Snow level 4 is at
            // LevelTimes[2][3]. A level that did not load contributes 0 instead of being skipped,
            // which keeps the later levels at their own index.
            briefing.LevelTimes.Add(LevelTables.Slots(content, e).Select(l => l?.Time ?? 0f).ToList());
        }

        TopBar(ui, canvas, game.CreateObject("EconomyManager").AddComponent<WalletDisplay>(), manager);
        var paging = Pager(ui, canvas, manager, briefing, content);
        yield return 0.7f;

        Briefing(ui, canvas, manager, properties, briefing);
        Footer(ui, canvas, manager, paging);
        // Clearing the flag on the session before showing the note makes it appear once; otherwise
        // it would return on each later visit while the same session lives. The banner is made
        // last so that it lies over the cards.
        if (game.Registry.Require<AppSession>() is { TutorialJustEnded: true } session)
        {
            session.TutorialJustEnded = false;
            TutorialBanner(ui, canvas);
        }

        yield return 1f;
    }

    // The tutorial drops a new player here mid-drive; a passing note says why, without blocking the screen.
    private static void TutorialBanner(UiKit ui, Transform canvas)
    {
        // Centred over the pager rather than the screen: on a 1280 wide canvas the middle is 640,
        // and 640 - 220 = 420, which is also the middle of the pager's 20 to 820. The note
        // therefore covers 60 to 780 and leaves the briefing readable.
        var banner = ui.Panel(canvas, "TutorialBanner", Anchor.Top, new Vector2(-220, 144), new Vector2(720, 110), Theme.PanelBack.WithAlpha(1f), 20f);
        banner.RaycastTarget = false;
        banner.Outline = 3f;
        banner.OutlineColor = Theme.Gold;
        ui.Label(banner.Transform, "TutorialBannerTitle", "TUTORIAL COMPLETE", 32f, Anchor.Top, new Vector2(0, 12), new Vector2(680, 44), Theme.Gold);
        ui.Label(banner.Transform, "TutorialBannerText", "Now drive Desert level 1 to its goal before the clock runs out.", 22f, Anchor.Top, new Vector2(0, 58), new Vector2(680, 36));
        var timer = banner.GameObject.AddComponent<DestroyAfter>();
        timer.Seconds = 6f;
        // The six seconds run on unscaled time, so the note still goes away if the game's time
        // scale is slowed or stopped.
        timer.Unscaled = true;
    }

    /// <summary>
    /// Must be called first, because the sky fills the canvas and later nodes are laid over it. The
    /// sky and ground are taken out of raycasts so that they do not catch presses meant for the
    /// controls.
    /// </summary>
    private static void Backdrop(UiKit ui, Transform canvas)
    {
        var sky = ui.FillNode(canvas, "Sky").AddComponent<Image>();
        sky.Color = Color.FromHex("#7fbfe6");
        sky.RaycastTarget = false;
        for (var i = 0; i < 3; i++)
        {
            // Three wide circles sunk below the lower edge: each is 620 high and pushed down by
            // 300, so only the top 320 shows. They start at x -260, 300 and 860, and at 980 wide
            // they overlap by 420, which leaves no gap between hills; the middle one is lighter to
            // set them apart.
            ui.Icon(canvas, "Hill" + i, Shape.Circle, Anchor.BottomLeft, new Vector2(-260 + (i * 560), 300), new Vector2(980, 620), Color.FromHex(i == 1 ? "#8fbf7a" : "#7fb26c"));
        }

        var ground = ui.Node(canvas, "Ground", Anchor.Bottom, Vector2.Zero, new Vector2(4000, 90)).AddComponent<Image>();
        ground.Color = Color.FromHex("#5f8c48");
        ground.RaycastTarget = false;
    }

    /// <summary>
    /// The buttons call straight into the manager, so it must exist before the bar is built. The
    /// two wallet labels are handed to the WalletDisplay, which owns their text from then on.
    /// </summary>
    private static void TopBar(UiKit ui, Transform canvas, WalletDisplay economy, LevelSelectionManager manager)
    {
        var bar = ui.Panel(canvas, "TopBar", Anchor.Top, Vector2.Zero, new Vector2(1280, 96), Theme.Shade, 0f);
        bar.RaycastTarget = false;
        ui.Button(canvas, "Back", string.Empty, Anchor.TopLeft, new Vector2(20, 16), new Vector2(64, 64), Theme.Neutral, manager.BackBtnPressed, Shape.Home);
        ui.Label(canvas, "Title", "SELECT LEVEL", 40f, Anchor.TopLeft, new Vector2(104, 16), new Vector2(420, 64), Theme.Gold, TextAlign.MiddleLeft);
        ui.Button(canvas, "Garage", "GARAGE", Anchor.TopRight, new Vector2(-392, 20), new Vector2(190, 56), Theme.Secondary, manager.OnClickGarage, Shape.Train, 24f);

        var wallet = ui.Node(canvas, "Wallet", Anchor.TopRight, new Vector2(-20, 20), new Vector2(352, 56)).Transform;
        // Both pills hang from the wallet's right edge. Diamonds take the last 150 units and coins
        // cover 162 to 352 from the right, so there is a gap of 12 and together they fill the 352
        // wide node exactly.
        economy.CoinsText = WalletPill(ui, wallet, "Coins", Shape.Coin, Theme.Gold, -162f, 190f);
        economy.DiamondsText = WalletPill(ui, wallet, "Diamonds", Shape.Diamond, Theme.Diamond, 0f, 150f);
    }

    private static Text WalletPill(UiKit ui, Transform wallet, string name, Shape icon, Color color, float x, float width)
    {
        var pill = ui.Panel(wallet, name, Anchor.Right, new Vector2(x, 0), new Vector2(width, 56), Theme.Shade, 28f).Transform;
        ui.Icon(pill, "Icon", icon, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), color);
        return ui.Label(pill, name + "Text", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(width - 64, 48), Theme.Text, TextAlign.MiddleRight);
    }

    /// <summary>
    /// Builds the view, then the cards inside it, then the paging component with its arrows, and
    /// returns that component because Footer still has to add the page dots to it.
    /// </summary>
    private static HorizontalScrollSnap Pager(UiKit ui, Transform canvas, LevelSelectionManager manager, LevelSelectionBriefing briefing, ContentLibrary content)
    {
        var view = ui.Node(canvas, "EnvironmentScroll", Anchor.TopLeft, new Vector2(20, 112), new Vector2(PagerWidth, PagerHeight));
        // A fully clear image over the whole view acts as the scroll's target graphic, so a drag
        // can also begin in the space between buttons, where nothing visible would catch it.
        var catcher = view.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var snap = view.AddComponent<ScrollSnap>();
        snap.TargetGraphic = catcher;
        snap.PageSpacing = PageSpacing;
        snap.ShouldersAnywhere = true;
        var cards = ui.FillNode(view.Transform, "Environments").GetComponent<RectTransform>()!;
        snap.Content = cards;
        manager.Environments = cards.Transform;
        // Cards are created in ascending order because each one appends to lists on the manager
        // and the briefing that carry no environment number of their own.
        for (var e = 1; e <= EnvironmentNames.Length; e++)
        {
            Card(ui, cards.Transform, e, manager, briefing, content);
        }

        var paging = view.AddComponent<HorizontalScrollSnap>();
        paging.Snap = snap;
        // The arrows need the paging component's commands, so it is added first. They are children
        // of the canvas and not of the view, so they stay in place while the pages slide beneath
        // them.
        paging.PrevArrow = Arrow(ui, canvas, "PrevEnvironment", 44f, paging.PrevScreenCommand, 180f);
        // Works out to x = 20 + 776 - 24 - 64 = 708, so the arrow ends at 772, 12 inside the art's
        // right edge at 784. The previous arrow at 44 is likewise 12 inside the left edge at 32.
        paging.NextArrow = Arrow(ui, canvas, "NextEnvironment", 20f + PageWidth - 24f - 64f, paging.NextScreenCommand, 0f);
        return paging;
    }

    /// <summary>
    /// Returns the icon inside the button, not the button, because paging keeps the image. The play
    /// shape points right, so the previous arrow is the same shape turned by 180 degrees.
    /// </summary>
    private static Image Arrow(UiKit ui, Transform canvas, string name, float x, Action command, float rotation)
    {
        // Centres the 64 high button on the art: view top 112, plus the art's offset 12, plus half
        // its height 75, minus half the button 32, gives 167.
        var y = 112f + 12f + (ArtHeight / 2f) - 32f;
        var button = ui.Button(canvas, name, string.Empty, Anchor.TopLeft, new Vector2(x, y), new Vector2(64, 64), Theme.Ink.WithAlpha(0.7f), command, Shape.Play);
        // Relies on UiKit.Button placing the icon as the first child when the caption is empty. If
        // that child order changes, the wrong image is turned or the lookup gives null.
        var icon = button.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        icon.Rotation = rotation;
        return icon;
    }

    // A card is its page: the frame holds the body (art and level panel) and, as second child, the lock overlay.
    private static void Card(UiKit ui, Transform cards, int number, LevelSelectionManager manager, LevelSelectionBriefing briefing, ContentLibrary content)
    {
        var name = EnvironmentNames[number - 1];
        var card = ui.FillNode(cards, name).Transform;
        var frame = ui.FillNode(card, name + "Frame").AddComponent<Panel>();
        frame.Color = Theme.PanelBack;
        frame.CornerRadius = 24f;
        var body = ui.FillNode(frame.Transform, name + "Body").Transform;
        Art(ui, body, number, content);

        var panel = ui.Node(body, name + "Levels", Anchor.Top, new Vector2(0, ArtHeight + 24f), new Vector2(PageWidth, PagerHeight - ArtHeight - 24f));
        var buttons = ui.FillNode(panel.Transform, name + "LevelButtons").Transform;
        // The panel, its button holder and the list of chosen frames are each appended once per
        // card, so index 0 is environment 1 in all three. Inside the frame list, level n is at n -
        // 1.
        manager.EnvironmentLevel.Add(panel);
        manager.EnvironmentLevelContent.Add(buttons);
        var frames = new List<GameObject>();
        for (var level = 1; level <= ContentLibrary.LevelsPerEnvironment; level++)
        {
            frames.Add(LevelButton(ui, buttons, name, number, level, manager, manager.Unavailable.ContainsKey((number, level))));
        }

        briefing.SelectedFrames.Add(frames);
        Lock(ui, frame.Transform, name, number);
    }

    /// <summary>
    /// Paints the picture from back to front: sky, horizon, sun, scenery, ground, train, then the
    /// name. An environment that did not load still gets a picture, from theme colours and without
    /// scenery.
    /// </summary>
    private static void Art(UiKit ui, Transform body, int number, ContentLibrary content)
    {
        var env = content.EnvironmentFor(number);
        var name = EnvironmentNames[number - 1];
        var art = ui.Panel(body, name + "Art", Anchor.Top, new Vector2(0, 12), new Vector2(PageWidth - 24f, ArtHeight), env?.Sky.Top ?? Theme.Secondary, 18f).Transform;
        var horizon = ui.Panel(art, "Horizon", Anchor.Bottom, Vector2.Zero, new Vector2(PageWidth - 24f, 84), env?.Sky.Horizon ?? Theme.MutedText, 18f);
        horizon.RaycastTarget = false;
        ui.Icon(art, "Sun", Shape.Circle, Anchor.TopRight, new Vector2(-200, 16), new Vector2(44, 44), (env?.Sun ?? Color.White).WithAlpha(0.9f));
        if (env is not null)
        {
            Scenery(ui, art, env);
        }

        var ground = ui.Panel(art, "Ground", Anchor.Bottom, Vector2.Zero, new Vector2(PageWidth - 24f, 34), env?.Ground ?? Theme.Neutral, 18f);
        ground.RaycastTarget = false;
        // The train shown is the one level 1 asks for. If that level or its train is missing, the
        // result is null and the icon falls back to the theme's primary colour.
        var firstTrain = content.Level(number, 1) is { } first ? content.Train(first.Conditions.TrainNumber) : null;
        ui.Icon(art, "Train", Shape.Train, Anchor.BottomRight, new Vector2(-70, -22), new Vector2(120, 64), firstTrain?.Colours.Body ?? Theme.Primary);

        var shadow = ui.Label(art, name + "NameShadow", name.ToUpperInvariant(), 54f, Anchor.TopLeft, new Vector2(113, 15), new Vector2(360, 62), new Color(0f, 0f, 0f, 0.35f), TextAlign.MiddleLeft);
        shadow.RaycastTarget = false;
        ui.Label(art, name + "Name", name.ToUpperInvariant(), 54f, Anchor.TopLeft, new Vector2(110, 12), new Vector2(360, 62), Theme.Text, TextAlign.MiddleLeft);
        var tag = ui.Panel(art, name + "Tag", Anchor.TopLeft, new Vector2(110, 78), new Vector2(190, 30), Theme.Shade, 15f);
        tag.RaycastTarget = false;
        ui.Label(tag.Transform, "Text", "WORLD " + Format.Integer(number) + " · 10 LEVELS", 17f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
    }

    // A few shapes per kind of scenery, standing on the ground line to the right of the name.
    private static void Scenery(UiKit ui, Transform art, EnvironmentDefinition env)
    {
        // Kept outside both loops so that the shapes form one row: each takes the next slot 38
        // further right, whatever its kind, and a second kind continues where the first one
        // stopped.
        var x = 420f;
        foreach (var hint in env.Scenery)
        {
            // At least one shape per hint: density 0 gives 1, 0.5 gives 2 and 1 gives 3.
            // MathF.Round takes halves to the even number, so a density of 0.25 becomes 0.5,
            // rounds to 0 and still gives 1.
            var count = 1 + (int)MathF.Round(hint.Density * 2f);
            for (var i = 0; i < count; i++, x += 38f)
            {
                var (shape, size, color) = hint.Kind switch
                {
                    SceneryKind.Dune => (Shape.Circle, new Vector2(110, 56), env.Ground.Scale(0.9f)),
                    SceneryKind.Rock => (Shape.Circle, new Vector2(34, 24), Color.FromHex("#8a8278")),
                    SceneryKind.Cactus => (Shape.Rectangle, new Vector2(12, 44), Color.FromHex("#5f8f3a")),
                    SceneryKind.Palm => (Shape.Circle, new Vector2(54, 34), Color.FromHex("#3f8a3a")),
                    SceneryKind.Fern => (Shape.Triangle, new Vector2(40, 30), Color.FromHex("#3f7a2a")),
                    SceneryKind.Bush => (Shape.Circle, new Vector2(44, 30), Color.FromHex("#2f6a2a")),
                    SceneryKind.Pine => (Shape.Triangle, new Vector2(34, 58), Color.FromHex("#2e5e3e")),
                    _ => (Shape.Circle, new Vector2(80, 30), Color.FromHex("#f8fbff")),
                };
                // Adding half the height here and again in the position cancels the shape's size,
                // so its foot lands at 150 - 34 + 12 = 128, or 122 for odd i. A pine 58 high
                // therefore runs from 70 to 128. The ground strip starts at 116 and is added
                // afterwards, so it hides the foot.
                var sway = (i % 2 == 0 ? 0f : 6f) + (size.Y / 2f);
                ui.Icon(art, hint.Kind + Format.Integer(i), shape, Anchor.TopLeft, new Vector2(x - (size.X / 2f), ArtHeight - 34f - sway - (size.Y / 2f) + 12f), size, color);
            }
        }
    }

    // Child order is the scene's contract: 0 newest marker, 1 lock overlay, 2 star holder, 3 the chosen-level frame, then
    // the mark of a level whose file was refused.
    private static GameObject LevelButton(UiKit ui, Transform buttons, string env, int number, int level, LevelSelectionManager manager, bool unavailable)
    {
        var name = env + "Level" + Format.Integer(level);
        // Two rows of five. Level 7 gives column 1 and row 1; with cells of 776 / 5 = 155.2 the
        // button sits at x = 155.2 + 19.6 = 174.8 and y = 36 + 168 = 204.
        var column = (level - 1) % 5;
        var row = (level - 1) / 5;
        var cell = PageWidth / 5f;
        var position = new Vector2((cell * column) + ((cell - LevelButtonWidth) / 2f), 36f + (row * 168f));
        // The click passes only the level number, so the manager has to know the environment
        // itself. The level is a parameter of this call, so each button's lambda captures its own
        // value and not a shared loop variable.
        var button = ui.Button(buttons, name, string.Empty, Anchor.TopLeft, position, new Vector2(LevelButtonWidth, LevelButtonHeight), Accents[number - 1], () => manager.SelectLevel(level));
        button.Interactable = false;
        // The number is a component on the button object itself, not a child node, so it does not
        // shift the child positions listed above.
        var label = button.GameObject.AddComponent<Text>();
        label.Value = Format.Integer(level);
        label.FontSize = 52f;
        label.Color = Theme.Text;

        var newest = ui.Panel(button.Transform, name + "New", Anchor.Top, new Vector2(0, -34), new Vector2(64, 26), Theme.Gold, 13f);
        newest.RaycastTarget = false;
        ui.Label(newest.Transform, "Text", "NEW", 17f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Ink);
        var pulse = newest.GameObject.AddComponent<TweenScale>();
        pulse.From = 1f;
        pulse.To = 1.12f;
        pulse.Duration = 0.6f;
        pulse.Style = TweenStyle.PingPong;
        pulse.Ease = TweenEase.EaseInOut;
        // Hidden but not left out: an inactive node still counts as child 0, which keeps the
        // following positions valid.
        newest.GameObject.SetActive(false);

        // Left active, unlike the newest marker, the star fills and the chosen frame. Together
        // with the button made non-interactable above, this makes a level start out locked until
        // other code opens it.
        var lockOverlay = ui.FillNode(button.Transform, name + "Lock").AddComponent<Panel>();
        lockOverlay.Color = new Color(0.04f, 0.06f, 0.1f, 0.5f);
        lockOverlay.CornerRadius = 22f;
        lockOverlay.RaycastTarget = false;
        var badge = ui.Icon(lockOverlay.Transform, "Badge", Shape.Circle, Anchor.BottomRight, new Vector2(10, 10), new Vector2(40, 40), Theme.Ink);
        ui.Icon(badge.Transform, "Icon", Shape.Lock, Anchor.Center, Vector2.Zero, new Vector2(24, 24), Theme.MutedText);

        var stars = ui.Node(button.Transform, name + "Stars", Anchor.Bottom, new Vector2(0, 34), new Vector2(92, 28)).Transform;
        for (var k = 1; k <= 3; k++)
        {
            // Each star is a faint slot that stays visible, with a gold fill as its child that is
            // switched on when earned. Three slots of 28 at steps of 32 take up 92, the width of
            // the holder.
            var slot = ui.Icon(stars, name + "Star" + Format.Integer(k), Shape.Star, Anchor.Left, new Vector2((k - 1) * 32f, 0), new Vector2(28, 28), new Color(1f, 1f, 1f, 0.18f));
            var filled = ui.Icon(slot.Transform, name + "Star" + Format.Integer(k) + "Fill", Shape.Star, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold);
            filled.GameObject.SetActive(false);
        }

        // The negative inset makes the frame reach 7 beyond the button on each side, so the
        // outline surrounds the button instead of covering its edge. It takes no raycasts, so
        // presses still reach the button.
        var chosen = ui.FillNode(button.Transform, name + "Chosen", -7f).AddComponent<Panel>();
        chosen.Color = Color.Clear;
        chosen.CornerRadius = 26f;
        chosen.Outline = 4f;
        chosen.OutlineColor = Theme.Text;
        chosen.RaycastTarget = false;
        chosen.GameObject.SetActive(false);

        var refused = ui.FillNode(button.Transform, name + "Unavailable").AddComponent<Panel>();
        refused.Color = new Color(0.3f, 0.05f, 0.05f, 0.92f);
        refused.CornerRadius = 22f;
        refused.RaycastTarget = false;
        ui.Icon(refused.Transform, "Icon", Shape.Warning, Anchor.Top, new Vector2(0, 12), new Vector2(40, 40), Theme.Gold);
        ui.Label(refused.Transform, "Text", "UNAVAILABLE", 15f, Anchor.Bottom, new Vector2(0, -10), new Vector2(112, 24), Theme.Text);
        // Decided once, from the record Build made. As the last child it lies over the number, the
        // lock and the stars.
        refused.GameObject.SetActive(unavailable);
        return chosen.GameObject;
    }

    private static void Lock(UiKit ui, Transform frame, string name, int number)
    {
        var overlay = ui.FillNode(frame, name + "Lock").AddComponent<Panel>();
        overlay.Color = new Color(0.03f, 0.05f, 0.09f, 0.72f);
        overlay.CornerRadius = 24f;
        var box = overlay.Transform;
        ui.Icon(box, "Icon", Shape.Lock, Anchor.Top, new Vector2(0, 150), new Vector2(110, 110), Theme.Gold);
        ui.Label(box, "Title", "LOCKED", 44f, Anchor.Top, new Vector2(0, 270), new Vector2(600, 56), Theme.Text);
        // The hint names the environment before this one: number 3 reads index 1, "Jungle". The
        // first environment has none before it, and the check keeps index -1 from being read.
        var before = number >= 2 ? EnvironmentNames[number - 2] : string.Empty;
        ui.Label(box, "Hint", "Finish all ten " + before + " levels to open the " + name, 24f, Anchor.Top, new Vector2(0, 330), new Vector2(680, 36), Theme.MutedText);
    }

    /// <summary>
    /// Builds the right-hand panel and connects it: reward, train and requirement labels go to
    /// LevelRequirements, names, star times and notes to the briefing, and the two buttons to the
    /// manager.
    /// </summary>
    private static void Briefing(UiKit ui, Transform canvas, LevelSelectionManager manager, LevelRequirements properties, LevelSelectionBriefing briefing)
    {
        var panel = ui.Panel(canvas, "Briefing", Anchor.TopRight, new Vector2(-20, 112), new Vector2(420, 592), Theme.PanelBack, 24f);
        panel.Outline = 3f;
        panel.OutlineColor = Theme.Primary;
        var box = panel.Transform;
        properties.LevelName.Map = ui.Label(box, "MapName", "Desert", 34f, Anchor.TopLeft, new Vector2(24, 14), new Vector2(230, 44), Theme.Gold, TextAlign.MiddleLeft);
        var chip = ui.Panel(box, "LevelChip", Anchor.TopRight, new Vector2(-20, 20), new Vector2(140, 40), Theme.Secondary, 20f).Transform;
        ui.Label(chip, "LevelLabel", "LEVEL", 20f, Anchor.Left, new Vector2(16, 0), new Vector2(70, 36), Theme.Text, TextAlign.MiddleLeft);
        properties.LevelName.Level = ui.Label(chip, "LevelNumber", "1", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(46, 36), Theme.Text, TextAlign.MiddleRight);

        var reward = ui.Panel(box, "Reward", Anchor.TopLeft, new Vector2(16, 66), new Vector2(388, 44), Theme.Shade, 16f).Transform;
        ui.Label(reward, "RewardLabel", "REWARD", 18f, Anchor.Left, new Vector2(16, 0), new Vector2(100, 40), Theme.MutedText, TextAlign.MiddleLeft);
        ui.Icon(reward, "CoinIcon", Shape.Coin, Anchor.Left, new Vector2(128, 0), new Vector2(32, 32), Theme.Gold);
        properties.Coin = ui.Label(reward, "RewardCoins", "0", 26f, Anchor.Left, new Vector2(166, 0), new Vector2(96, 40), Theme.Text, TextAlign.MiddleLeft);
        ui.Icon(reward, "DiamondIcon", Shape.Diamond, Anchor.Left, new Vector2(272, 0), new Vector2(32, 32), Theme.Diamond);
        properties.Diamond = ui.Label(reward, "RewardDiamonds", "0", 26f, Anchor.Left, new Vector2(310, 0), new Vector2(70, 40), Theme.Text, TextAlign.MiddleLeft);

        Showcase(ui, box, properties, briefing);
        StarTimes(ui, box, briefing);
        StatisticRows(ui, box, properties, briefing);

        var note = ui.Node(box, "LockedNote", Anchor.TopLeft, new Vector2(16, 494), new Vector2(388, 24));
        ui.Icon(note.Transform, "Icon", Shape.Lock, Anchor.Left, new Vector2(4, 0), new Vector2(20, 20), Theme.Gold);
        briefing.LockedText = ui.Label(note.Transform, "LockedText", string.Empty, 17f, Anchor.Left, new Vector2(30, 0), new Vector2(356, 24), Theme.Gold, TextAlign.MiddleLeft);
        briefing.LockedNote = note;
        note.SetActive(false);

        // Over the statistics, which mean nothing for a level that did not load.
        var refused = ui.Panel(box, "UnavailableNote", Anchor.TopLeft, new Vector2(16, 324), new Vector2(388, 194), Theme.PanelBack.WithAlpha(1f), 16f);
        refused.Outline = 2f;
        refused.OutlineColor = Theme.Gold;
        ui.Icon(refused.Transform, "Icon", Shape.Warning, Anchor.TopLeft, new Vector2(12, 12), new Vector2(28, 28), Theme.Gold);
        ui.Label(refused.Transform, "UnavailableTitle", "THIS LEVEL CANNOT BE PLAYED", 19f, Anchor.TopLeft, new Vector2(48, 12), new Vector2(330, 28), Theme.Gold, TextAlign.MiddleLeft);
        briefing.UnavailableText = ui.Label(refused.Transform, "UnavailableText", string.Empty, 16f, Anchor.TopLeft, new Vector2(12, 48), new Vector2(364, 136), Theme.Text, TextAlign.UpperLeft);
        briefing.UnavailableNote = refused.GameObject;
        refused.GameObject.SetActive(false);

        // Start and upgrade fill the same rectangle, so whatever shows one has to hide the other;
        // start is the one visible at first. The manager gets the button components, while the
        // requirements get their game objects to switch on and off.
        var start = ui.Button(box, "StartButton", "START", Anchor.Bottom, new Vector2(0, -12), new Vector2(388, 60), Theme.Success, manager.NextBtnPressed, Shape.Play, 34f);
        var upgrade = ui.Button(box, "UpgradeButton", "UPGRADE TRAIN", Anchor.Bottom, new Vector2(0, -12), new Vector2(388, 60), Theme.Primary, manager.OnClickGarage, Shape.Gear, 30f);
        manager.StartButton = start;
        manager.UpgradeButton = upgrade;
        properties.StartBtn = start.GameObject;
        properties.UpgradeBtn = upgrade.GameObject;
        upgrade.GameObject.SetActive(false);
    }

    private static void Showcase(UiKit ui, Transform box, LevelRequirements properties, LevelSelectionBriefing briefing)
    {
        // Picture on the left, name and ownership beside it, so the star times fit below.
        var show = ui.Panel(box, "TrainShowcase", Anchor.TopLeft, new Vector2(16, 118), new Vector2(388, 88), Theme.Shade, 16f).Transform;
        ui.Label(show, "TrainLabel", "REQUIRED TRAIN", 16f, Anchor.TopLeft, new Vector2(16, 6), new Vector2(250, 22), Theme.MutedText, TextAlign.MiddleLeft);
        var badge = ui.Icon(show, "TrainBadge", Shape.Circle, Anchor.TopRight, new Vector2(-10, 8), new Vector2(32, 32), Theme.Secondary).Transform;
        properties.Train = ui.Label(badge, "TrainNumber", "1", 19f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
        properties.TrainImages = ui.Icon(show, "TrainPicture", Shape.Train, Anchor.TopLeft, new Vector2(12, 28), new Vector2(108, 54), Theme.Primary);
        briefing.TrainName = ui.Label(show, "TrainName", string.Empty, 24f, Anchor.TopLeft, new Vector2(134, 28), new Vector2(208, 30), Theme.Text, TextAlign.MiddleLeft);
        properties.OkSignTrain = Sign(ui, show, "TrainOwned", Shape.Check, Theme.Success, "OWNED");
        properties.WarningSignTrain = Sign(ui, show, "TrainNotOwned", Shape.Warning, Theme.Gold, "NOT OWNED · BUY IN GARAGE");
    }

    /// <summary>
    /// Both ownership signs are built at the same spot and start hidden, so at most one of them
    /// should be shown at a time.
    /// </summary>
    private static GameObject Sign(UiKit ui, Transform show, string name, Shape icon, Color color, string text)
    {
        var sign = ui.Node(show, name, Anchor.TopLeft, new Vector2(134, 58), new Vector2(246, 24));
        ui.Icon(sign.Transform, "Icon", icon, Anchor.Left, Vector2.Zero, new Vector2(20, 20), color);
        ui.Label(sign.Transform, "Text", text, 15f, Anchor.Left, new Vector2(26, 0), new Vector2(220, 24), color, TextAlign.MiddleLeft);
        sign.SetActive(false);
        return sign;
    }

    // One row per star with the time left it needs, and the best rating stored for the level.
    private static void StarTimes(UiKit ui, Transform box, LevelSelectionBriefing briefing)
    {
        var times = ui.Panel(box, "StarTimes", Anchor.TopLeft, new Vector2(16, 214), new Vector2(388, 104), Theme.Shade, 16f).Transform;
        ui.Label(times, "StarTimesLabel", "STARS FOR TIME LEFT", 16f, Anchor.TopLeft, new Vector2(16, 4), new Vector2(220, 22), Theme.MutedText, TextAlign.MiddleLeft);
        var best = ui.Node(times, "BestStars", Anchor.TopRight, new Vector2(-12, 4), new Vector2(124, 22));
        ui.Label(best.Transform, "BestLabel", "BEST", 16f, Anchor.Left, Vector2.Zero, new Vector2(52, 22), Theme.MutedText, TextAlign.MiddleLeft);
        for (var k = 1; k <= StarBands.Most; k++)
        {
            var slot = ui.Icon(best.Transform, "BestSlot" + Format.Integer(k), Shape.Star, Anchor.Left, new Vector2(54 + ((k - 1) * 23f), 0), new Vector2(20, 20), new Color(1f, 1f, 1f, 0.18f));
            var filled = ui.Icon(slot.Transform, "BestStar" + Format.Integer(k), Shape.Star, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Gold);
            filled.GameObject.SetActive(false);
            // Stores the gold fill and not the slot, so switching an entry off leaves the faint
            // star behind it visible. Entry k - 1 belongs to star k.
            briefing.BestStars.Add(filled.GameObject);
        }

        briefing.Best = best;
        best.SetActive(false);
        for (var k = 1; k <= StarBands.Most; k++)
        {
            // Row k shows k stars and starts at 28, 51 or 74 for k = 1 to 3. Three stars end at 58
            // and the text starts at 72 in each row, so the times line up. The panel's height of
            // 104 has no room for a fourth row.
            var row = ui.Node(times, "StarTime" + Format.Integer(k), Anchor.TopLeft, new Vector2(16, 28 + ((k - 1) * 23f)), new Vector2(360, 24)).Transform;
            for (var j = 0; j < k; j++)
            {
                ui.Icon(row, "TimeStar" + Format.Integer(j + 1), Shape.Star, Anchor.Left, new Vector2(j * 20f, 0), new Vector2(18, 18), Theme.Gold);
            }

            briefing.starTimes.Add(ui.Label(row, "StarTimeText" + Format.Integer(k), string.Empty, 19f, Anchor.Left, new Vector2(72, 0), new Vector2(288, 24), Theme.Text, TextAlign.MiddleLeft));
        }
    }

    private static void StatisticRows(UiKit ui, Transform box, LevelRequirements properties, LevelSelectionBriefing briefing)
    {
        ui.Label(box, "StatisticsLabel", "STATISTICS", 16f, Anchor.TopLeft, new Vector2(56, 324), new Vector2(180, 22), Theme.MutedText, TextAlign.MiddleLeft);
        ui.Label(box, "TrainColumn", "TRAIN", 16f, Anchor.TopLeft, new Vector2(262, 324), new Vector2(60, 22), Theme.MutedText, TextAlign.MiddleRight);
        ui.Label(box, "NeedColumn", "NEED", 16f, Anchor.TopLeft, new Vector2(332, 324), new Vector2(56, 22), Theme.MutedText, TextAlign.MiddleRight);
        for (var i = 0; i < Statistics.Length; i++)
        {
            var (key, label, name) = Statistics[i];
            // Rows start at 348, 383, 418 and 453; the last ends at 489, just above the locked
            // note at 494.
            var y = 348f + (i * 35f);
            var row = ui.Node(box, name + "Row", Anchor.TopLeft, new Vector2(16, y), new Vector2(388, 36)).Transform;
            var warning = ui.Icon(row, name + "Warning", Shape.Warning, Anchor.TopLeft, new Vector2(8, 4), new Vector2(24, 24), Theme.Gold).GameObject;
            var ok = ui.Icon(row, name + "Ok", Shape.Check, Anchor.TopLeft, new Vector2(8, 4), new Vector2(24, 24), Theme.Success).GameObject;
            warning.SetActive(false);
            ok.SetActive(false);
            ui.Label(row, name + "Label", label, 19f, Anchor.TopLeft, new Vector2(40, 0), new Vector2(200, 26), Theme.Text, TextAlign.MiddleLeft);
            var own = ui.Label(row, "Own" + name, "0", 22f, Anchor.TopLeft, new Vector2(246, 0), new Vector2(60, 26), Theme.Text, TextAlign.MiddleRight);
            var need = ui.Label(row, "Need" + name, "0", 22f, Anchor.TopLeft, new Vector2(316, 0), new Vector2(56, 26), Theme.Gold, TextAlign.MiddleRight);
            var bar = ui.Bar(row, name + "Bar", Anchor.TopLeft, new Vector2(40, 27), new Vector2(266, 10), Theme.Secondary.Scale(1.2f));
            // The mark goes under the bar's parent, beside the bar, so that changes to the bar
            // node itself do not move or stretch it. The centred pivot puts the middle of the 4
            // wide mark, not its edge, on the required value when the briefing positions it.
            var mark = ui.Node(bar.Transform.Parent!, name + "Need", Anchor.Left, Vector2.Zero, new Vector2(4, 18)).GetComponent<RectTransform>()!;
            mark.Pivot = new Vector2(0.5f, 0.5f);
            var markImage = mark.GameObject.AddComponent<Image>();
            markImage.Color = Theme.Gold;
            markImage.RaycastTarget = false;
            briefing.Statistics.Add(new BriefingStatistic { Key = key, Own = own, Bar = bar, RequirementMark = mark });
            // Hands the required value and the two signs to the fields of the matching statistic.
            // The cases follow the order of Statistics, and the default stands for Control, so a
            // fifth entry would overwrite Control's fields unless it gets a case of its own.
            switch (i)
            {
                case 0:
                    (properties.Power, properties.WarningSignPower, properties.OkSignPower) = (need, warning, ok);
                    break;
                case 1:
                    (properties.Accelration, properties.WarningSignAcc, properties.OkSignAcc) = (need, warning, ok);
                    break;
                case 2:
                    (properties.Speeed, properties.WarningSignSpeed, properties.OkSignSpeed) = (need, warning, ok);
                    break;
                default:
                    (properties.Control, properties.WarningSignControl, properties.OkSignControl) = (need, warning, ok);
                    break;
            }
        }
    }

    private static void Footer(UiKit ui, Transform canvas, LevelSelectionManager manager, HorizontalScrollSnap paging)
    {
        var count = ui.Panel(canvas, "Unlocked", Anchor.TopLeft, new Vector2(20, 658), new Vector2(250, 46), Theme.Shade, 23f).Transform;
        ui.Icon(count, "Icon", Shape.Star, Anchor.Left, new Vector2(12, 0), new Vector2(28, 28), Theme.Gold);
        ui.Label(count, "UnlockedLabel", "UNLOCKED", 18f, Anchor.Left, new Vector2(48, 0), new Vector2(100, 40), Theme.MutedText, TextAlign.MiddleLeft);
        manager.TotalUnlockedLevels = ui.Label(count, "UnlockedCount", "1", 28f, Anchor.Left, new Vector2(146, 0), new Vector2(44, 40), Theme.Text, TextAlign.MiddleRight);
        ui.Label(count, "UnlockedOf", "/ 10", 22f, Anchor.Left, new Vector2(196, 0), new Vector2(50, 40), Theme.MutedText, TextAlign.MiddleLeft);

        // Centred under the page: 20 + 388 - 50 = 358 for a holder 100 wide, with dots at 10, 40
        // and 70 inside it. The dots are added in page order, so entry 0 stands for the first
        // environment.
        var dots = ui.Node(canvas, "Pagination", Anchor.TopLeft, new Vector2(20 + (PageWidth / 2f) - 50f, 670), new Vector2(100, 22)).Transform;
        for (var i = 0; i < EnvironmentNames.Length; i++)
        {
            paging.Pagination.Add(ui.Icon(dots, "Page" + Format.Integer(i + 1), Shape.Circle, Anchor.Left, new Vector2(10 + (i * 30f), 0), new Vector2(18, 18), Color.White));
        }
    }
}
