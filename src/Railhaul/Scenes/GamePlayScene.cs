/*
 * Builds a playable level run in two stages: first the world with its track and train, then the
 * HUD, cab, trigger zones, pop-up panels and managers, which it joins by setting references on one
 * another. Build sets the order. Managers come first because Hud stores its labels and bars in
 * them, the cab comes next because Zones and Stations hand its panels and keys to the stops, and
 * the pop-ups come late and are then passed to the clock, fuel and play components. The class
 * keeps no state of its own; what changes during play lives in the created components, and the
 * chosen level is read from the registered Progress.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.Scenery;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>Builds the gameplay scene: the level's world, the HUD, every panel of a level run and the managers behind them.</summary>
public static class GamePlayScene
{
    public const string Name = SceneNames.GamePlay;

    /// <summary>Cars behind the locomotive.</summary>
    public const int Wagons = 3;

    /// <summary>Space between two vehicles of the train, buffer to buffer.</summary>
    public const float Coupling = 0.4f;

    /// <summary>
    /// An iterator: nothing runs until the caller enumerates it, and each further step runs when
    /// the next value is asked for. It yields 0.5 once the world stands and 1 at the very end, so a
    /// caller that stops early is left with a world without HUD, zones or panels.
    /// </summary>
    public static IEnumerable<float> Build(Game game, GameSettings settings, ContentLibrary content)
    {
        var progress = game.Registry.Require<Progress>();
        // Environment numbers other than 2 and 3 fall back to 1, so a stored 0 or 7 builds
        // environment 1. Zones repeats this mapping to pick its level container; change both
        // together or the track and the container will disagree.
        var world = DrivingRig.BuildWorld(game, content, progress.Environment is 2 or 3 ? progress.Environment : 1, progress.Level);
        var (level, environment, layout, train) = world;
        yield return 0.5f;

        // From here on the managers are created before the things that use them: Hud writes its
        // widgets into economy, clock, health and fuel, and the pause button binds to helper, so
        // these must exist by then.
        var ui = new UiKit(game);
        var canvas = ui.Canvas("Canvas").Transform;
        var sound = GameAudio.AddSoundManager(game, GameAudio.MenuMusic);
        sound.AudioClip.Add(GameAudio.Hit);
        var economy = game.CreateObject("EconomyManager").AddComponent<WalletDisplay>();
        var helper = game.CreateObject("UIHelper").AddComponent<LevelFlow>();
        game.CreateObject("LevelsUnlocking").AddComponent<LevelsUnlocking>();
        var ads = game.CreateObject("AdCallsManager").AddComponent<AdCallsManager>();
        // The flow component asks for an ad through this delegate, so it needs no reference to the
        // ad manager itself.
        helper.RequestInterstitial = ads.ShowInterstitial;
        (helper.RewardCoins, helper.RewardDiamonds) = level is null ? (0, 0) : (level.Reward.CoinAmount, level.Reward.DiamondAmount);
        var offers = game.CreateObject("RewardedVideoManager").AddComponent<RewardedVideoManager>();

        var clock = game.CreateObject("CountDown").AddComponent<CountDown>();
        clock.TimeSetting = LevelTables.Times(content, progress.Environment);
        var fuel = game.CreateObject("FuelManager").AddComponent<FuelManager>();
        var health = game.CreateObject("Health").AddComponent<Health>();
        health.LevelFlow = helper;

        // The HUD's root is kept because the route map and the tutorial prompt are added to it
        // later.
        var hud = Hud(ui, canvas, environment, progress.Level, economy, clock, health, fuel, helper);
        var (driving, playui, _, _, keys) = DrivingRig.BuildCab(ui, canvas, world);
        // Zones needs the cab built first: it puts the cab's throttle panel and controls on the
        // stops, and fills keys with one entry for each stop.
        var spawner = Zones(game, layout, driving, keys);
        var inUse = TrainHandling.TrainInUse(content, progress);
        // Without a train in use the grip is 0.3, the same figure Train uses for its default
        // statistics.
        var grip = inUse is null ? 0.3f : TrainHandling.Stored(game.Store, inUse).Control;
        var side = TrackSide.Build(game, layout, game.CreateObject("TrackSide").Transform, train.Cart, LevelWorld.RailTop, grip, TrackSideScreen(ui, canvas));
        RouteMap.Build(ui, hud, layout, train.Cart, side);
        LevelWorld.Vehicles(game, content, layout);
        // The last argument is the object holding the throttle panel, found through its parent; it
        // is null when the cab has no throttle panel.
        LevelWorld.CutScenes(game, environment, ui, canvas, layout, train.Cart.Transform, spawner, driving.ThrottlePanel?.Transform.Parent?.GameObject);

        // Badges lie under the panels, never over them.
        EffectPrefabs.Add(ui, canvas).Prebuild();
        var panels = new GamePanels(ui, canvas, helper, offers, sound);
        panels.Build();
        // FailPopUp is read here and again for the clock, after panels.Build has run. The
        // reference is taken at that moment, so moving these lines above Build would hand over
        // whatever the property held before the panels existed.
        playui.GameOverPanel = helper.FailPopUp;
        // The time-up panel is the more-time offer: it comes at every time-out, over the fail panel at the third.
        clock.MoreTimeOffer = panels.TimeUp;
        clock.FailPopUp = helper.FailPopUp;
        fuel.PopUp = panels.OutOfFuel;
        game.CreateObject("GameplayKeys").AddComponent<GameplayKeys>().Debug = settings.Debug;
        // A missing save key reads as 0, so a new player on environment 1, level 1 gets the full
        // tutorial. With the key set, this test fails and the junction case below is still tried.
        if (progress.Environment == 1 && progress.Level == 1 && game.Store.GetInt(Constants.SAVEKEY_TUTORIAL, 0) == 0)
        {
            Tutorial(ui, hud, lineOnly: false);
        }
        else if (level is not null && FirstWithJunction(content) == level && progress.Stars(level.EnvironmentNumber, level.Level) == 0)
        {
            // The short form, for the first level in content order whose track has a junction, and
            // just while that level has no stars. A run without a level definition gets no prompt
            // here.
            Tutorial(ui, hud, lineOnly: true);
        }

        // The land near the start was built meanwhile on other threads; it must stand before the first frame.
        world.Scenery?.ShowNear();
        // The final value comes after ShowNear, so a caller that waits for 1 does not show the
        // scene before the nearby land is in place.
        yield return 1f;
    }

    /// <summary>The locomotive of the train in use on the level's spawn, its wagons behind, its statistics on every piece.</summary>
    /// <summary>The stops of a level with their panels, line buttons and keys; the classic scene lays them the same way.</summary>
    internal static void Stations(Game game, Transform parent, TrackLayout layout, DrivingPanels driving, DrivingKeys keys)
    {
        var track = layout.Definition;
        // The index ties things together: it names the trigger and the line switch, and is passed
        // to the cab so that the panel belongs to the same stop.
        for (var i = 0; i < track.Stops.Length; i++)
        {
            var def = track.Stops[i];
            var stop = Trigger(game, parent, "Stop " + i, layout, def.At, new Vector3(7f, 6f, 3f)).AddComponent<TrainStop>();
            stop.LaunchSlider = driving.ThrottlePanel;
            stop.Controls = keys.Controls;
            // Stays null for a stop whose Junction is negative. Such a stop gets a panel without
            // line buttons, and its key entry carries no line switch.
            TouchSwitch? lines = null;
            if (def.Junction >= 0)
            {
                lines = game.CreateObject("Lines " + i).AddComponent<TouchSwitch>();
                lines.Switcher = layout.Junctions[def.Junction];
                lines.LaunchSlider = driving.ThrottlePanel;
            }

            // The stop and the line switch must exist before the panel, because its buttons call
            // their methods. The finished panel is then handed back to both, which closes the loop
            // between them.
            var panel = driving.Stop(i, stop.AfterJoin, lines is null ? null : (lines.OnClickLeft, lines.OnClickRight));
            stop.Panel = panel.Panel;
            if (lines is not null)
            {
                lines.Panel = panel.Panel;
                lines.Joinbutton = panel.Depart;
            }

            keys.Stops.Add(new DrivingKeys.StopControls { Stop = stop, Depart = panel.Depart, Lines = lines });
        }
    }

    /// <summary>
    /// Builds the locomotive, places it on the spawn and hangs the wagons behind it. The registered
    /// Progress decides the train; when no definition is found, the result is a plain box with 0.3
    /// for its statistics and no wagons.
    /// </summary>
    internal static TrainRig Train(Game game, ContentLibrary content, TrackLayout layout, int environment)
    {
        var definition = TrainHandling.TrainInUse(content, game.Registry.Require<Progress>());
        var handling = TrainHandling.From(definition is null ? new TrainStatistics(0.3f, 0.3f, 0.3f, 0.3f) : TrainHandling.Stored(game.Store, definition));
        // Handling is written to the track pieces as well as to the cart's mass below, so a piece
        // added to the layout after this loop would miss it.
        foreach (var piece in layout.Pieces)
        {
            handling.Apply(piece);
        }

        // Models, colliders and the box are raised by the rail height, while the cart itself stays
        // on the track line.
        var lift = new Vector3(0f, LevelWorld.RailTop, 0f);
        var loco = game.CreateObject("Train");
        loco.Tag = "Player";
        var cart = loco.AddComponent<PlayerCart>();
        cart.Body.Mass = handling.Mass;
        var spawn = layout.Definition.Spawn;
        cart.StartPiece = layout.Piece(spawn);
        cart.PlaceAt(layout.Piece(spawn), spawn.Distance);

        BoundingBox body;
        if (definition is not null)
        {
            TrainModels.Spawn(game, definition, loco.Transform).Transform.LocalPosition = lift;
            var meshes = TrainModels.Locomotive(definition);
            // Paint and details are separate meshes, so the body is the box around both. The
            // collider, the shadow and the first wagon's distance are worked out from it.
            body = new BoundingBox(Vector3.Min(meshes.Paint.Bounds.Min, meshes.Details.Bounds.Min), Vector3.Max(meshes.Paint.Bounds.Max, meshes.Details.Bounds.Max));
        }
        else
        {
            body = new BoundingBox(new Vector3(-1.4f, 0f, -6f), new Vector3(1.4f, 4f, 6f));
            var box = game.CreateObject("Body", loco.Transform).AddComponent<MeshRenderer>();
            box.Mesh = MeshCache.Shared.GetOrAdd("train/box", () => new MeshBuilder("train/box").Box(body.Center, body.Size, Theme.Primary).Build());
            box.Material = new Material("Body", Color.White);
            box.Transform.LocalPosition = lift;
        }

        // The collider sits on a child carrying the train tag, because the locomotive object
        // itself is tagged Player.
        AddCollider(game, loco.Transform, "TrainCollider", body.Center + lift, body.Size);
        // The shadow is 0.5 wider on each side and 0.75 longer at each end than the body. It is
        // shifted along Z by the body's centre, so a locomotive not centred on its origin still
        // stands over its shadow.
        BlobShadow.Add(game, loco.Transform, new Vector2(body.Size.X + 1f, body.Size.Z + 1.5f), LevelWorld.ShadowHeight).Transform.LocalPosition += new Vector3(0f, 0f, body.Center.Z);
        LevelWorld.Life(game, cart, body, environment);
        // Distance from the cart's origin back to the centre of the first wagon: the rear
        // overhang, the coupling gap and half a wagon. With a rear at -5 and wagons 8 long this
        // gives 5 + 0.4 + 4 = 9.4, and the next wagon lies 8.4 further back at 17.8.
        var behind = -body.Min.Z + Coupling + (TrainModels.WagonLength / 2f);
        // The definition is tested in the loop condition, so the box train passes straight through
        // with no wagons.
        for (var i = 0; definition is not null && i < Wagons; i++)
        {
            var wagon = game.CreateObject("Wagon " + (i + 1));
            wagon.Tag = TrainStop.TrainTag;
            var model = TrainModels.SpawnWagon(game, definition, wagon.Transform, environment switch { 2 => LoadKind.Logs, 3 => LoadKind.Container, _ => LoadKind.Crates });
            model.Transform.LocalPosition = lift;
            BlobShadow.Add(game, wagon.Transform, new Vector2(3.6f, TrainModels.WagonLength + 1f), LevelWorld.ShadowHeight);
            // Sway receives the model child rather than the wagon, which carries the collider and
            // the track follower.
            wagon.AddComponent<Sway>().Body = model.Transform;
            var box = wagon.AddComponent<BoxCollider>();
            // The box is 0.4 shorter than the wagon. Its centre is 1.7, half its height of 3.4,
            // above the lift, so its underside lies at the rail height.
            box.Size = new Vector3(2.8f, 3.4f, TrainModels.WagonLength - 0.4f);
            box.Center = lift + new Vector3(0f, 1.7f, 0f);
            cart.AddFollower(wagon.AddComponent<TrackFollower>(), behind);
            behind += TrainModels.WagonLength + Coupling;
        }

        return new TrainRig(cart, handling, body);
    }

    private static void AddCollider(Game game, Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var go = game.CreateObject(name, parent);
        go.Tag = TrainStop.TrainTag;
        var box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    /// <summary>
    /// The environments and their level containers, all off until the train is placed; the chosen level holds the
    /// spawn point, the stops, the speed limits and the goals.
    /// </summary>
    private static SpawnPoints Zones(Game game, TrackLayout layout, DrivingPanels driving, DrivingKeys keys)
    {
        var progress = game.Registry.Require<Progress>();
        var (chosenEnvironment, chosenLevel) = (progress.Environment is 2 or 3 ? progress.Environment : 1, progress.Level);
        var spawner = game.CreateObject("SpawnPoints").AddComponent<SpawnPoints>();
        // Stays null when the level number lies outside 1 to LevelsPerEnvironment; the zones then
        // go under a plain object named Level, outside the three containers.
        GameObject? chosen = null;
        for (var e = 1; e <= 3; e++)
        {
            var root = game.CreateObject("Environment " + e);
            root.SetActive(false);
            // Environments and their level containers are added in the same pass, so equal
            // positions in the two lists belong to the same environment, with environment 1 at
            // index 0.
            spawner.Environments.Add(root);
            var levels = game.CreateObject("Levels " + e);
            levels.Tag = "Levels";
            levels.SetActive(false);
            spawner.EnvironmentsLevels.Add(levels);
            for (var l = 1; l <= ContentLibrary.LevelsPerEnvironment; l++)
            {
                var level = game.CreateObject("Level " + l, levels.Transform);
                level.SetActive(false);
                if (e == chosenEnvironment && l == chosenLevel)
                {
                    chosen = level;
                }
            }
        }

        var parent = (chosen ?? game.CreateObject("Level")).Transform;
        var track = layout.Definition;
        var spawn = Place(game, parent, "SpawnPoint", layout, track.Spawn);
        spawn.Tag = "SpawnPoint";

        Stations(game, parent, layout, driving, keys);

        var watch = game.CreateObject("LimitWatch").AddComponent<LimitWatch>();
        watch.Banner = driving.SpeedLimitBanner;
        for (var i = 0; i < track.SpeedLimits.Length; i++)
        {
            var def = track.SpeedLimits[i];
            var limit = Trigger(game, parent, "SpeedLimit " + i, layout, def.At, new Vector3(7f, 6f, 6f));
            limit.AddComponent<SpeedLimitZone>();
            // The watch keeps the zone's collider together with its warning distance, so Trigger
            // has to leave a BoxCollider on the object it returns.
            watch.Limits.Add((limit.GetComponent<BoxCollider>()!, def.Warning));
            // The banner trigger lies the warning distance ahead of the limit along the track, so
            // the train meets the notice before the zone itself.
            var banner = Trigger(game, parent, "SpeedBanner " + i, layout, layout.Before(def.At, def.Warning), new Vector3(7f, 6f, 3f));
            banner.AddComponent<SpeedLimitBanner>().SpeedBanner = driving.SpeedLimitBanner;
        }

        for (var i = 0; i < track.DeadEnds.Length; i++)
        {
            Trigger(game, parent, "GameOver " + i, layout, track.DeadEnds[i], new Vector3(8f, 7f, 4f)).AddComponent<GameOverZone>();
        }

        for (var i = 0; i < track.Goals.Length; i++)
        {
            Trigger(game, parent, "Goal " + i, layout, track.Goals[i], new Vector3(8f, 7f, 4f)).AddComponent<GoalZone>();
        }

        foreach (var junction in layout.Junctions)
        {
            var arm = game.CreateObject("PointsArm", junction.Transform);
            arm.Transform.LocalPosition = new Vector3(-2.8f, 1.35f, -2f);
            arm.AddComponent<PointsIndicator>().Junction = junction;
            var renderer = arm.AddComponent<MeshRenderer>();
            // Junctions share one cached mesh. The bar runs from 0 to 1.8 along Z, which puts the
            // arm's pivot at one end, and the head from 1.7 to 2.1 overlaps it slightly so that no
            // gap shows.
            renderer.Mesh = MeshCache.Shared.GetOrAdd("points/arm", () => new MeshBuilder("points/arm")
                .Box(new Vector3(0f, 0f, 0.9f), new Vector3(0.25f, 0.25f, 1.8f), Theme.Gold)
                .Box(new Vector3(0f, 0f, 1.9f), new Vector3(0.6f, 0.35f, 0.4f), Theme.Gold)
                .Build());
            renderer.Material = new Material("PointsArm", Color.White);
            LineLamps(game, junction);
        }

        return spawner;
    }

    // Where the junction step is taught, as Desert 1 has none.
    private static LevelDefinition? FirstWithJunction(ContentLibrary content) =>
        content.Levels.FirstOrDefault(l => l.Track.Junctions.Length > 0);

    // The first run's prompts, in a panel of their own under the level title.
    private static void Tutorial(UiKit ui, Transform hud, bool lineOnly)
    {
        var coach = ui.Game.CreateObject("TutorialCoach").AddComponent<TutorialCoach>();
        coach.LineOnly = lineOnly;
        var panel = ui.Panel(hud, "TutorialPanel", Anchor.Top, new Vector2(0, 250), new Vector2(820, 72), Theme.PanelBack, 20f);
        panel.Outline = 3f;
        panel.OutlineColor = Theme.Gold;
        // The prompt lies over the play view, so it must not catch presses meant for what is
        // beneath it.
        panel.RaycastTarget = false;
        ui.Label(panel.Transform, "TutorialCaption", "TUTORIAL", 16f, Anchor.TopLeft, new Vector2(16, 4), new Vector2(200, 20), Theme.Gold, TextAlign.MiddleLeft);
        coach.Prompt = ui.Label(panel.Transform, "TutorialText", string.Empty, 22f, Anchor.Center, new Vector2(0, 8), new Vector2(790, 44), Theme.Text);
        coach.Panel = panel.GameObject;
    }

    // A post at the start of each line out of the junction, its lamp green where the points lead.
    private static void LineLamps(Game game, TrackJunction junction)
    {
        var lamps = junction.GameObject.AddComponent<LineLamps>();
        lamps.Junction = junction;
        var lines = new[] { junction.Alternative0, junction.Alternative1 };
        for (var i = 0; i < 2; i++)
        {
            // A junction may lack one of its lines. That index then gets no post, and its Open and
            // Closed entries are left as they were.
            if (lines[i] is not { } piece)
            {
                continue;
            }

            // The post hangs under the junction's parent and is placed in world space, so it does
            // not follow the junction's own transform.
            var post = game.CreateObject("LinePost " + i, junction.Transform.Parent);
            var at = piece.PositionAt(MathF.Min(14f, piece.Length));
            var side = i == 0 ? -3.2f : 3.2f;
            post.Transform.Position = at + Vector3.Transform(new Vector3(side, 0f, 0f), Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(piece.PositionAt(MathF.Min(15f, piece.Length)) - at), Vector3.UnitY)));
            var mast = post.AddComponent<MeshRenderer>();
            mast.Mesh = MeshCache.Shared.GetOrAdd("points/line-post", () => new MeshBuilder("points/line-post").Box(new Vector3(0f, 1.8f, 0f), new Vector3(0.25f, 3.6f, 0.25f), Color.FromHex("#2e2e33")).Build());
            mast.Material = new Material("LinePost", Color.White);
            // Both lamps hang at the same height on the post, so they are told apart by which of
            // the two is switched on.
            lamps.Open[i] = LineLamp(game, post.Transform, "LineOpen", Color.FromHex("#2aff5a"));
            lamps.Closed[i] = LineLamp(game, post.Transform, "LineClosed", Color.FromHex("#ff2a2a"));
        }
    }

    /// <summary>
    /// The mesh is cached under the name alone, so a name must keep one colour: a second call with
    /// the same name and another colour would get the first mesh back. The material is unlit, which
    /// keeps the lamp's colour free of scene lighting.
    /// </summary>
    private static GameObject LineLamp(Game game, Transform post, string name, Color colour)
    {
        var lamp = game.CreateObject(name, post);
        lamp.Transform.LocalPosition = new Vector3(0f, 3.9f, 0f);
        var renderer = lamp.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshCache.Shared.GetOrAdd("points/" + name, () => new MeshBuilder("points/" + name).Sphere(Vector3.Zero, 0.5f, colour).Build());
        renderer.Material = new Material(name, Color.White) { Lit = false };
        return lamp;
    }

    internal static GameObject Place(Game game, Transform parent, string name, TrackLayout layout, TrackSpot spot) =>
        TrackSide.Place(game, parent, name, layout, spot);

    /// <summary>
    /// Passes a foot of 0 to the track-side helper, so gameplay zones share one base height.
    /// </summary>
    internal static GameObject Trigger(Game game, Transform parent, string name, TrackLayout layout, TrackSpot spot, Vector3 size) =>
        TrackSide.Trigger(game, parent, name, layout, spot, size, foot: 0f);

    // The delivery message sliding in at the top, the fade of a served point and the parking bar.
    private static TrackSideScreen TrackSideScreen(UiKit ui, Transform canvas)
    {
        var fade = ui.FillNode(canvas, "PointFade");
        var shade = fade.AddComponent<Image>();
        shade.Color = Color.White;
        shade.RaycastTarget = false;
        var alpha = fade.AddComponent<TweenAlpha>();
        alpha.From = 0.6f;
        alpha.To = 0f;
        alpha.Duration = 1f;
        // The fade follows game time, so it stands still while the time scale is 0.
        alpha.IgnoreTimeScale = false;
        fade.SetActive(false);

        var progress = ui.Panel(canvas, "ProgressPanel", Anchor.Top, new Vector2(0, 214), new Vector2(860, 52), Theme.Shade, 24f);
        ui.Label(progress.Transform, "ProgressText", string.Empty, 22f, Anchor.Center, Vector2.Zero, new Vector2(840, 44), Theme.Text);
        var slide = progress.GameObject.AddComponent<TweenPosition>();
        // The panel starts at -80, above the top edge, and slides to 214, the same place it was
        // laid out at; change both numbers together.
        slide.From = new Vector2(0, -80);
        slide.To = new Vector2(0, 214);
        slide.Duration = 0.5f;
        progress.GameObject.SetActive(false);

        // Bar returns the inner fill, so the parent is taken to hide and hand over the whole bar
        // with its background.
        var bar = ui.Bar(canvas, "ParkingBar", Anchor.Top, new Vector2(0, 280), new Vector2(360, 22), Theme.Gold).Transform.Parent!.GameObject;
        bar.SetActive(false);
        return new TrackSideScreen(progress.GameObject, fade, null, bar);
    }

    /// <summary>The player's train as the scene built it: its cart, how it drives and the locomotive's size.</summary>
    internal sealed record TrainRig(PlayerCart Cart, TrainHandling Handling, BoundingBox Body);

    // A red frame round the screen, the health taken beside the bar, and a shake of the gauges' layer.
    private static void HitWarning(UiKit ui, Transform canvas, Transform hud, Transform gauges)
    {
        var warning = ui.Game.CreateObject("HitWarning").AddComponent<HitWarning>();
        // The fill is clear and just the 30-wide outline has colour, so the middle of the view
        // stays visible; with raycasts off, the full-screen panel does not block the controls.
        var flash = ui.Panel(canvas, "HitFlash", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear, 0f);
        flash.Outline = 30f;
        flash.OutlineColor = Theme.Danger;
        flash.RaycastTarget = false;
        warning.EdgeFlash = flash;
        warning.Amount = ui.Label(gauges, "HitAmount", "-25", 30f, Anchor.TopLeft, new Vector2(304, 50), new Vector2(80, 44), Theme.Danger, TextAlign.MiddleLeft);
        // This is the rect of the whole HUD layer, not of the gauges panel, although the amount
        // label sits in the gauges.
        warning.Shaken = hud.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Creates the widgets and stores them in the components that update them, then returns the
    /// HUD's root. The texts given here are starting values.
    /// </summary>
    private static Transform Hud(UiKit ui, Transform canvas, EnvironmentDefinition? environment, int levelNumber, WalletDisplay economy, CountDown clock, Health health, FuelManager fuel, LevelFlow helper)
    {
        var hud = ui.FillNode(canvas, "Hud").Transform;

        var time = ui.Panel(hud, "TimePanel", Anchor.TopLeft, new Vector2(20, 20), new Vector2(300, 72), Theme.Shade, 22f).Transform;
        ui.Icon(time, "ClockIcon", Shape.Clock, Anchor.Left, new Vector2(12, -6), new Vector2(44, 44), Color.White);
        clock.TextObj = ui.Label(time, "TimeText", "0:00.0", 36f, Anchor.TopLeft, new Vector2(66, 4), new Vector2(220, 44), Theme.Text, TextAlign.MiddleLeft);
        clock.TimeBar = ui.Bar(time, "TimeBar", Anchor.BottomLeft, new Vector2(66, -10), new Vector2(220, 14), Theme.Gold);

        var gauges = ui.Panel(hud, "Gauges", Anchor.TopLeft, new Vector2(20, 104), new Vector2(300, 96), Theme.Shade, 22f).Transform;
        ui.Icon(gauges, "FuelIcon", Shape.Fuel, Anchor.TopLeft, new Vector2(14, 10), new Vector2(34, 34), Theme.FuelColor);
        // The fuel display is split: the wallet component holds the bar and the percentage, while
        // FuelManager holds the empty-tank icon, which starts hidden.
        economy.FuelBar = ui.Bar(gauges, "FuelBar", Anchor.TopLeft, new Vector2(58, 18), new Vector2(160, 20), Theme.FuelColor);
        economy.FuelPercent = ui.Label(gauges, "FuelPercent", "100", 24f, Anchor.TopLeft, new Vector2(222, 10), new Vector2(48, 36), Theme.Text, TextAlign.MiddleRight);
        ui.Label(gauges, "FuelPercentSign", "%", 20f, Anchor.TopLeft, new Vector2(270, 10), new Vector2(24, 36), Theme.MutedText, TextAlign.MiddleLeft);
        ui.Icon(gauges, "HealthIcon", Shape.Heart, Anchor.TopLeft, new Vector2(14, 54), new Vector2(34, 34), Theme.Danger);
        health.Fill = ui.Bar(gauges, "HealthBar", Anchor.TopLeft, new Vector2(58, 62), new Vector2(220, 20), Theme.Danger);
        HitWarning(ui, canvas, hud, gauges);
        var empty = ui.Icon(hud, "FuelEmpty", Shape.Warning, Anchor.TopLeft, new Vector2(330, 110), new Vector2(48, 48), Theme.Gold);
        empty.GameObject.SetActive(false);
        fuel.Fuel = empty.GameObject;

        // The offset of -116 leaves room for the pause button, which is 76 wide and 20 from the
        // edge and so ends at 96, giving a gap of 20.
        var wallet = ui.Node(hud, "Wallet", Anchor.TopRight, new Vector2(-116, 20), new Vector2(360, 64)).Transform;
        var coins = ui.Panel(wallet, "Coins", Anchor.Right, new Vector2(-170, 0), new Vector2(180, 56), Theme.Shade, 28f).Transform;
        ui.Icon(coins, "Icon", Shape.Coin, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), Theme.Gold);
        economy.CoinsText = ui.Label(coins, "CoinsText", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(116, 48), Theme.Text, TextAlign.MiddleRight);
        var diamonds = ui.Panel(wallet, "Diamonds", Anchor.Right, Vector2.Zero, new Vector2(150, 56), Theme.Shade, 28f).Transform;
        ui.Icon(diamonds, "Icon", Shape.Diamond, Anchor.Left, new Vector2(8, 0), new Vector2(42, 42), Theme.Diamond);
        economy.DiamondsText = ui.Label(diamonds, "DiamondsText", "0", 28f, Anchor.Right, new Vector2(-16, 0), new Vector2(86, 48), Theme.Text, TextAlign.MiddleRight);

        ui.Button(hud, "Pause", string.Empty, Anchor.TopRight, new Vector2(-20, 18), new Vector2(76, 76), Theme.Neutral, helper.PauseBtnPressed, Shape.Pause);

        // The title falls back to Desert when there is no environment definition, while the level
        // number is shown as passed in.
        var mapName = environment?.Name ?? "Desert";
        // On a shade of its own: the snow's white sky would swallow white letters.
        var title = ui.Panel(hud, "LevelTitlePanel", Anchor.Top, new Vector2(0, 26), new Vector2(320, 52), Theme.Shade, 26f);
        title.RaycastTarget = false;
        ui.Label(title.Transform, "LevelTitle", $"{mapName.ToUpperInvariant()} · LEVEL {levelNumber}", 26f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
        return hud;
    }
}
