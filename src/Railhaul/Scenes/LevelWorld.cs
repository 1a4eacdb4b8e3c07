using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Platform.UI;
using Railhaul.Scenery;
using Railhaul.State;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The 3D surroundings of a level: the sun, the sky, the laid track, and the land round it (terrain, props and
/// landmarks) merged into chunks with a near and a far mesh each, built once per level file and shared.
/// </summary>
public static class LevelWorld
{
    /// <summary>The look of the track the trains run on; its gauge is the models'.</summary>
    public static readonly TrackStyle Track = new() { Gauge = TrainModels.Gauge };

    /// <summary>How high above the track's line the rail tops lie, where the trains' wheels stand.</summary>
    public static float RailTop => Track.Ballast.Z + Track.SleeperSize.Y + Track.RailSize.Y;

    private static readonly Color Concrete = Color.FromHex("#b9b4aa");
    private static readonly Color Post = Color.FromHex("#5d6470");

    /// <summary>How high above the track's line a train's shadow lies: just over the sleepers.</summary>
    public static float ShadowHeight => Track.Ballast.Z + Track.SleeperSize.Y + 0.02f;

    /// <summary>The sun's direction: low enough from the side that hills and boxes show their shape.</summary>
    public static readonly Vector3 SunAngles = new(42f, -35f, 0f);

    /// <summary>How far from the spawn the cameras stand when a level opens.</summary>
    public const float CameraReach = 40f;

    /// <summary>Chunks nearer than this to the camera show their full detail.</summary>
    public const float DetailDistance = 90f;

    /// <summary>
    /// The level's world; its land comes from the cache or from a build on worker threads, in which case the stream
    /// that puts it in is returned: call <see cref="SceneryStream.ShowNear"/> once the scene is built.
    /// </summary>
    public static SceneryStream? Build(Game game, EnvironmentDefinition? environment, TrackLayout track, string key)
    {
        var sun = game.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = SunAngles;
        var light = sun.AddComponent<Light>();
        // Sun and sky light add to a little under white on level ground, so bright snow and sand keep their shading.
        light.Color = (environment?.Sun ?? Color.White).Scale(0.72f);
        light.Ambient = new Color(0.44f, 0.46f, 0.52f);

        var world = game.CreateObject("World");
        var bed = world.AddComponent<MeshRenderer>();
        bed.Material = new Material("World", Color.White);

        // The land's build starts first, so the workers have it while the rest of the scene is made.
        var scenery = Scenery(game, world.Transform, environment, track, key, light.Direction);
        var bedKey = "world/" + key + "/track";
        if (scenery is null || MeshCache.Shared.TryGet(bedKey, out _))
        {
            bed.Mesh = MeshCache.Shared.GetOrAdd(bedKey, () => track.BuildMesh(Track));
        }
        else
        {
            // Laid by a worker beside the land, unless the stream needs it before one ran.
            var laying = new Lazy<Mesh>(() => track.BuildMesh(Track), LazyThreadSafetyMode.ExecutionAndPublication);
            _ = Task.Run(() => laying.Value);
            scenery.Bed = bed;
            scenery.Laying = (laying, bedKey);
        }

        Birds(game, track, environment);
        var sky = game.CreateObject("Sky");
        var dome = sky.AddComponent<MeshRenderer>();
        dome.Mesh = MeshCache.Shared.GetOrAdd("sky/" + (environment?.Key ?? "none"), () => SkyDome.Build(environment?.Sky.Top ?? Color.FromHex("#5a9fd8"), environment?.Sky.Horizon ?? Color.FromHex("#9fd3f0")));
        dome.Material = new Material("Sky", Color.White) { Lit = false, Fogged = false };
        sky.Transform.LocalScale = new Vector3(SkyRadius(environment));
        sky.AddComponent<SkyDome>();
        return scenery;
    }

    /// <summary>The static world of a level built afresh, off any game: the track bed, then each chunk's full and coarse mesh.</summary>
    internal static List<Mesh> BuildMeshes(EnvironmentDefinition? environment, TrackLayout track, Vector3 sun)
    {
        var meshes = new List<Mesh> { track.BuildMesh(Track) };
        foreach (var (near, far) in LevelScenery.Plan(environment, track).Build("world/fresh", RailTop, sun))
        {
            meshes.Add(near);
            meshes.Add(far);
        }

        return meshes;
    }

    /// <summary>Exhaust from the locomotive's roof, spray from its wheels at speed and sparks from them under hard braking.</summary>
    public static void Life(Game game, TrackCart cart, BoundingBox body, int environment)
    {
        var top = new Vector3(0f, RailTop + body.Max.Y + 0.2f, body.Center.Z + (body.Size.Z * 0.2f));

        // Short-lived, so what the train leaves behind has faded before the chasing camera reaches it.
        Emitter(game, cart, "Exhaust", PuffKind.Smoke, top, Color.FromHex("#6a6e75"), 10, 1.1f, 0.5f, 1.8f, 2.6f);
        var dust = environment switch { 2 => Color.FromHex("#9c8a60"), 3 => Color.FromHex("#f6f9fc"), _ => Color.FromHex("#dcb982") };
        Emitter(game, cart, "Spray", PuffKind.Spray, new Vector3(0f, 0.5f, body.Min.Z), dust, 10, 0.9f, 0.8f, 2.4f, 0.6f);
        Emitter(game, cart, "Sparks", PuffKind.Sparks, new Vector3(0f, RailTop, body.Max.Z - 1.5f), Color.FromHex("#ffb347"), 10, 0.35f, 0.18f, 0.05f, -1f);
    }

    private static void Emitter(Game game, TrackCart cart, string name, PuffKind kind, Vector3 source, Color colour, int count, float life, float start, float end, float rise)
    {
        var puffs = game.CreateObject(name, cart.Transform).AddComponent<Puffs>();
        puffs.Kind = kind;
        puffs.Cart = cart;
        puffs.Source = source;
        puffs.Colour = colour;
        puffs.Count = count;
        puffs.Life = life;
        puffs.StartSize = start;
        puffs.EndSize = end;
        puffs.Rise = rise;
    }

    // A few flocks wheeling over the line, each one mesh turning about its own middle.
    private static void Birds(Game game, TrackLayout track, EnvironmentDefinition? environment)
    {
        var random = new Random(track.Pieces.Count + 3);
        var mesh = MeshCache.Shared.GetOrAdd("birds/" + (environment?.Key ?? "none"), () => Flock(random, environment?.Key == "snow" ? Color.FromHex("#3a3f47") : Color.FromHex("#2a2622")));
        var pieces = track.Pieces;
        for (var i = 0; i < 3 && pieces.Count > 0; i++)
        {
            // Over the middle of a piece picked from a fixed spread, so the flocks land the same each run.
            var piece = pieces[(i * 7919 + 11) % pieces.Count];
            var over = piece.PositionAt(piece.Length * 0.5f);
            var pivot = game.CreateObject("Birds " + i);
            pivot.Transform.Position = over + new Vector3(0f, 22f + (i * 6f), 0f);
            pivot.AddComponent<AxisRotator>().Axis = new Vector3(0f, i % 2 == 0 ? 14f : -18f, 0f);
            var flock = game.CreateObject("Flock", pivot.Transform).AddComponent<MeshRenderer>();
            flock.Transform.LocalPosition = new Vector3(28f + (i * 6f), 0f, 0f);
            flock.Mesh = mesh;
            flock.Material = new Material("Birds", Color.White);
        }
    }

    private static Mesh Flock(Random random, Color colour)
    {
        var b = new MeshBuilder("birds");
        for (var i = 0; i < 7; i++)
        {
            var at = new Vector3((random.NextSingle() - 0.5f) * 8f, (random.NextSingle() - 0.5f) * 3f, (random.NextSingle() - 0.5f) * 8f);
            foreach (var side in new[] { -1f, 1f })
            {
                var wing = Matrix4x4.CreateRotationZ(side * 0.35f) * Matrix4x4.CreateTranslation(at + new Vector3(side * 0.45f, 0f, 0f));
                b.Box(Vector3.Zero, new Vector3(0.9f, 0.05f, 0.3f), colour, wing);
            }
        }

        return b.Build();
    }

    /// <summary>The sky dome's radius: just inside the far plane, where the fog is whole.</summary>
    public static float SkyRadius(EnvironmentDefinition? environment) => (environment?.Fog.Far ?? 400f) * 0.97f;

    // The level's chunks: kept in the mesh cache under numbered keys once built, else built off the game's thread.
    private static SceneryStream? Scenery(Game game, Transform world, EnvironmentDefinition? environment, TrackLayout track, string key, Vector3 sun)
    {
        var material = new Material("Scenery", Color.White);
        var cache = MeshCache.Shared;
        var prefix = "world/" + key;
        if (cache.Contains(prefix + "/" + SceneryStream.WholeLand))
        {
            for (var i = 0; cache.TryGet($"{prefix}/{i}/near", out var near) && cache.TryGet($"{prefix}/{i}/far", out var far); i++)
            {
                if (near.TriangleCount > 0 || far.TriangleCount > 0)
                {
                    SceneryStream.Place(game, world, "Scenery " + i, near, far, material, DetailDistance);
                }
            }

            return null;
        }

        // The recording reads the track's pieces and junctions; their places are worked out here first, so the
        // worker only ever reads them.
        foreach (var piece in track.Pieces)
        {
            _ = piece.Transform.LocalToWorld;
        }

        foreach (var junction in track.Junctions)
        {
            _ = junction.Transform.LocalToWorld;
        }

        var spawn = track.Position(track.Definition.Spawn);
        var stream = world.GameObject.AddComponent<SceneryStream>();
        stream.Parent = world;
        stream.Material = material;
        stream.Origin = new Vector2(spawn.X, spawn.Z);
        // A chunk is in sight while any of it lies within the camera's far plane (the fog's end and a little); the
        // chase camera starts a little behind the spawn.
        stream.Sight = (environment?.Fog.Far ?? 400f) + 5f + (LevelScenery.ChunkSize * 0.71f) + CameraReach;
        stream.DetailDistance = DetailDistance;
        stream.CacheKey = prefix;
        stream.Chunks = new ChunkBuild(cancel => LevelScenery.Plan(environment, track).Record(prefix, RailTop, sun, cancel), stream.Origin, Math.Clamp(System.Environment.ProcessorCount / 2, 1, 6));
        return stream;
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

        // Past the fog's end everything is the sky's colour: drawing it would cost and show nothing.
        camera.Far = camera.FogDistance + 5f;
        return camera;
    }
}
