using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The 3D surroundings of a level: sun, ground, the laid track with its stations, signs and goal, and scenery kept
/// off the line; all static parts merge into one mesh, built once per level file and shared.
/// </summary>
public static class LevelWorld
{
    /// <summary>The look of the track the trains run on; its gauge is the models'.</summary>
    public static readonly TrackStyle Track = new() { Gauge = TrainModels.Gauge };

    /// <summary>How high above the track's line the rail tops lie, where the trains' wheels stand.</summary>
    public static float RailTop => Track.Ballast.Z + Track.SleeperSize.Y + Track.RailSize.Y;

    // Scenery stands at least this far from the centre of any track.
    private const float Clearance = 9f;

    private static readonly Color Wood = Color.FromHex("#6b4a32");
    private static readonly Color Concrete = Color.FromHex("#b9b4aa");
    private static readonly Color Post = Color.FromHex("#5d6470");
    private static readonly Color SignRed = Color.FromHex("#d2463c");
    private static readonly Color Paint = Color.FromHex("#f4f1ea");
    private static readonly Color Buffer = Color.FromHex("#c8322a");

    public static void Build(Game game, EnvironmentDefinition? environment, TrackLayout track, string key)
    {
        var sun = game.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = environment?.Sun ?? Color.White;

        var mesh = MeshCache.Shared.GetOrAdd("world/" + key, () => BuildMesh(environment, track));
        var world = game.CreateObject("World");
        var renderer = world.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("World", Color.White);
    }

    /// <summary>How far to the right of the line the depot's siding lies, beside the spawn.</summary>
    public const float SidingOffset = 6.5f;

    /// <summary>
    /// The five level vehicles (shunters shaped like the first five trains) on a siding beside the spawn, all off;
    /// the returned <see cref="OnTexture"/> switches on the one of the level's pair and dresses its body.
    /// </summary>
    public static OnTexture Vehicles(Game game, ContentLibrary content, TrackLayout track)
    {
        var depot = game.CreateObject("LevelVehicles");
        var spawn = track.Definition.Spawn;
        var rotation = track.Rotation(spawn);
        depot.Transform.Position = track.Position(spawn) + Vector3.Transform(new Vector3(SidingOffset, 0f, 0f), rotation);
        depot.Transform.Rotation = rotation;
        var siding = depot.AddComponent<MeshRenderer>();
        siding.Mesh = MeshCache.Shared.GetOrAdd("depot/siding", () => new MeshBuilder("depot/siding")
            .Box(new Vector3(0f, 0.15f, 0f), new Vector3(3.4f, 0.3f, 26f), Concrete)
            .Box(new Vector3(-TrainModels.Gauge / 2f, RailTop - 0.08f, 0f), new Vector3(0.16f, 0.16f, 26f), Post)
            .Box(new Vector3(TrainModels.Gauge / 2f, RailTop - 0.08f, 0f), new Vector3(0.16f, 0.16f, 26f), Post)
            .Build());
        siding.Material = new Material("Siding", Color.White);

        var dresser = game.CreateObject("OnTexture").AddComponent<OnTexture>();
        dresser.Mats.AddRange(content.Trains.Select(TrainModels.Livery));
        var lists = new[] { dresser.T1, dresser.T2, dresser.T3, dresser.T4, dresser.T5 };
        for (var i = 0; i < lists.Length && i < content.Trains.Length; i++)
        {
            var vehicle = TrainModels.Spawn(game, content.Trains[i], depot.Transform);
            vehicle.Name = "Vehicle " + (i + 1);
            vehicle.Transform.LocalPosition = new Vector3(0f, RailTop, 0f);
            vehicle.SetActive(false);
            dresser.Vehicles.Add(vehicle);
            lists[i].Add(vehicle.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!);
        }

        return dresser;
    }

    /// <summary>
    /// The level switcher of the scene and, where the level has them, its cut-scene zones with the cut scene they
    /// show: letterbox bars and a caption over a camera swinging round the train; its end starts the clock again.
    /// </summary>
    /// <param name="spawner">Its environment roots and level containers are the ones the level switcher turns on.</param>
    /// <param name="hud">The driving screen, hidden while the cut scene runs.</param>
    public static GameLevels CutScenes(Game game, EnvironmentDefinition? environment, UiKit ui, Transform canvas, TrackLayout track, Transform train, SpawnPoints spawner, GameObject? hud)
    {
        var holder = game.CreateObject("GameLevels");
        holder.SetActive(false);
        var levels = holder.AddComponent<GameLevels>();
        levels.Environments.AddRange(spawner.Environments);
        var e = Math.Clamp(game.Registry.Require<Progress>().Environment, 1, spawner.EnvironmentsLevels.Count) - 1;
        if (e >= 0 && spawner.EnvironmentsLevels[e].Transform is { } container)
        {
            for (var i = 0; i < container.ChildCount; i++)
            {
                levels.Levels.Add(container.GetChild(i).GameObject);
            }
        }

        holder.SetActive(true);
        var spots = track.Definition.CutScenes;
        if (spots.IsEmpty)
        {
            return levels;
        }

        var covers = new List<GameObject>();
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            if (canvas.GetChild(i).GameObject is { } part && part != hud)
            {
                covers.Add(part);
            }
        }

        var scene = ui.FillNode(canvas, "CutScene");
        foreach (var (name, anchor) in new[] { ("BarTop", Anchor.Top), ("BarBottom", Anchor.Bottom) })
        {
            ui.Panel(scene.Transform, name, anchor, Vector2.Zero, new Vector2(1280, 96), Color.Black, 0f).RaycastTarget = false;
        }

        ui.Label(scene.Transform, "CutSceneCaption", "THE LAST STRETCH", 34f, Anchor.Bottom, new Vector2(0, -28), new Vector2(900, 44), Theme.Gold);
        var view = AddCamera(game, environment, "CutSceneCamera");
        view.Depth = 10f;
        view.GameObject.SetActive(false);
        var show = scene.AddComponent<CutSceneShow>();
        show.View = view.GameObject;
        show.Target = train;
        show.Levels = levels;
        show.Covers = covers;
        scene.SetActive(false);

        var parent = game.CreateObject("CutSceneZones").Transform;
        for (var i = 0; i < spots.Length; i++)
        {
            var zone = GamePlayScene.Trigger(game, parent, "CutSceneZone " + i, track, spots[i], new Vector3(8f, 7f, 4f)).AddComponent<CutSceneGoal>();
            zone.CutScene = scene;
            zone.GameUI = hud;
        }

        return levels;
    }

    /// <summary>A camera dressed for the environment: its sky colour and fog.</summary>
    public static Camera AddCamera(Game game, EnvironmentDefinition? environment, string name)
    {
        var camera = game.CreateObject(name).AddComponent<Camera>();
        camera.ClearColor = environment?.Sky.Horizon ?? Color.FromHex("#9fd3f0");
        camera.FogDistance = environment?.Fog.Far ?? 400f;
        camera.Far = MathF.Max(camera.Far, camera.FogDistance + 50f);
        return camera;
    }

    /// <summary>The static world of a level as one mesh, built afresh; <see cref="Build"/> shares it through the cache.</summary>
    internal static Mesh BuildMesh(EnvironmentDefinition? environment, TrackLayout track)
    {
        var ground = environment?.Ground ?? Color.FromHex("#d9b36c");
        var (min, max) = track.Bounds();
        var centre = (min + max) * 0.5f;
        var span = MathF.Max(max.X - min.X, max.Z - min.Z) + 500f;

        var b = new MeshBuilder("world");
        b.Plane(new Vector3(centre.X, -0.02f, centre.Z), new Vector2(span, span), ground);
        track.AddMesh(b, Track);
        Furniture(b, track);
        Scenery(b, environment, ground, track, min, max);
        return b.Build();
    }

    // Stations at the stops, signs at the speed limits, an arch over each goal and buffers where a line ends.
    private static void Furniture(MeshBuilder b, TrackLayout track)
    {
        foreach (var stop in track.Definition.Stops)
        {
            var at = Place(track, stop.At);
            b.Box(new Vector3(4.2f, 0.45f, 0f), new Vector3(3.2f, 0.9f, 30f), Concrete, at);
            b.Box(new Vector3(5.3f, 2.2f, 4f), new Vector3(2.6f, 2.6f, 6f), Paint, at);
            b.Box(new Vector3(5.3f, 3.65f, 4f), new Vector3(3.2f, 0.3f, 7f), SignRed, at);
            Sign(b, at, 3.2f, Theme.Secondary.Scale(0.9f));
        }

        foreach (var limit in track.Definition.SpeedLimits)
        {
            Sign(b, Place(track, limit.At), 3.4f, SignRed);
            Sign(b, Place(track, track.Before(limit.At, limit.Warning)), 3.4f, Theme.Gold);
        }

        foreach (var goal in track.Definition.Goals)
        {
            var at = Place(track, goal);
            foreach (var side in new[] { -1f, 1f })
            {
                b.Box(new Vector3(side * 3.6f, 3f, 0f), new Vector3(0.5f, 6f, 0.5f), Post, at);
            }

            b.Box(new Vector3(0f, 6.2f, 0f), new Vector3(7.8f, 0.9f, 0.4f), Theme.Success, at);
            for (var i = 0; i < 8; i++)
            {
                b.Box(new Vector3(-3.15f + (i * 0.9f), 6.2f, -0.22f), new Vector3(0.45f, 0.45f, 0.05f), i % 2 == 0 ? Paint : Color.Black, at);
            }
        }

        var defs = track.Definition.Pieces;
        for (var i = 0; i < defs.Length; i++)
        {
            var continued = defs[i].Next >= 0 || defs.Any(p => p.After == i);
            if (!continued)
            {
                var piece = track.Pieces[i];
                var end = Matrix4x4.CreateFromQuaternion(piece.RotationAt(piece.Length)) * Matrix4x4.CreateTranslation(piece.PositionAt(piece.Length));
                b.Box(new Vector3(0f, 0.9f, 1.2f), new Vector3(2.6f, 1.2f, 0.8f), Buffer, end);
                b.Box(new Vector3(0f, 0.4f, 1.9f), new Vector3(2.2f, 0.8f, 1.2f), Wood, end);
            }
        }

        foreach (var junction in track.Junctions)
        {
            var at = Matrix4x4.CreateFromQuaternion(junction.Transform.Rotation) * Matrix4x4.CreateTranslation(junction.Transform.Position);
            b.Box(new Vector3(-2.8f, 0.6f, -2f), new Vector3(0.8f, 1.2f, 0.8f), Post, at);
        }
    }

    // A post with a board on the right of the line, facing the driver.
    private static void Sign(MeshBuilder b, Matrix4x4 at, float side, Color board)
    {
        b.Box(new Vector3(side, 1.6f, 0f), new Vector3(0.18f, 3.2f, 0.18f), Post, at);
        b.Cylinder(Vector3.Zero, 0.75f, 0.12f, 16, board, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side, 3.4f, -0.1f) * at);
        b.Cylinder(Vector3.Zero, 0.55f, 0.14f, 16, Paint, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side, 3.4f, -0.12f) * at);
    }

    private static Matrix4x4 Place(TrackLayout track, TrackSpot spot) =>
        Matrix4x4.CreateFromQuaternion(track.Rotation(spot)) * Matrix4x4.CreateTranslation(track.Position(spot));

    // Props scattered round the track from a fixed seed, never on or beside the line.
    private static void Scenery(MeshBuilder b, EnvironmentDefinition? environment, Color ground, TrackLayout track, Vector3 min, Vector3 max)
    {
        var random = new Random(7);
        var kinds = environment?.Scenery.Select(s => s.Kind).ToArray() ?? new[] { SceneryKind.Rock };
        var area = (max.X - min.X + 240f) * (max.Z - min.Z + 240f);
        var count = (int)Math.Clamp(area / 900f, 120f, 420f);
        for (var placed = 0; placed < count;)
        {
            var at = new Vector3(min.X - 120f + (random.NextSingle() * (max.X - min.X + 240f)), 0f, min.Z - 120f + (random.NextSingle() * (max.Z - min.Z + 240f)));
            var size = 0.7f + (random.NextSingle() * 0.8f);
            var kind = kinds[random.Next(kinds.Length)];
            placed++;
            var reach = Clearance + (kind is SceneryKind.Dune ? 6f * size : 0f);
            if (track.IsNear(at, reach))
            {
                continue;
            }

            AddProp(b, kind, at, size, ground);
        }
    }

    private static void AddProp(MeshBuilder b, SceneryKind kind, Vector3 at, float s, Color ground)
    {
        switch (kind)
        {
            case SceneryKind.Cactus:
                b.Cylinder(at + new Vector3(0f, 2f * s, 0f), 0.35f * s, 4f * s, 8, Color.FromHex("#4f8a3c"));
                b.Cylinder(at + new Vector3(0.7f * s, 2.4f * s, 0f), 0.25f * s, 1.6f * s, 8, Color.FromHex("#4f8a3c"));
                break;
            case SceneryKind.Palm:
            case SceneryKind.Fern:
            case SceneryKind.Bush:
                b.Cylinder(at + new Vector3(0f, 1.5f * s, 0f), 0.25f * s, 3f * s, 6, Color.FromHex("#7a5a3a"));
                b.Sphere(at + new Vector3(0f, 3.5f * s, 0f), 1.6f * s, Color.FromHex("#2f7d3a"), 8, 6);
                break;
            case SceneryKind.Pine:
                b.Cylinder(at + new Vector3(0f, 0.8f * s, 0f), 0.25f * s, 1.6f * s, 6, Wood);
                b.Cone(at + new Vector3(0f, 1.4f * s, 0f), 1.6f * s, 4.5f * s, 8, Color.FromHex("#2d5a3d"));
                break;
            case SceneryKind.Dune:
                b.Sphere(at + new Vector3(0f, -2f * s, 0f), 6f * s, ground.Scale(0.92f), 10, 6);
                break;
            case SceneryKind.Drift:
                b.Sphere(at + new Vector3(0f, -1f * s, 0f), 3f * s, Color.FromHex("#f4f7fb"), 8, 5);
                break;
            default:
                b.Sphere(at + new Vector3(0f, 0.4f * s, 0f), 1.1f * s, Color.FromHex("#8c8377"), 6, 4);
                break;
        }
    }
}
