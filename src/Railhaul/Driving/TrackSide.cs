/*
 * Turns a level's track definition into the objects beside and on the rails, and gives back a list
 * of zones that says where each one stands and what it asks of the driver. Build is the way in: it
 * lays the ground, hangs a "Counters" trigger box on the train, then runs one helper per kind of
 * element, some only when the level calls for them. The helpers place objects with Place or
 * Trigger, give them a look with Solid, and add the zone that Mark attaches to one shared list.
 * The counters object has to exist before the points and crossings are laid, because the
 * components that do the train's side of the work are added to it. Meshes come from the shared
 * MeshCache by key, so equal elements share one mesh.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;
using Railhaul.Play;
using Railhaul.Settings;

namespace Railhaul.Driving;

/// <summary>Lays a level's points, signals, animated scenery, crossings, loose loads and parking bays.</summary>
public static class TrackSide
{
    /// <summary>
    /// Taken from OnDropLevelFail, which the loose loads carry, so the ground laid here and that
    /// component cannot drift apart on the tag.
    /// </summary>
    public const string GroundTag = OnDropLevelFail.GroundTag;
    public const string ParkingTag = "Parking";

    /// <summary>The top of the ground's collider.</summary>
    public const float GroundTop = 0.02f;

    /// <summary>How high track-side zones start, clear of the ground's collider.</summary>
    public const float ZoneFoot = 0.2f;

    /// <summary>
    /// Builds every element of <paramref name="layout"/> under <paramref name="parent"/> for the train whose
    /// locomotive is <paramref name="train"/>; <paramref name="control"/> is the train's control statistic.
    /// </summary>
    public static List<TrackSideZone> Build(Game game, TrackLayout layout, Transform parent, PlayerCart train, float railTop, float control, TrackSideScreen screen)
    {
        // Filled in the order the helpers run (points, signals, animations, crossings, loads,
        // parking), not by distance along the course; a reader that wants the next element ahead
        // has to compare CourseDistance.
        var zones = new List<TrackSideZone>();
        var track = layout.Definition;
        var ground = game.CreateObject("Ground", parent);
        ground.Tag = GroundTag;
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(6000f, 2f, 6000f);
        // Its top sits just above the ground plane, below the foot of every track-side zone, which would otherwise
        // hear the ground come in; a point reacts to anything entering it.
        groundBox.Center = new Vector3(0f, GroundTop - 1f, 0f);

        train.GameObject.AddComponent<TrainRigidbody>();
        // The train's trigger volume, a child of the train so that it moves with it. The box is 3
        // high and centred 1.5 above the rail top, so it starts level with the rail top, and it
        // reaches 4 units forward and 4 back.
        var counters = game.CreateObject("Counters", train.Transform);
        var reach = counters.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = new Vector3(2.6f, 3f, 8f);
        reach.Center = new Vector3(0f, railTop + 1.5f, 0f);

        Points(game, layout, parent, train, counters, screen, zones);
        Signals(game, layout, parent, railTop, zones);
        Animations(game, layout, parent, zones);
        if (track.Crossings.Length > 0)
        {
            // Added only when the level has crossings, and before the trucks are built; it sits on
            // the same object as the train's trigger box.
            counters.AddComponent<CollisionFailLevel>();
            Crossings(game, layout, parent, railTop, zones);
        }

        if (track.LooseLoads)
        {
            Loads(game, layout, train, railTop, control, zones);
        }

        Parking(game, layout, parent, train, railTop, screen, zones);
        return zones;
    }

    /// <summary>
    /// Lays the points as a chain in which only the first starts active, and adds the counting
    /// components to the train's counters object. Those are added only for the kinds the level
    /// uses: Pick and Drop share PickAndDrop, Follow and Tutorial share FolloPoints, and a level
    /// that mixes them gets both.
    /// </summary>
    private static void Points(Game game, TrackLayout layout, Transform parent, PlayerCart train, GameObject counters, TrackSideScreen screen, List<TrackSideZone> zones)
    {
        var points = layout.Definition.Points;
        if (points.Length == 0)
        {
            return;
        }

        if (points.Any(p => p.Kind is TrackPointKind.Pick or TrackPointKind.Drop))
        {
            var pick = counters.AddComponent<PickAndDrop>();
            pick.Progress = screen.Progress;
            pick.FadeImage = screen.Fade;
            pick.UI = screen.Ui;
            // Counted from the definition, so the totals always match the zones laid below: points
            // of Pick, Pick, Drop give 2 picks and 1 drop.
            pick.Point.PicksToBeDone = points.Count(p => p.Kind == TrackPointKind.Pick);
            pick.Point.DropsToBeDone = points.Count(p => p.Kind == TrackPointKind.Drop);
        }

        if (points.Any(p => p.Kind is TrackPointKind.Follow or TrackPointKind.Tutorial))
        {
            var follow = counters.AddComponent<FolloPoints>();
            follow.Progress = screen.Progress;
            follow.FadeImage = screen.Fade;
            follow.UI = screen.Ui;
            // Adds one entry for each level of the environment, all with this level's count, so an
            // index by level number within the environment finds the right figure whichever level
            // is being played.
            for (var l = 0; l < ContentLibrary.LevelsPerEnvironment; l++)
            {
                follow.Point.Add(new FolloPoints.PickDrop { FollowPoints = points.Count(p => p.Kind is TrackPointKind.Follow or TrackPointKind.Tutorial) });
            }
        }

        // A single cargo box rides on the train and is shared by all Pick and Drop points through
        // LoadOnTruck. It starts hidden, as the train sets out empty.
        var cargo = game.CreateObject("Cargo", train.Transform);
        cargo.Transform.LocalPosition = new Vector3(0f, 4.6f, -2f);
        Solid(cargo, "cargo", new Vector3(2f, 1.2f, 3f), Color.FromHex("#c8843c"));
        cargo.SetActive(false);

        NextPointActivator? previous = null;
        for (var i = 0; i < points.Length; i++)
        {
            var def = points[i];
            var root = Place(game, parent, "Point " + i, layout, def.At);
            var zone = game.CreateObject("PointZone " + i, root.Transform);
            // Follow and Tutorial points share the tag "Point". The tag also ends the marker's
            // mesh key below, so each of the three colours gets a mesh of its own.
            zone.Tag = def.Kind switch { TrackPointKind.Pick => "Pick", TrackPointKind.Drop => "Drop", _ => "Point" };
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(7f, 6f, 4f);
            // The box is 6 high, so a centre at ZoneFoot + 3 makes it span 0.2 to 6.2, clear of
            // the ground's top at 0.02.
            box.Center = new Vector3(0f, ZoneFoot + 3f, 0f);
            var activator = zone.AddComponent<NextPointActivator>();
            activator.EndsTutorial = def.Kind == TrackPointKind.Tutorial;
            activator.IsUnLoading = def.Kind == TrackPointKind.Drop;
            activator.LoadOnTruck = def.Kind is TrackPointKind.Pick or TrackPointKind.Drop ? cargo : null;
            var colour = def.Kind switch { TrackPointKind.Pick => Color.FromHex("#3cc86e"), TrackPointKind.Drop => Color.FromHex("#e8a23a"), _ => Color.FromHex("#4aa8f0") };
            var marker = game.CreateObject("PointMarker", zone.Transform);
            Solid(marker, "point/" + zone.Tag, null, colour);
            // Links each point to the one before and hides it. With three points, 0 stays active
            // and holds 1 as its NextPoint, 1 holds 2, and 2 is left with no NextPoint, which
            // marks the end of the chain. The root is what gets hidden, so the trigger and marker
            // below it go with it.
            if (previous is not null)
            {
                previous.NextPoint = root;
                root.SetActive(false);
            }

            previous = activator;
            // The zone marker goes on the root, which is inactive for all points but the first.
            // The returned list still holds them all, so the whole course can be read from the
            // start.
            zones.Add(Mark(root, "point", layout.CourseDistance(def.At), TrackSideAsk.Serve, activator));
        }
    }

    /// <summary>
    /// Builds each signal as a trigger zone with a mast to the left of the track, three lamps
    /// handed to SignalLamps, and a painted stop line.
    /// </summary>
    private static void Signals(Game game, TrackLayout layout, Transform parent, float railTop, List<TrackSideZone> zones)
    {
        var signals = layout.Definition.Signals;
        for (var i = 0; i < signals.Length; i++)
        {
            var go = Trigger(game, parent, "Signal " + i, layout, signals[i], new Vector3(7f, 6f, 10f));
            var signal = go.AddComponent<SignalLamps>();
            // Each signal of a level starts at another point of its cycle, so a run meets them in different aspects.
            signal.Phase = i * 5.5f;
            // Half of the trigger's length of 10, so the line lies at the zone's near edge. The
            // painted line below is placed from this same value; change the trigger's length and
            // this has to follow.
            signal.LineBefore = 5f;

            // A tall mast with a dark head and three lamp glasses, dim when out; the lit lamp is brighter and larger.
            var post = game.CreateObject("SignalPost", go.Transform);
            post.Transform.LocalPosition = new Vector3(-3.4f, 0f, 0f);
            Solid(post, "signal/mast", new Vector3(0.35f, 7f, 0.35f), Color.FromHex("#2e2e33"), lift: 3.5f);
            var head = game.CreateObject("SignalHead", post.Transform);
            Solid(head, "signal/head", new Vector3(1.3f, 3.4f, 0.5f), Color.FromHex("#18181c"), lift: 7.4f);
            Glass(game, post.Transform, "signal/glasses");
            // The heights 8.5, 7.4 and 6.3 must match those of the dim glasses in Glass, or a lit
            // lamp would show beside its glass instead of over it.
            signal.RedLight = Lamp(game, post.Transform, "RedLight", 8.5f, Color.FromHex("#ff2a2a"));
            signal.YellowLight = Lamp(game, post.Transform, "YellowLight", 7.4f, Color.FromHex("#ffc21a"));
            signal.GreenLight = Lamp(game, post.Transform, "GreenLight", 6.3f, Color.FromHex("#2aff5a"));
            SignalShape.Add(game, post, signal.RedLight, signal.GreenLight, signal.YellowLight);

            // The line the front must not cross at red, across the rails.
            var line = game.CreateObject("SignalLine", go.Transform);
            Solid(line, "signal/line", new Vector3(4.2f, 0.06f, 0.5f), Color.White, lift: railTop + 0.04f, along: -signal.LineBefore);
            zones.Add(Mark(go, "signal", layout.CourseDistance(signals[i]), TrackSideAsk.ObeySignal, signal));
        }
    }

    /// <summary>
    /// Makes one lit lamp, switched off until its signal shows it. Its sphere just encloses the dim
    /// glass behind it: the centres are 0.08 apart and 0.08 + 0.4 gives the radius of 0.48. The
    /// mesh key holds the lamp's name, so each colour is cached apart.
    /// </summary>
    private static GameObject Lamp(Game game, Transform post, string name, float height, Color colour)
    {
        var lamp = game.CreateObject(name, post);
        lamp.Transform.LocalPosition = new Vector3(0f, height, -0.3f);
        var renderer = lamp.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshCache.Shared.GetOrAdd("signal/lit/" + name, () => new MeshBuilder("signal/lit/" + name).Sphere(Vector3.Zero, 0.48f, colour).Build());
        renderer.Material = new Material(name, Color.White) { Lit = false };
        lamp.SetActive(false);
        return lamp;
    }

    // The three glasses, unlit, facing the oncoming train.
    private static void Glass(Game game, Transform post, string key)
    {
        var glasses = game.CreateObject("SignalGlasses", post);
        var renderer = glasses.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshCache.Shared.GetOrAdd(key, () => new MeshBuilder(key)
            .Sphere(new Vector3(0f, 8.5f, -0.22f), 0.4f, Color.FromHex("#4a1616"))
            .Sphere(new Vector3(0f, 7.4f, -0.22f), 0.4f, Color.FromHex("#4a3a12"))
            .Sphere(new Vector3(0f, 6.3f, -0.22f), 0.4f, Color.FromHex("#15401e"))
            .Build());
        renderer.Material = new Material(key, Color.White) { Lit = false };
    }

    /// <summary>
    /// Gives each animation a trigger zone and a train of scenery, all driven through one shared
    /// BoolAnimator. The zone's component and the motion are tied together by the definition's
    /// Parameter.
    /// </summary>
    private static void Animations(Game game, TrackLayout layout, Transform parent, List<TrackSideZone> zones)
    {
        var animations = layout.Definition.Animations;
        if (animations.Length == 0)
        {
            return;
        }

        var animator = game.CreateObject("SceneryAnimator", parent).AddComponent<BoolAnimator>();
        for (var i = 0; i < animations.Length; i++)
        {
            var def = animations[i];
            var go = Trigger(game, parent, "Animation " + i, layout, def.At, new Vector3(7f, 6f, 4f));
            // The parameter picks the component, and any name other than these two falls to
            // SeventhLevelTrain. The comparison is exact, so a difference in case also ends up
            // there.
            AnimatedZone zone = def.Parameter switch
            {
                "goTrain" => go.AddComponent<TrainAnim>(),
                "trainside" => go.AddComponent<PassingTrain>(),
                _ => go.AddComponent<SeventhLevelTrain>(),
            };
            zone.Anim = animator;

            // A train on a line of its own beside the track, ahead of the zone, that pulls away when the zone is set.
            var rotation = layout.Rotation(def.At);
            var side = game.CreateObject("SceneryTrain " + i, parent);
            // The offset is turned by the track's rotation, so it means 30 ahead along the rails
            // and 9 to one side, "trainside" on the negative side and the others on the positive.
            side.Transform.Position = layout.Position(def.At) + Vector3.Transform(new Vector3(def.Parameter == "trainside" ? -9f : 9f, 0f, 30f), rotation);
            side.Transform.Rotation = rotation;
            Solid(side, "scenery/train", new Vector3(2.6f, 3.2f, 22f), Color.FromHex("#8a3b2e"), lift: 1.6f);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            // The offset follows the track's direction at the zone, not a world axis: on track
            // facing +X, "goTrain" moves its train by (90, 0, 0) and the others by (60, 0, 0).
            animator.Motions.Add(new BoolAnimator.Motion { Parameter = def.Parameter, Target = side.Transform, Offset = forward * (def.Parameter == "goTrain" ? 90f : 60f), Seconds = 8f });
            zones.Add(Mark(go, "animation", layout.CourseDistance(def.At), TrackSideAsk.None, zone));
        }
    }

    /// <summary>
    /// Builds a road strip, a turning sign and a truck for each crossing. The truck is not
    /// positioned here; CrossingTruck is given the crossing's centre, the road's direction and the
    /// phase to work from.
    /// </summary>
    private static void Crossings(Game game, TrackLayout layout, Transform parent, float railTop, List<TrackSideZone> zones)
    {
        var crossings = layout.Definition.Crossings;
        for (var i = 0; i < crossings.Length; i++)
        {
            var def = crossings[i];
            var rotation = layout.Rotation(def.At);
            var centre = layout.Position(def.At);
            // The track's sideways axis with its height removed and the length brought back to 1,
            // so the road direction stays level where the track is banked. An axis of (0.8, 0.6,
            // 0) becomes (1, 0, 0).
            var road = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation) * new Vector3(1f, 0f, 1f));
            var strip = game.CreateObject("Road " + i, parent);
            strip.Transform.Position = centre;
            strip.Transform.Rotation = rotation;
            Solid(strip, "crossing/road", new Vector3(40f, 0.08f, 6f), Color.FromHex("#4a4a4f"), lift: railTop * 0.5f);

            // A turning warning sign by the road, so the crossing is seen from afar.
            var post = game.CreateObject("CrossingPost " + i, parent);
            post.Transform.Position = centre + Vector3.Transform(new Vector3(3.6f, 0f, -4f), rotation);
            post.Transform.Rotation = rotation;
            Solid(post, "crossing/post", new Vector3(0.25f, 4f, 0.25f), Color.FromHex("#f2f2f2"), lift: 2f);
            var sign = game.CreateObject("CrossingSign", post.Transform);
            sign.Transform.LocalPosition = new Vector3(0f, 4.2f, 0f);
            Solid(sign, "crossing/sign", new Vector3(1.6f, 0.35f, 0.12f), Color.FromHex("#e23b2e"));
            sign.AddComponent<AxisRotator>().Axis = new Vector3(0f, 90f, 0f);

            var truck = game.CreateObject("Truck " + i, parent);
            // The tag comes from CollisionFailLevel, the component that Build puts on the train's
            // counters whenever there are crossings.
            truck.Tag = CollisionFailLevel.TruckTag;
            var box = truck.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 3f, 6f);
            box.Center = new Vector3(0f, 1.5f, 0f);
            Solid(truck, "crossing/truck", new Vector3(2.4f, 3f, 6f), Color.FromHex("#d8c02c"), lift: 1.5f);
            var mover = truck.AddComponent<CrossingTruck>();
            mover.Crossing = centre;
            mover.Road = road;
            mover.Phase = def.Phase;
            zones.Add(Mark(truck, "crossing", layout.CourseDistance(def.At), TrackSideAsk.TimeCrossing, mover));
        }
    }

    /// <summary>
    /// Puts a loose load on each wagon and adds one zone for the whole course, since the speed to
    /// keep below comes from the tightest curve and not from a place on the line.
    /// </summary>
    private static void Loads(Game game, TrackLayout layout, PlayerCart train, float railTop, float control, List<TrackSideZone> zones)
    {
        var grip = FallingLoad.GripFor(control);
        // The smallest radius among the pieces that are not straight. A course with no curves
        // gives infinity, which carries through to SpeedBelow and means no limit, instead of Min
        // failing on an empty sequence.
        var tightest = layout.Pieces.Where(p => p.Shape != TrackShape.Straight).Select(p => p.Radius).DefaultIfEmpty(float.PositiveInfinity).Min();
        var marker = game.CreateObject("LooseLoads");
        var zone = Mark(marker, "loads", 0f, TrackSideAsk.KeepLoads, null);
        // The sideways pull in a curve is speed² / radius, so it equals the grip at the square
        // root of grip × radius. A grip of 4 and a radius of 100 give 20.
        zone.SpeedBelow = MathF.Sqrt(grip * tightest);
        zones.Add(zone);
        for (var i = 0; i < train.Followers.Count; i++)
        {
            var wagon = train.Followers[i];
            var load = game.CreateObject("Load " + (i + 1), wagon.Transform);
            load.Transform.LocalPosition = new Vector3(0f, railTop + 3.9f, 0f);
            load.Tag = "Load";
            var box = load.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.8f, 1f, 2.2f);
            Solid(load, "load/loose", new Vector3(1.8f, 1f, 2.2f), Color.FromHex("#b0743a"));
            var falling = load.AddComponent<FallingLoad>();
            falling.Wagon = wagon;
            falling.Grip = grip;
            falling.GroundHeight = 0.5f;
            load.AddComponent<OnDropLevelFail>();
            // Keeps the first wagon's load as the zone's element; a train without wagons leaves it
            // null.
            zone.Element ??= falling;
        }
    }

    /// <summary>
    /// Lays a bay at each stop that has a parking time, and gives the train the wheels and the one
    /// watch that serve them all.
    /// </summary>
    private static void Parking(Game game, TrackLayout layout, Transform parent, PlayerCart train, float railTop, TrackSideScreen screen, List<TrackSideZone> zones)
    {
        var bays = layout.Definition.Stops.Where(s => s.ParkingTime > 0f).ToList();
        if (bays.Count == 0)
        {
            return;
        }

        foreach (var (x, z) in new[] { (-0.9f, -4f), (0.9f, -4f), (-0.9f, 4f), (0.9f, 4f) })
        {
            var wheel = game.CreateObject("Wheel", train.Transform).AddComponent<WheelCollider>();
            // Raised by the wheel's own radius, so its lowest point is level with the rail top,
            // where the bay's surface lies.
            wheel.Transform.LocalPosition = new Vector3(x, railTop + wheel.Radius, z);
        }

        var watch = train.GameObject.AddComponent<WheelHitCheck>();
        watch.TagForHit = ParkingTag;
        watch.ParkingTime = bays[0].ParkingTime;
        watch.ParkingTimeBar = screen.ParkingBar;
        // The effects object is looked up when the train has parked, not now, so it may be
        // registered later; if there is none, no badge appears.
        watch.Parked += () => game.Registry.Get<InstantiateEffects>()?.GenerateParkedBadge();
        for (var i = 0; i < bays.Count; i++)
        {
            // The train brakes to a halt some way past the stop's marker, so the bay runs on well beyond it.
            var at = bays[i].At;
            var bay = Place(game, parent, "ParkingBay " + i, layout, at);
            bay.Tag = ParkingTag;
            var box = bay.AddComponent<BoxCollider>();
            box.Size = new Vector3(5f, 0.2f, 70f);
            // The box is 0.2 thick and centred 0.1 below the rail top, so its upper face meets the
            // wheels. It runs from 5 before the stop's marker to 65 past it, and the paint uses
            // the same length and offset.
            box.Center = new Vector3(0f, railTop - 0.1f, 30f);
            var paint = game.CreateObject("BayPaint", bay.Transform);
            Solid(paint, "parking/bay", new Vector3(5.4f, 0.05f, 70f), Color.FromHex("#f0d23c"), lift: 0.06f, along: 30f);
            // Reads the time back from the watch, so the seconds a driver or the autopilot is told
            // are those the watch counts.
            zones.Add(Mark(bay, "parking", layout.CourseDistance(at), TrackSideAsk.Park, watch, watch.ParkingTime));
        }
    }

    /// <summary>
    /// Attaches the zone marker but leaves adding it to the list to the caller. SpeedBelow stays at
    /// its default of infinity; Loads sets it afterwards.
    /// </summary>
    private static TrackSideZone Mark(GameObject go, string kind, float distance, TrackSideAsk ask, Component? element, float seconds = 0f)
    {
        var zone = go.AddComponent<TrackSideZone>();
        zone.Kind = kind;
        zone.CourseDistance = distance;
        zone.Ask = ask;
        zone.Element = element;
        zone.Seconds = seconds;
        return zone;
    }

    // A plain coloured box, or a ring of posts and a band for a point's marker when no size is given.
    private static void Solid(GameObject go, string key, Vector3? size, Color colour, float lift = 0f, float along = 0f)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        // The builder runs only when the key is not yet cached, and size, colour, lift and along
        // are baked into the mesh. One key must therefore stand for one set of values, and a
        // different look needs a different key.
        renderer.Mesh = MeshCache.Shared.GetOrAdd(key, () =>
        {
            var builder = new MeshBuilder(key);
            // Without a size, lift and along are ignored and a gate is built: posts 5 high at 3.3
            // either side, with a band across the top.
            if (size is { } s)
            {
                return builder.Box(new Vector3(0f, lift, along), s, colour).Build();
            }

            return builder
                .Box(new Vector3(-3.3f, 2.5f, 0f), new Vector3(0.35f, 5f, 0.35f), colour)
                .Box(new Vector3(3.3f, 2.5f, 0f), new Vector3(0.35f, 5f, 0.35f), colour)
                .Box(new Vector3(0f, 5.2f, 0f), new Vector3(7f, 0.6f, 0.35f), colour)
                .Build();
        });
        // The colour is already in the mesh, so the material stays white to leave it unchanged.
        renderer.Material = new Material(key, Color.White);
    }

    /// <summary>An empty object on the track at <paramref name="spot"/>, facing along it.</summary>
    public static GameObject Place(Game game, Transform parent, string name, TrackLayout layout, TrackSpot spot)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.Position = layout.Position(spot);
        go.Transform.Rotation = layout.Rotation(spot);
        return go;
    }

    /// <summary>A trigger box of <paramref name="size"/> standing on the track at <paramref name="spot"/>, its foot <paramref name="foot"/> above the rails' base.</summary>
    public static GameObject Trigger(Game game, Transform parent, string name, TrackLayout layout, TrackSpot spot, Vector3 size, float foot = ZoneFoot)
    {
        var go = Place(game, parent, name, layout, spot);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        // Half the height above the foot, so the box stands on it: a height of 6 with the default
        // foot spans 0.2 to 6.2. A smaller foot could bring the box down to the ground's collider.
        box.Center = new Vector3(0f, foot + (size.Y / 2f), 0f);
        return go;
    }
}
