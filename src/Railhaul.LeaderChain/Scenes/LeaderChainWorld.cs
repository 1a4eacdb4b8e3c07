/*
 * Makes the scenery and models as objects with renderers, colliders and bodies, to which the scene
 * builders add the components that give them behaviour. Meshes come from the cache under a text
 * key, so objects with the same key share one mesh. Colours are built into the mesh and the
 * renderer's tint stays white. Models have their origin at ground level, y = 0, and face along
 * positive z; touches are reported through trigger colliders.
 */
using System.Collections.Immutable;
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Rendering;

namespace Railhaul.LeaderChain.Scenes;

/// <summary>The pieces both leader-chain scenes are made of: the field, the leader, follower and breaking-force models, sun and camera.</summary>
public static class LeaderChainWorld
{
    /// <summary>
    /// The square is centred on the origin, so it runs from -30 to 30 on x and z. The grid lines
    /// are placed by fixed tens and do not spread with this value, and the scene's follower range
    /// of 24 is a separate number too.
    /// </summary>
    public const float FieldSize = 60f;

    /// <summary>
    /// Indexed by leader number, so it needs at least LeaderChainNetScene.Leaders entries. Each
    /// colour leads to its own leader mesh and indicator mesh in the cache.
    /// </summary>
    public static readonly ImmutableArray<Color> PlayerColors =
    [
        Color.FromHex("#f29a2e"), Color.FromHex("#3b82c4"), Color.FromHex("#d2463c"), Color.FromHex("#3fa34d"),
    ];

    private static readonly Color Grass = Color.FromHex("#6fae5a");
    private static readonly Color Line = Color.FromHex("#e8efe0");
    private static readonly Color FollowerColor = Color.FromHex("#f4e9c8");
    private static readonly Color LinkColor = Color.FromHex("#ffc83d");
    private static readonly Color ForceColor = Color.FromHex("#8e44ad");

    public static void Field(Game game, MeshCache meshes)
    {
        var sun = game.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        sun.AddComponent<Light>();
        var mesh = meshes.GetOrAdd("leaderchain/field", static () =>
        {
            var b = new MeshBuilder("leaderchain/field");
            b.Box(new Vector3(0f, -0.1f, 0f), new Vector3(FieldSize, 0.2f, FieldSize), Grass);
            // Seven lines each way, 10 apart from -30 to 30. They lie from y = 0 to 0.02, just
            // above the grass, so the two surfaces do not coincide; the outermost pairs run inside
            // the border walls.
            for (var i = -3; i <= 3; i++)
            {
                b.Box(new Vector3(i * 10f, 0.01f, 0f), new Vector3(0.15f, 0.02f, FieldSize - 2f), Line);
                b.Box(new Vector3(0f, 0.01f, i * 10f), new Vector3(FieldSize - 2f, 0.02f, 0.15f), Line);
            }

            // The walls are centred on the edge at 30 and are 0.6 thick, so their inner faces
            // stand at 29.7. They are only drawn: no collider is added to the field.
            var edge = FieldSize / 2f;
            b.Box(new Vector3(0f, 0.4f, edge), new Vector3(FieldSize, 0.8f, 0.6f), Color.FromHex("#5d6b82"));
            b.Box(new Vector3(0f, 0.4f, -edge), new Vector3(FieldSize, 0.8f, 0.6f), Color.FromHex("#5d6b82"));
            b.Box(new Vector3(edge, 0.4f, 0f), new Vector3(0.6f, 0.8f, FieldSize), Color.FromHex("#5d6b82"));
            b.Box(new Vector3(-edge, 0.4f, 0f), new Vector3(0.6f, 0.8f, FieldSize), Color.FromHex("#5d6b82"));
            return b.Build();
        });
        Render(game.CreateObject("Field"), mesh, Color.White);
    }

    public static Camera Camera(Game game, string name)
    {
        var camera = game.CreateObject(name).AddComponent<Camera>();
        camera.ClearColor = Color.FromHex("#9fd3f0");
        // The position must be set before LookAt, which works out the direction from it.
        camera.Transform.Position = new Vector3(0f, 14f, -22f);
        camera.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    /// <summary>A leader: a body with a pointed nose, a trigger around it, and a marker over the end of its chain.</summary>
    public static GameObject Leader(Game game, MeshCache meshes, string name, Color color, Vector3 at, out Transform indicator)
    {
        var go = game.CreateObject(name);
        go.Transform.Position = at;
        // The colour is part of the key because it is part of the mesh; with one key for all, each
        // leader would show the first one's colour. The cone is turned a quarter about x so that
        // the nose points forward along z instead of up.
        var key = "leaderchain/leader/" + color;
        Render(go, meshes.GetOrAdd(key, () => new MeshBuilder(key)
            .Box(new Vector3(0f, 0.55f, -0.1f), new Vector3(1.1f, 0.8f, 1.5f), color)
            .Cone(new Vector3(0f, 0.55f, 0.65f), 0.45f, 0.8f, 10, color.Scale(0.85f), Matrix4x4.CreateRotationX(MathF.PI / 2f, new Vector3(0f, 0.55f, 0.65f)))
            .Sphere(new Vector3(0f, 1.2f, -0.2f), 0.3f, Color.White)
            .Build()), Color.White);
        // The radius is wider than the body so that followers are caught a little early: with a
        // follower's trigger of 0.5 at the same height, the two touch once their centres are 1.4
        // apart.
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.9f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        // Kinematic, so physics does not push the leader about; a follower's body is left at its
        // default.
        go.AddComponent<ChainBody>().IsKinematic = true;
        // The marker is an object of its own, not a child, so it does not move with the leader. It
        // is given no position here; whoever receives the indicator must place it. Its cone is
        // turned half round to point down.
        var marker = game.CreateObject(name + " Indicator");
        Render(marker, meshes.GetOrAdd("leaderchain/indicator/" + color, () => new MeshBuilder("indicator")
            .Cone(new Vector3(0f, 0.6f, 0f), 0.25f, 0.5f, 8, color, Matrix4x4.CreateRotationX(MathF.PI, new Vector3(0f, 0.85f, 0f)))
            .Build()), Color.White);
        indicator = marker.Transform;
        return go;
    }

    /// <summary>A follower: a ball with its link bar (shown while bonded) and its health label.</summary>
    public static GameObject Follower(Game game, MeshCache meshes, string name, Vector3 at, out GameObject link, out WorldLabel hp)
    {
        var go = game.CreateObject(name);
        go.Transform.Position = at;
        // The breaking forces compare this tag before they look for a follower component, so a
        // follower without it would be ignored.
        go.Tag = "Follower";
        Render(go, meshes.GetOrAdd("leaderchain/follower", static () => new MeshBuilder("follower")
            .Sphere(new Vector3(0f, 0.5f, 0f), 0.5f, FollowerColor, 10, 6)
            .Build()), Color.White);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        go.AddComponent<ChainBody>();
        // A child of the follower, so the bar moves and turns with it. It reaches from z = 0.4,
        // just inside the ball, to 1.4 in front.
        link = game.CreateObject("Link", go.Transform);
        Render(link, meshes.GetOrAdd("leaderchain/link", static () => new MeshBuilder("link")
            .Box(new Vector3(0f, 0.5f, 0.9f), new Vector3(0.12f, 0.12f, 1.0f), LinkColor)
            .Build()), Color.White);
        // A new follower has no bond, so the bar starts hidden; the follower component shows it
        // when a bond is made.
        link.SetActive(false);
        hp = go.AddComponent<WorldLabel>();
        return go;
    }

    public static GameObject BreakingForce(Game game, MeshCache meshes, string name, Vector3 at)
    {
        var go = game.CreateObject(name);
        go.Transform.Position = at;
        Render(go, meshes.GetOrAdd("leaderchain/force", static () => new MeshBuilder("force")
            .Box(new Vector3(0f, 0.75f, 0f), new Vector3(3f, 1.5f, 0.6f), ForceColor)
            .Build()), Color.White);
        // The collider repeats the size and centre of the drawn box, so change both together or
        // touches will not match what is seen.
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 1.5f, 0.6f);
        box.Center = new Vector3(0f, 0.75f, 0f);
        return go;
    }

    /// <summary>
    /// The mesh may be shared, but each object gets its own material, named after it.
    /// </summary>
    private static void Render(GameObject go, Mesh mesh, Color tint)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(go.Name, tint);
    }
}
