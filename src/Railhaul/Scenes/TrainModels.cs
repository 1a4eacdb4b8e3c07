using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Scenery;

namespace Railhaul.Scenes;

/// <summary>
/// The trains as low-poly models built in code, one mesh per material, shared through <see cref="MeshCache.Shared"/>.
/// A model stands on the rails with its wheels at y = 0, centred on x, its front towards +z; the rails lie
/// <see cref="Gauge"/> apart.
/// </summary>
public static class TrainModels
{
    /// <summary>Distance between the rails, as the level track lays them.</summary>
    public const float Gauge = 1.5f;

    /// <summary>Height of a wagon's deck above the rails: where <see cref="Load"/> meshes sit.</summary>
    public const float DeckHeight = 1.45f;

    /// <summary>Length of a wagon over its buffers.</summary>
    public const float WagonLength = 11.9f;

    /// <summary>Name of the material of the fixed-colour parts.</summary>
    public const string DetailsMaterial = "Details";

    private const float Rail = Gauge / 2f;

    private static readonly Color Shell = Color.White;
    private static readonly Color ShellShade = new(0.78f, 0.78f, 0.8f);
    private static readonly Color Steel = Color.FromHex("#2c2f35");
    private static readonly Color WheelSteel = Color.FromHex("#3b3e44");
    private static readonly Color Bright = Color.FromHex("#9aa0a8");
    private static readonly Color Glass = Color.FromHex("#1b2a3a");
    private static readonly Color Lamp = Color.FromHex("#fff2b8");
    private static readonly Color TailLamp = Color.FromHex("#c8322a");
    private static readonly Color Hazard = Color.FromHex("#f2c230");
    private static readonly Color Beacon = Color.FromHex("#ffa41c");
    private static readonly Color Plough = Color.FromHex("#d9532b");
    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>The shape a train is built as, from its number.</summary>
    public static LocomotiveKind KindOf(TrainDefinition train) => (LocomotiveKind)(((Math.Max(train.Number, 1) - 1) % 6));

    /// <summary>The locomotive's meshes, built on first use and cached.</summary>
    public static LocomotiveMeshes Locomotive(TrainDefinition train)
    {
        var kind = KindOf(train);
        var c = train.Colours;
        var paint = MeshCache.Shared.GetOrAdd($"train/{kind}/paint", () => Build(kind, c, paint: true));
        var details = MeshCache.Shared.GetOrAdd($"train/{kind}/details/{Hex(c.Trim)}{Hex(c.Roof)}", () => Build(kind, c, paint: false));
        return new LocomotiveMeshes(paint, details);
    }

    /// <summary>An open wagon in the train's wagon colour, all in one mesh.</summary>
    public static Mesh Wagon(TrainDefinition train)
    {
        var colour = train.Colours.Wagon;
        return MeshCache.Shared.GetOrAdd($"wagon/{Hex(colour)}", () => BuildWagon(colour));
    }

    /// <summary>A load for a wagon's deck; its bottom is at y = 0, so it sits at <see cref="DeckHeight"/> on a wagon.</summary>
    public static Mesh Load(LoadKind kind) => MeshCache.Shared.GetOrAdd($"load/{kind}", () => BuildLoad(kind));

    /// <summary>The train's livery: named like its item key, coloured like its body.</summary>
    public static Material Livery(TrainDefinition train) => new(train.Item, train.Colours.Body);

    /// <summary>
    /// Creates the locomotive as an object named like the item key, with a "Body" child drawn in the livery and a
    /// "Details" child in the fixed colours.
    /// </summary>
    public static GameObject Spawn(Game game, TrainDefinition train, Transform? parent = null)
    {
        var meshes = Locomotive(train);
        var root = game.CreateObject(train.Item, parent);
        AddRenderer(game, root.Transform, "Body", meshes.Paint, Livery(train));
        AddRenderer(game, root.Transform, "Details", meshes.Details, new Material(DetailsMaterial, Color.White));
        TurningWheels(game, root.Transform, Shape(KindOf(train), train.Colours).Axles);
        return root;
    }

    // Spokes on each axle that turn as the vehicle rolls; the wheels themselves are round, so they stay in the merged mesh.
    private static void TurningWheels(Game game, Transform root, List<Vector2> axles)
    {
        for (var i = 0; i < axles.Count; i++)
        {
            var (z, radius) = (axles[i].X, axles[i].Y);
            var spokes = AddRenderer(game, root, "Axle " + i, MeshCache.Shared.GetOrAdd($"train/spokes/{radius:0.00}", () => Spokes(radius)), new Material("Spokes", Color.White));
            spokes.Transform.LocalPosition = V(0f, radius * MathF.Cos(MathF.PI / 10f), z);
            spokes.GameObject.AddComponent<WheelSpin>().Radius = radius;
        }
    }

    // Crossed spokes on the outer face of both wheels of an axle, centred on the axle: turning, they show the wheels turn.
    private static Mesh Spokes(float radius)
    {
        var b = new MeshBuilder("spokes");
        foreach (var side in Sides)
        {
            var x = side * (Rail + 0.14f);
            b.Box(V(x, 0f, 0f), V(0.04f, radius * 1.7f, 0.1f), Bright);
            b.Box(V(x, 0f, 0f), V(0.04f, 0.1f, radius * 1.7f), Bright);
        }

        return b.Build();
    }

    /// <summary>Creates a wagon with wheels that turn as it rolls, and its load on the deck when one is given.</summary>
    public static GameObject SpawnWagon(Game game, TrainDefinition train, Transform? parent = null, LoadKind? load = null)
    {
        var root = game.CreateObject("Wagon", parent);
        root.AddComponent<MeshRenderer>().Mesh = Wagon(train);
        root.GetComponent<MeshRenderer>()!.Material = new Material("Wagon", Color.White);
        if (load is { } kind)
        {
            var cargo = AddRenderer(game, root.Transform, "Load", Load(kind), new Material("Load", Color.White));
            cargo.Transform.LocalPosition = new Vector3(0f, DeckHeight, 0f);
        }

        // Only the axles are wanted here; the bogies' geometry is drawn from the cached wagon mesh.
        var axles = new List<Vector2>();
        WagonBogies(new MeshBuilder("wagon/axles"), axles);
        TurningWheels(game, root.Transform, axles);
        return root;
    }

    private static MeshRenderer AddRenderer(Game game, Transform parent, string name, Mesh mesh, Material material)
    {
        var renderer = game.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    private static string Hex(Color c) => $"{c.R8:x2}{c.G8:x2}{c.B8:x2}";

    private static Mesh Build(LocomotiveKind kind, TrainColours colours, bool paint)
    {
        var m = Shape(kind, colours);
        return paint ? m.Paint.Build() : m.Details.Build();
    }

    private static Model Shape(LocomotiveKind kind, TrainColours colours)
    {
        var m = new Model(kind.ToString(), colours);
        switch (kind)
        {
            case LocomotiveKind.Shunter: Shunter(m); break;
            case LocomotiveKind.BoxDiesel: BoxDiesel(m); break;
            case LocomotiveKind.Streamliner: Streamliner(m); break;
            case LocomotiveKind.HeavyFreight: HeavyFreight(m); break;
            case LocomotiveKind.SnowPlough: SnowPlough(m); break;
            default: ModernHauler(m); break;
        }

        return m;
    }

    // A yard engine: short, with a low hood ahead of a tall cab, two big coupled axles and striped buffer beams.
    private static void Shunter(Model m)
    {
        var p = m.Paint;
        var d = m.Details;
        p.Box(V(0f, 2.15f, 1.3f), V(1.9f, 1.5f, 4.9f), Shell);
        p.Box(V(0f, 2.97f, 1.3f), V(1.6f, 0.14f, 4.7f), ShellShade);
        p.Box(V(0f, 2.6f, -2.6f), V(2.7f, 2.4f, 2.8f), Shell);
        for (var z = 0f; z <= 2.5f; z += 1.25f)
        {
            Seam(p, 0.95f, 2.15f, z, 1.1f);
        }

        d.Box(V(0f, 3.88f, -2.6f), V(2.95f, 0.16f, 3.1f), m.Roof);
        d.Box(V(0f, 1.32f, -0.1f), V(2.8f, 0.2f, 8.4f), m.Trim);
        Beam(d, 4.1f, 2.8f, m.Trim);
        Beam(d, -4.3f, 2.8f, m.Trim);
        Buffers(d, 4.2f, 1f);
        Buffers(d, -4.4f, -1f);

        // Outside frames and coupling rods: the shunter's big wheels show their works.
        foreach (var side in Sides)
        {
            d.Box(V(side * 1.0f, 0.8f, -0.1f), V(0.12f, 0.5f, 6.2f), m.Trim);
            d.Box(V(side * 1.1f, 0.55f, -0.1f), V(0.06f, 0.12f, 4.0f), Bright);
            Handrail(d, side * 1.25f, 2.45f, -1.2f, 3.7f, 3, m.Trim);
        }

        Wheelset(d, 1.9f, 0.55f, m.Axles);
        Wheelset(d, -2.1f, 0.55f, m.Axles);

        d.Box(V(0f, 2.1f, 3.76f), V(1.3f, 0.9f, 0.04f), Steel);
        d.Cylinder(V(0f, 3.25f, 2.6f), 0.14f, 0.55f, 8, Steel);
        Light(d, V(0f, 2.6f, 3.75f), 0.17f, 1f, Lamp);
        Light(d, V(0f, 3.5f, -4.0f), 0.14f, -1f, TailLamp);
        Windows(d, -1.2f, 1f, 3.38f, 0.6f, 0.7f, 0.6f);
        Windows(d, -4.0f, -1f, 3.2f, 0.6f, 0.7f, 0.65f);
        SideWindow(d, 1.35f, 3.15f, -2.4f, 1.3f, 0.7f);
    }

    // A road diesel with a full-width box body, a flat cab front, a cream band all round and roof fans.
    private static void BoxDiesel(Model m)
    {
        var p = m.Paint;
        var d = m.Details;
        p.Box(V(0f, 2.75f, 0f), V(2.9f, 2.7f, 13.2f), Shell);
        p.Box(V(0f, 1.3f, 0f), V(2.8f, 0.2f, 13.4f), ShellShade);
        for (var z = -3.6f; z <= 3.7f; z += 1.8f)
        {
            Seam(p, 1.45f, 2.9f, z, 1.8f);
        }

        d.Box(V(0f, 4.16f, 0f), V(2.96f, 0.12f, 13.3f), m.Roof);
        d.Box(V(0f, 2.35f, 0f), V(2.96f, 0.32f, 13.26f), m.Trim);
        d.Box(V(0f, 1.95f, 0f), V(2.94f, 0.08f, 13.24f), m.Trim);
        d.Box(V(0f, 4.35f, -4.4f), V(2.2f, 0.26f, 3.4f), Steel);
        Fan(d, V(0f, 4.5f, -5.3f), 0.62f);
        Fan(d, V(0f, 4.5f, -3.6f), 0.62f);
        d.Box(V(0f, 4.4f, 1.0f), V(0.5f, 0.35f, 0.7f), Steel);
        foreach (var side in Sides)
        {
            for (var z = -6f; z <= -2.5f; z += 0.9f)
            {
                d.Box(V(side * 1.46f, 3.2f, z), V(0.03f, 0.8f, 0.6f), Steel);
            }
        }

        d.Box(V(0f, 1.05f, 0f), V(2.3f, 0.75f, 4.6f), Steel);
        Bogie(d, 4.4f, 3, 0.5f, 1.45f, m.Trim, m.Axles);
        Bogie(d, -4.4f, 3, 0.5f, 1.45f, m.Trim, m.Axles);
        BothEnds(d, 6.7f);
        Windows(d, 6.6f, 1f, 3.45f, 0.66f, 1.05f, 0.75f);
        Windows(d, -6.6f, -1f, 3.45f, 0.66f, 0.7f, 0.6f);
        SideWindow(d, 1.45f, 3.45f, 5.6f, 0.95f, 0.62f);
        Lights(d, 0.95f, 1.9f, 6.62f, 0.15f, 1f, Lamp);
        Light(d, V(0f, 3.95f, 6.62f), 0.16f, 1f, Lamp);
        Lights(d, 0.95f, 1.9f, -6.62f, 0.13f, -1f, TailLamp);
    }

    // A streamlined single-cab diesel: rounded roof, a raked nose with a wrap-round windscreen and a trim band.
    private static void Streamliner(Model m)
    {
        var p = m.Paint;
        var d = m.Details;
        ReadOnlySpan<Vector2> section = [new(-1.45f, 1.4f), new(1.45f, 1.4f), new(1.45f, 3.3f), new(1.22f, 3.78f), new(0.7f, 4.02f), new(-0.7f, 4.02f), new(-1.22f, 3.78f), new(-1.45f, 3.3f)];
        ReadOnlySpan<Ring> rings = [new(-7f, 1f, 1f), new(4f, 1f, 1f), new(5.3f, 0.97f, 0.8f), new(6.4f, 0.88f, 0.48f), new(7.1f, 0.7f, 0.2f)];
        Loft(p, section, rings, Shell, 1.4f);

        // The windscreen lies on the roof and shoulder faces of the first slope.
        for (var e = 2; e <= 6; e++)
        {
            var corners = LoftFace(section, rings[1], rings[2], e, 1.4f);
            Inlay(d, corners, 0.12f, 0.02f, Glass);
        }

        for (var e = 0; e < section.Length; e++)
        {
            if (e is 7 or 1)
            {
                Inlay(d, LoftFace(section, rings[2], rings[3], e, 1.4f), 0.05f, 0.02f, m.Trim);
                Inlay(d, LoftFace(section, rings[3], rings[4], e, 1.4f), 0.05f, 0.02f, m.Trim);
            }
        }

        p.Box(V(0f, 1.22f, -0.5f), V(2.84f, 0.3f, 12.6f), ShellShade);
        d.Box(V(0f, 2.3f, -1.5f), V(2.96f, 0.26f, 11.04f), m.Trim);
        d.Box(V(0f, 4.05f, -1.6f), V(1.3f, 0.06f, 10.6f), m.Roof);
        Fan(d, V(0f, 4.12f, -5.4f), 0.5f);
        Fan(d, V(0f, 4.12f, -4.1f), 0.5f);
        foreach (var side in Sides)
        {
            for (var z = -5.8f; z <= 0.5f; z += 1.6f)
            {
                d.Box(V(side * 1.46f, 3.05f, z), V(0.03f, 0.55f, 0.9f), Steel);
            }
        }

        SideWindow(d, 1.45f, 3.3f, 3.1f, 1.1f, 0.55f);
        Bogie(d, 4.1f, 2, 0.5f, 2.0f, Steel, m.Axles);
        Bogie(d, -4.6f, 2, 0.5f, 2.0f, Steel, m.Axles);
        Lights(d, 0.62f, 2.05f, 6.9f, 0.15f, 1f, Lamp);
        Pilot(d, 6.95f, 1f);
        Windows(d, -7f, -1f, 3.35f, 0.55f, 0.6f, 0.5f);
        Lights(d, 1f, 1.8f, -7.02f, 0.12f, -1f, TailLamp);
        Buffers(d, -7.1f, -1f);
    }

    // A heavy road-switcher: long narrow hood, a tall full-width cab, a short nose, walkways with rails, six axles.
    private static void HeavyFreight(Model m)
    {
        var p = m.Paint;
        var d = m.Details;
        p.Box(V(0f, 2.8f, -3f), V(2.2f, 2.3f, 11.6f), Shell);
        p.Box(V(0f, 3f, 4.2f), V(2.9f, 2.7f, 2.8f), Shell);
        p.Box(V(0f, 2.4f, 6.9f), V(2.1f, 1.5f, 2.6f), Shell);
        p.Box(V(0f, 3.2f, 6.75f), V(1.7f, 0.1f, 2.2f), ShellShade);
        for (var z = -7.6f; z <= 1.8f; z += 1.9f)
        {
            Seam(p, 1.1f, 2.8f, z, 2f);
        }

        d.Box(V(0f, 1.5f, 0f), V(3f, 0.25f, 18.4f), Steel);
        d.Box(V(0f, 1.42f, 0f), V(3.04f, 0.12f, 18.44f), m.Trim);
        d.Box(V(0f, 2.3f, -3f), V(2.24f, 0.18f, 11.64f), m.Trim);
        d.Box(V(0f, 4.42f, 4.2f), V(3.1f, 0.14f, 3f), m.Roof);
        d.Box(V(0f, 4.0f, -0.6f), V(1.9f, 0.1f, 2.2f), m.Roof);
        Fan(d, V(0f, 4.0f, -5.4f), 0.55f);
        Fan(d, V(0f, 4.0f, -6.7f), 0.55f);
        Fan(d, V(0f, 4.0f, -8.0f), 0.55f);
        d.Box(V(0.3f, 4.1f, 1.4f), V(0.3f, 0.35f, 0.6f), Steel);
        d.Box(V(-0.3f, 4.1f, 1.4f), V(0.3f, 0.35f, 0.6f), Steel);
        foreach (var side in Sides)
        {
            d.Box(V(side * 1.11f, 2.95f, -7f), V(0.03f, 1.3f, 3.4f), Steel);
            Handrail(d, side * 1.42f, 2.6f, -9f, 2.7f, 5, m.Trim);
            Handrail(d, side * 1.42f, 2.6f, 5.7f, 9f, 2, m.Trim);
        }

        d.Box(V(0f, 0.95f, -0.1f), V(2.4f, 0.9f, 5.2f), Steel);
        Bogie(d, 5.9f, 3, 0.52f, 1.6f, Steel, m.Axles);
        Bogie(d, -5.9f, 3, 0.52f, 1.6f, Steel, m.Axles);
        BothEnds(d, 9.2f);
        Windows(d, 5.6f, 1f, 3.75f, 0.7f, 1.0f, 0.7f);
        SideWindow(d, 1.45f, 3.7f, 4.4f, 1.6f, 0.7f);
        Light(d, V(0f, 2.75f, 8.21f), 0.17f, 1f, Lamp);
        Lights(d, 0.8f, 1.85f, 9.3f, 0.12f, 1f, Lamp);
        Light(d, V(0f, 3.6f, -8.81f), 0.14f, -1f, TailLamp);
    }

    // A winter engine: tall box body with a blue band, roof beacons and lamps, and a wedge plough ahead.
    private static void SnowPlough(Model m)
    {
        var p = m.Paint;
        var d = m.Details;
        p.Box(V(0f, 2.8f, -0.7f), V(2.9f, 2.8f, 11f), Shell);
        p.Box(V(0f, 4.05f, 4.95f), V(2.9f, 0.3f, 0.3f), ShellShade);
        for (var z = -4.8f; z <= 2f; z += 1.7f)
        {
            Seam(p, 1.45f, 3.1f, z, 1.8f);
        }

        d.Box(V(0f, 4.28f, -0.7f), V(3f, 0.14f, 11.1f), m.Roof);
        d.Box(V(0f, 1.75f, -0.7f), V(2.96f, 0.5f, 11.06f), m.Trim);
        d.Box(V(0f, 2.2f, -0.7f), V(2.94f, 0.1f, 11.04f), m.Trim);
        d.Cylinder(V(0f, 4.5f, 4f), 0.2f, 0.3f, 8, Beacon);
        d.Cylinder(V(0f, 4.5f, -5.6f), 0.2f, 0.3f, 8, Beacon);
        d.Box(V(-0.9f, 4.45f, 4.3f), V(0.35f, 0.22f, 0.3f), Steel);
        d.Box(V(0.9f, 4.45f, 4.3f), V(0.35f, 0.22f, 0.3f), Steel);
        Lights(d, 0.9f, 4.45f, 4.46f, 0.09f, 1f, Lamp);
        d.Box(V(0f, 4.45f, -1.5f), V(1.8f, 0.22f, 3f), Steel);
        d.Box(V(0f, 1.25f, -0.7f), V(2.8f, 0.25f, 11.2f), Steel);

        // The plough: two raked blades meeting at a nose, faced on both sides so no angle shows a hole.
        var tipBottom = V(0f, 0.12f, 7.7f);
        var tipTop = V(0f, 2.0f, 6.8f);
        foreach (var side in Sides)
        {
            var backBottom = V(side * 1.6f, 0.12f, 5f);
            var backTop = V(side * 1.6f, 2.0f, 5.2f);
            TwoSided(d, backBottom, tipBottom, tipTop, backTop, Plough);
            TwoSided(d, backTop, tipTop, V(0f, 2.0f, 5.2f), V(0f, 2.0f, 5.2f), Plough);
            var edgeLow = Vector3.Lerp(backBottom, backTop, 0.12f);
            var edgeTipLow = Vector3.Lerp(tipBottom, tipTop, 0.12f);
            TwoSided(d, Offset(backBottom, side, 0.02f), Offset(tipBottom, side, 0.02f), Offset(edgeTipLow, side, 0.02f), Offset(edgeLow, side, 0.02f), Steel);
            var stripeLow = Vector3.Lerp(backBottom, backTop, 0.78f);
            var stripeTipLow = Vector3.Lerp(tipBottom, tipTop, 0.78f);
            TwoSided(d, Offset(stripeLow, side, 0.02f), Offset(stripeTipLow, side, 0.02f), Offset(tipTop, side, 0.02f), Offset(backTop, side, 0.02f), Hazard);
        }

        Bogie(d, 2.7f, 2, 0.5f, 2.1f, m.Trim, m.Axles);
        Bogie(d, -4.2f, 2, 0.5f, 2.1f, m.Trim, m.Axles);
        Pilot(d, -6.3f, -1f);
        Buffers(d, -6.4f, -1f);
        Windows(d, 4.8f, 1f, 3.45f, 0.7f, 1.05f, 0.8f);
        Windows(d, -6.2f, -1f, 3.45f, 0.7f, 0.7f, 0.6f);
        SideWindow(d, 1.45f, 3.45f, 3.8f, 1.1f, 0.7f);
        Lights(d, 1.0f, 2.65f, 4.82f, 0.15f, 1f, Lamp);
        Lights(d, 1.0f, 2.2f, -6.22f, 0.12f, -1f, TailLamp);
    }

    // A long modern electric: cabs at both ends with raked screens, a double band, two pantographs on the roof.
    private static void ModernHauler(Model m)
    {
        var p = m.Paint;
        var d = m.Details;
        ReadOnlySpan<Vector2> section = [new(-1.45f, 1.35f), new(1.45f, 1.35f), new(1.45f, 3.6f), new(1.18f, 4.1f), new(-1.18f, 4.1f), new(-1.45f, 3.6f)];
        ReadOnlySpan<Ring> rings = [new(-10.6f, 0.9f, 0.42f), new(-9.8f, 0.97f, 0.78f), new(-8.7f, 1f, 1f), new(8.7f, 1f, 1f), new(9.8f, 0.97f, 0.78f), new(10.6f, 0.9f, 0.42f)];
        Loft(p, section, rings, Shell, 1.35f);
        for (var e = 2; e <= 4; e++)
        {
            Inlay(d, LoftFace(section, rings[3], rings[4], e, 1.35f), 0.1f, 0.02f, Glass);
            Inlay(d, LoftFace(section, rings[1], rings[2], e, 1.35f), 0.1f, 0.02f, Glass);
        }

        foreach (var e in (ReadOnlySpan<int>)[1, 5])
        {
            Inlay(d, LoftFace(section, rings[4], rings[5], e, 1.35f), 0.04f, 0.02f, m.Trim);
            Inlay(d, LoftFace(section, rings[0], rings[1], e, 1.35f), 0.04f, 0.02f, m.Trim);
        }

        p.Box(V(0f, 1.2f, 0f), V(2.84f, 0.3f, 19.6f), ShellShade);
        d.Box(V(0f, 2.05f, 0f), V(2.96f, 0.24f, 17.44f), m.Trim);
        d.Box(V(0f, 3.5f, 0f), V(2.96f, 0.07f, 17.44f), m.Trim);
        d.Box(V(0f, 4.14f, 0f), V(2.0f, 0.08f, 17f), m.Roof);
        d.Box(V(0f, 4.3f, 0f), V(1.5f, 0.3f, 4.5f), Steel);
        Pantograph(d, 5.6f);
        Pantograph(d, -5.6f);
        foreach (var side in Sides)
        {
            for (var z = -4.5f; z <= 4.6f; z += 1.5f)
            {
                d.Box(V(side * 1.46f, 2.8f, z), V(0.03f, 0.6f, 0.9f), Steel);
            }

            SideWindow(d, 1.45f, 3.05f, 7.9f, 0.8f, 0.6f);
            SideWindow(d, 1.45f, 3.05f, -7.9f, 0.8f, 0.6f);
        }

        Bogie(d, 6.6f, 3, 0.5f, 1.5f, Steel, m.Axles);
        Bogie(d, -6.6f, 3, 0.5f, 1.5f, Steel, m.Axles);
        Pilot(d, 10.5f, 1f);
        Pilot(d, -10.5f, -1f);
        Lights(d, 0.85f, 1.75f, 10.62f, 0.14f, 1f, Lamp);
        Lights(d, 0.85f, 1.75f, -10.62f, 0.12f, -1f, TailLamp);
    }

    private static Mesh BuildWagon(Color colour)
    {
        var b = new MeshBuilder("wagon");
        var side = colour.Scale(0.82f);
        var stake = colour.Scale(0.6f);
        b.Box(V(0f, 1.2f, 0f), V(2.6f, 0.3f, 10.8f), Steel);
        b.Box(V(0f, 1.39f, 0f), V(2.8f, 0.12f, 10.8f), colour);
        foreach (var s in Sides)
        {
            b.Box(V(s * 1.36f, 1.68f, 0f), V(0.08f, 0.5f, 10.8f), side);
            for (var z = -4.8f; z <= 4.85f; z += 1.6f)
            {
                b.Box(V(s * 1.42f, 1.75f, z), V(0.08f, 0.75f, 0.14f), stake);
            }
        }

        b.Box(V(0f, 1.68f, 5.36f), V(2.8f, 0.5f, 0.08f), side);
        b.Box(V(0f, 1.68f, -5.36f), V(2.8f, 0.5f, 0.08f), side);
        WagonBogies(b, null);
        Buffers(b, 5.45f, 1f);
        Buffers(b, -5.45f, -1f);
        return b.Build();
    }

    private static void WagonBogies(MeshBuilder b, List<Vector2>? axles)
    {
        Bogie(b, 3.8f, 2, 0.42f, 1.8f, Steel, axles);
        Bogie(b, -3.8f, 2, 0.42f, 1.8f, Steel, axles);
    }

    private static Mesh BuildLoad(LoadKind kind)
    {
        var b = new MeshBuilder("load/" + kind);
        switch (kind)
        {
            case LoadKind.Crates:
                var wood = Color.FromHex("#b48452");
                var slat = Color.FromHex("#7d5632");
                for (var row = 0; row < 2; row++)
                {
                    for (var i = 0; i < 5; i++)
                    {
                        // Every other stack carries a second, smaller crate, so the load reads as cargo, not a block.
                        var at = V(row == 0 ? -0.62f : 0.62f, 0f, -3.6f + (i * 1.8f));
                        var high = (row + i) % 2 == 0;
                        Crate(b, at, high ? 1.0f : 1.1f, wood, slat);
                        if (high)
                        {
                            Crate(b, at + V(0f, 1.0f, 0f), 0.9f, wood, slat);
                        }
                    }
                }

                break;
            case LoadKind.Logs:
                var bark = Color.FromHex("#6e4a2c");
                var cut = Color.FromHex("#d6b27c");
                var radius = 0.36f;
                ReadOnlySpan<Vector2> stack = [new(-0.8f, 0f), new(0f, 0f), new(0.8f, 0f), new(-0.4f, 0.66f), new(0.4f, 0.66f), new(0f, 1.32f)];
                foreach (var at in stack)
                {
                    var y = at.Y + radius;
                    b.Cylinder(Vector3.Zero, radius, 9.6f, 8, bark, AlongZ(V(at.X, y, 0f)));
                    b.Cylinder(Vector3.Zero, radius * 0.9f, 9.64f, 8, cut, AlongZ(V(at.X, y, 0f)), caps: true);
                }

                foreach (var z in (ReadOnlySpan<float>)[-3f, 3f])
                {
                    b.Box(V(0f, 1.0f, z), V(2.5f, 2.0f, 0.08f), Steel);
                }

                break;
            default:
                var box = Color.FromHex("#2f7a93");
                var rib = box.Scale(0.78f);
                b.Box(V(0f, 1.3f, 0f), V(2.5f, 2.6f, 10f), box);
                foreach (var s in Sides)
                {
                    for (var z = -4.5f; z <= 4.55f; z += 0.75f)
                    {
                        b.Box(V(s * 1.26f, 1.3f, z), V(0.04f, 2.5f, 0.12f), rib);
                    }
                }

                b.Box(V(-0.4f, 1.3f, 5.02f), V(0.06f, 2.4f, 0.06f), Bright);
                b.Box(V(0.4f, 1.3f, 5.02f), V(0.06f, 2.4f, 0.06f), Bright);
                b.Box(V(0f, 2.63f, 0f), V(2.46f, 0.06f, 9.9f), rib);
                break;
        }

        return b.Build();
    }

    private static void Crate(MeshBuilder b, Vector3 bottom, float size, Color wood, Color slat)
    {
        b.Box(bottom + V(0f, size / 2f, 0f), V(size, size, size * 1.4f), wood);
        b.Box(bottom + V(0f, size / 2f, 0f), V(size + 0.04f, size * 0.16f, (size * 1.4f) + 0.04f), slat);
        b.Box(bottom + V(0f, (size / 2f) + 0.015f, 0f), V(size + 0.03f, size + 0.03f, size * 0.14f), slat);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Matrix4x4 AlongX(Vector3 at) => Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);

    private static Matrix4x4 AlongZ(Vector3 at) => Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at);

    private static Vector3 Offset(Vector3 p, float side, float by) => p + V(side * by, 0f, 0f);

    // Two wheels on their rails, the hub showing outside. A ten-sided wheel is lowered so its flat lower edge sits on the rail.
    private static void Wheelset(MeshBuilder b, float z, float radius, List<Vector2>? axles = null)
    {
        var axle = radius * MathF.Cos(MathF.PI / 10f);
        axles?.Add(new Vector2(z, radius));
        foreach (var side in Sides)
        {
            b.Cylinder(Vector3.Zero, radius, 0.16f, 10, WheelSteel, AlongX(V(side * Rail, axle, z)));
            b.Cylinder(Vector3.Zero, radius * 0.35f, 0.06f, 6, Bright, AlongX(V(side * (Rail + 0.1f), axle, z)));
        }
    }

    private static void Bogie(MeshBuilder b, float z, int axles, float radius, float spacing, Color frame, List<Vector2>? found = null)
    {
        var span = spacing * (axles - 1);
        for (var i = 0; i < axles; i++)
        {
            Wheelset(b, z - (span / 2f) + (i * spacing), radius, found);
        }

        foreach (var side in Sides)
        {
            b.Box(V(side * 0.98f, radius, z), V(0.12f, radius * 1.1f, span + (radius * 2.2f)), frame);
            b.Box(V(side * 1.05f, radius * 1.05f, z), V(0.06f, radius * 0.7f, radius * 1.2f), Bright);
        }

        b.Box(V(0f, (radius * 1.55f) + 0.1f, z), V(1.8f, 0.22f, span + (radius * 1.6f)), Steel);
    }

    private static void Buffers(MeshBuilder b, float z, float facing)
    {
        foreach (var side in Sides)
        {
            b.Cylinder(Vector3.Zero, 0.13f, 0.4f, 8, Steel, AlongZ(V(side * 0.95f, 1.05f, z + (facing * 0.2f))));
            b.Cylinder(Vector3.Zero, 0.24f, 0.06f, 8, Bright, AlongZ(V(side * 0.95f, 1.05f, z + (facing * 0.42f))));
        }

        b.Box(V(0f, 1.0f, z + (facing * 0.25f)), V(0.3f, 0.25f, 0.5f), Steel);
    }

    // A buffer beam with yellow blocks on its face.
    private static void Beam(MeshBuilder b, float z, float width, Color colour)
    {
        b.Box(V(0f, 1.0f, z), V(width, 0.5f, 0.2f), colour);
        var facing = MathF.Sign(z);
        for (var i = -2; i <= 2; i++)
        {
            b.Box(V(i * 0.56f, 1.0f, z + (facing * 0.11f)), V(0.28f, 0.46f, 0.03f), Hazard);
        }
    }

    // A low steel plate under the end of the body, with a yellow edge.
    private static void Pilot(MeshBuilder b, float z, float facing)
    {
        b.Box(V(0f, 0.75f, z), V(2.7f, 0.55f, 0.2f), Steel);
        b.Box(V(0f, 0.55f, z + (facing * 0.11f)), V(2.7f, 0.12f, 0.03f), Hazard);
    }

    // Pilot plates and buffers at both ends of a double-ended body.
    private static void BothEnds(MeshBuilder b, float z)
    {
        Pilot(b, z, 1f);
        Pilot(b, -z, -1f);
        Buffers(b, z + 0.1f, 1f);
        Buffers(b, -z - 0.1f, -1f);
    }

    private static void Light(MeshBuilder b, Vector3 at, float radius, float facing, Color colour) =>
        b.Cylinder(Vector3.Zero, radius, 0.08f, 8, colour, AlongZ(at + V(0f, 0f, facing * 0.04f)));

    // A pair of lamps, one each side of the middle.
    private static void Lights(MeshBuilder b, float x, float y, float z, float radius, float facing, Color colour)
    {
        Light(b, V(-x, y, z), radius, facing, colour);
        Light(b, V(x, y, z), radius, facing, colour);
    }

    private static void Fan(MeshBuilder b, Vector3 at, float radius)
    {
        b.Cylinder(at, radius, 0.12f, 10, Steel);
        b.Box(at + V(0f, 0.07f, 0f), V(radius * 1.8f, 0.03f, 0.08f), Bright);
    }

    // A pair of front windows in an end wall at z, facing +z (1) or -z (-1).
    private static void Windows(MeshBuilder b, float z, float facing, float y, float gap, float width, float height)
    {
        foreach (var side in Sides)
        {
            b.Box(V(side * gap, y, z + (facing * 0.02f)), V(width, height, 0.04f), Glass);
        }
    }

    private static void SideWindow(MeshBuilder b, float halfWidth, float y, float z, float length, float height)
    {
        foreach (var side in Sides)
        {
            b.Box(V(side * (halfWidth + 0.02f), y, z), V(0.04f, height, length), Glass);
        }
    }

    // A door seam on both sides of a body: a thin darker line standing just proud of the panel.
    private static void Seam(MeshBuilder b, float halfWidth, float y, float z, float height)
    {
        foreach (var side in Sides)
        {
            b.Box(V(side * (halfWidth + 0.01f), y, z), V(0.03f, height, 0.05f), ShellShade);
        }
    }

    // A handrail from z0 to z1 on posts.
    private static void Handrail(MeshBuilder b, float x, float y, float z0, float z1, int posts, Color colour)
    {
        b.Box(V(x, y, (z0 + z1) / 2f), V(0.05f, 0.05f, z1 - z0), colour);
        for (var i = 0; i <= posts; i++)
        {
            var z = z0 + ((z1 - z0) * i / posts);
            b.Box(V(x, y - 0.5f, z), V(0.05f, 1f, 0.05f), colour);
        }
    }

    // A single-arm pantograph, folded low: base on insulators, a lower arm rising back, an upper arm to the head.
    private static void Pantograph(MeshBuilder b, float z)
    {
        b.Box(V(0f, 4.25f, z), V(1.1f, 0.1f, 1.3f), Steel);
        foreach (var x in (ReadOnlySpan<float>)[-0.45f, 0.45f])
        {
            b.Cylinder(V(x, 4.36f, z - 0.5f), 0.07f, 0.12f, 6, Bright);
            b.Cylinder(V(x, 4.36f, z + 0.5f), 0.07f, 0.12f, 6, Bright);
        }

        var hinge = V(0f, 4.45f, z + 0.6f);
        var knee = V(0f, 5.0f, z - 0.7f);
        var head = V(0f, 5.45f, z + 0.35f);
        Strut(b, hinge + V(-0.3f, 0f, 0f), knee, 0.06f, Bright);
        Strut(b, hinge + V(0.3f, 0f, 0f), knee, 0.06f, Bright);
        Strut(b, knee, head, 0.05f, Bright);
        b.Box(head + V(0f, 0.04f, 0f), V(1.7f, 0.06f, 0.14f), Bright);
    }

    // A square bar of the given thickness from one point to another.
    private static void Strut(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color colour)
    {
        var along = to - from;
        var turn = Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(along, Vector3.UnitY));
        b.Box(Vector3.Zero, V(thickness, thickness, along.Length()), colour, turn * Matrix4x4.CreateTranslation((from + to) / 2f));
    }

    private static void TwoSided(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Color colour)
    {
        b.Quad(a, c1, c2, d, colour);
        b.Quad(d, c2, c1, a, colour);
    }

    /// <summary>A cross-section of a loft at one z, scaled about the bottom centre.</summary>
    private readonly record struct Ring(float Z, float ScaleX, float ScaleY);

    /// <summary>A four-cornered face of a loft and a point on the loft's axis beside it, which says where outside is.</summary>
    private readonly record struct Panel(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector3 Axis)
    {
        public Vector3 Centre => (A + B + C + D) / 4f;
    }

    private static Vector3 At(Vector2 p, Ring r, float floor) => V(p.X * r.ScaleX, floor + ((p.Y - floor) * r.ScaleY), r.Z);

    // Joins rings of one convex cross-section with flat faces and closes both ends.
    private static void Loft(MeshBuilder b, ReadOnlySpan<Vector2> section, ReadOnlySpan<Ring> rings, Color colour, float floor)
    {
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var e = 0; e < section.Length; e++)
            {
                Face(b, LoftFace(section, rings[r], rings[r + 1], e, floor), colour);
            }
        }

        Cap(b, section, rings[0], floor, -1f, colour);
        Cap(b, section, rings[^1], floor, 1f, colour);
    }

    private static Panel LoftFace(ReadOnlySpan<Vector2> section, Ring r0, Ring r1, int edge, float floor)
    {
        var middle = Vector2.Zero;
        foreach (var point in section)
        {
            middle += point / section.Length;
        }

        var p = section[edge];
        var q = section[(edge + 1) % section.Length];
        var axis = (At(middle, r0, floor) + At(middle, r1, floor)) / 2f;
        return new Panel(At(p, r0, floor), At(q, r0, floor), At(q, r1, floor), At(p, r1, floor), axis);
    }

    // A quad wound to face away from the loft's axis.
    private static void Face(MeshBuilder b, Panel f, Color colour)
    {
        var normal = Vector3.Cross(f.B - f.A, f.C - f.A);
        if (Vector3.Dot(normal, f.Centre - f.Axis) >= 0f)
        {
            b.Quad(f.A, f.B, f.C, f.D, colour);
        }
        else
        {
            b.Quad(f.D, f.C, f.B, f.A, colour);
        }
    }

    // A smaller copy of a face, lifted off it, for windscreens and stripes that follow a sloped panel.
    private static void Inlay(MeshBuilder b, Panel face, float inset, float lift, Color colour)
    {
        var centre = face.Centre;
        var normal = Vector3.Normalize(Vector3.Cross(face.B - face.A, face.C - face.A));
        if (Vector3.Dot(normal, centre - face.Axis) < 0f)
        {
            normal = -normal;
        }

        Vector3 Corner(Vector3 p) => Vector3.Lerp(p, centre, inset) + (normal * lift);
        Face(b, new Panel(Corner(face.A), Corner(face.B), Corner(face.C), Corner(face.D), face.Axis), colour);
    }

    // Closes a loft end with a fan of quads from the first corner; the section is convex, so they cover it.
    private static void Cap(MeshBuilder b, ReadOnlySpan<Vector2> section, Ring ring, float floor, float facing, Color colour)
    {
        var n = section.Length;
        var a = At(section[0], ring, floor);
        for (var k = 1; k + 1 < n; k += 2)
        {
            var p1 = At(section[k], ring, floor);
            var p2 = At(section[k + 1], ring, floor);
            var p3 = At(section[Math.Min(k + 2, n - 1)], ring, floor);
            if (Vector3.Cross(p1 - a, p2 - a).Z * facing >= 0f)
            {
                b.Quad(a, p1, p2, p3, colour);
            }
            else
            {
                b.Quad(p3, p2, p1, a, colour);
            }
        }
    }

    /// <summary>The two builders of one locomotive and the colours its parts take.</summary>
    private sealed class Model(string name, TrainColours colours)
    {
        public MeshBuilder Paint { get; } = new(name + "/paint");

        public MeshBuilder Details { get; } = new(name + "/details");

        public Color Trim => colours.Trim;

        public Color Roof => colours.Roof;

        /// <summary>Each axle as it is built: where it stands along the model (x) and its wheels' radius (y).</summary>
        public List<Vector2> Axles { get; } = new();
    }
}
