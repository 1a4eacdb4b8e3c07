using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenes;

/// <summary>The 3D surroundings of a level: camera, sun, ground and scenery, merged into few meshes.</summary>
public static class LevelWorld
{
    public static void Build(Game game, EnvironmentDefinition? environment)
    {
        var ground = environment?.Ground ?? Color.FromHex("#d9b36c");
        var sky = environment?.Sky.Horizon ?? Color.FromHex("#9fd3f0");

        var cameraObject = game.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 9f, -18f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 12f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = sky;
        camera.FogDistance = environment?.Fog.Far ?? 400f;

        var sun = game.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = environment?.Sun ?? Color.White;

        var mesh = MeshCache.Shared.GetOrAdd("world/" + (environment?.Key ?? "default"), () => Scenery(ground, environment));
        var world = game.CreateObject("World");
        var renderer = world.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("World", Color.White);
    }

    // Ground, a straight bed of track and scenery scattered on both sides from a fixed seed.
    private static Mesh Scenery(Color ground, EnvironmentDefinition? environment)
    {
        var b = new MeshBuilder("world");
        b.Plane(Vector3.Zero, new Vector2(600f, 600f), ground);
        b.Box(new Vector3(0f, 0.1f, 60f), new Vector3(4f, 0.2f, 320f), ground.Scale(0.7f));
        for (var z = -100f; z < 220f; z += 1.2f)
        {
            b.Box(new Vector3(0f, 0.25f, z), new Vector3(3.2f, 0.15f, 0.35f), Color.FromHex("#6b4a32"));
        }

        b.Box(new Vector3(-0.75f, 0.42f, 60f), new Vector3(0.12f, 0.18f, 320f), Color.FromHex("#8a8f96"));
        b.Box(new Vector3(0.75f, 0.42f, 60f), new Vector3(0.12f, 0.18f, 320f), Color.FromHex("#8a8f96"));

        var random = new Random(7);
        var kinds = environment?.Scenery.Select(s => s.Kind).ToArray() ?? new[] { SceneryKind.Rock };
        for (var i = 0; i < 140; i++)
        {
            var side = random.Next(2) == 0 ? -1f : 1f;
            var x = side * (8f + (random.NextSingle() * 90f));
            var z = -60f + (random.NextSingle() * 300f);
            var kind = kinds[random.Next(kinds.Length)];
            AddProp(b, kind, new Vector3(x, 0f, z), 0.7f + (random.NextSingle() * 0.8f), ground);
        }

        return b.Build();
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
                b.Cylinder(at + new Vector3(0f, 0.8f * s, 0f), 0.25f * s, 1.6f * s, 6, Color.FromHex("#6b4a32"));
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
