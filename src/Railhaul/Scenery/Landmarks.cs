/*
 * Builds a level's fixed structures by appending coloured boxes, cylinders, cones and quads to the
 * scenery chunks, each at the world position it stands on. AddAll drives it, placing first what
 * the track definition and plan dictate, then scattering the environment's landmarks on random
 * free ground. Most builders work in the local frame of a track spot, with x across the line and z
 * along it, which Place turns into a world matrix. KeepOut ties the steps together: bridges,
 * tunnels and depots enter their discs before Sites reads the list, and landmarks add theirs as
 * they are built, so the order of calls matters.
 */
using System.Numerics;
using Railhaul.Driving;
using Railhaul.Platform.Rendering;
using Railhaul.Ui;

namespace Railhaul.Scenery;

/// <summary>
/// The built and named things of a level, put into the chunks they stand in: stations at the stops, roads and barriers
/// at the crossings, bridges, tunnel mouths, the depot at each goal, the signs, buffers and point motors of the line,
/// and each environment's own landmarks (mesas, ruins, mountains, frozen lakes).
/// </summary>
internal sealed class Landmarks
{
    /// <summary>
    /// Counted each way from the line, so a road is 300 long in all.
    /// </summary>
    public const float RoadLength = 150f;
    /// <summary>
    /// CrossingGate takes half of this, 3, as the stretch of line on which a vehicle blocks the
    /// road. The barrier posts stand 3.6 from the road's middle, so a width above 7.2 would swallow
    /// them unless PostAlong grows too.
    /// </summary>
    public const float RoadWidth = 6f;

    private static readonly Color Wood = Color.FromHex("#6b4a32");
    private static readonly Color Concrete = Color.FromHex("#b9b4aa");
    private static readonly Color Post = Color.FromHex("#5d6470");
    private static readonly Color SignRed = Color.FromHex("#d2463c");
    private static readonly Color Paint = Color.FromHex("#f4f1ea");
    private static readonly Color Buffer = Color.FromHex("#c8322a");
    private static readonly Color Brick = Color.FromHex("#a4553a");
    private static readonly Color Roof = Color.FromHex("#4b5563");
    private static readonly Color Glass = Color.FromHex("#2b3a4a");
    private static readonly Color Asphalt = Color.FromHex("#47474d");
    private static readonly Color Steel = Color.FromHex("#6f7884");
    private static readonly Color Masonry = Color.FromHex("#9c9284");
    private static readonly Color Ruin = Color.FromHex("#8f8a72");

    private readonly LevelScenery _plan;
    private readonly TerrainMesh _ground;
    private readonly SceneryChunks _chunks;
    private readonly float _railTop;
    private readonly Vector2 _sunSide;
    /// <summary>
    /// One sequence shared by the landmark builders: an extra draw anywhere shifts every later
    /// site, height and turn of the level.
    /// </summary>
    private readonly Random _random;

    /// <summary>
    /// The random seed comes from the number of track pieces alone, so a level looks the same on
    /// each load: 12 pieces give seed 113, and another track of 12 pieces draws the same numbers.
    /// </summary>
    public Landmarks(LevelScenery plan, TerrainMesh ground, SceneryChunks chunks, float railTop, Vector2 sunSide)
    {
        _plan = plan;
        _ground = ground;
        _chunks = chunks;
        _railTop = railTop;
        _sunSide = sunSide;
        _random = new Random(plan.Track.Definition.Pieces.Length + 101);
    }

    /// <summary>Discs on the ground (centre, radius) that props keep out of.</summary>
    public List<(Vector2 At, float Radius)> KeepOut { get; } = new();

    private TrackLayout Track => _plan.Track;

    /// <summary>
    /// Call it once, since a second call would append the geometry again. The environment's own
    /// landmarks come last because Sites tests them against the KeepOut discs of bridges, tunnels
    /// and depots; moved earlier, a mesa could land on a depot.
    /// </summary>
    public void AddAll()
    {
        Stations();
        LineFurniture();
        Crossings();
        Bridges();
        Tunnels();
        Depots();
        // Ruins and mountains go before the lakes, so the lakes find room around them. A missing
        // environment, or a key other than these two, falls to the mesas.
        switch (_plan.Environment?.Key)
        {
            case "jungle":
                Ruins();
                Lakes(Color.FromHex("#3f7f8c"), 2);
                break;
            case "snow":
                Mountains();
                Lakes(Color.FromHex("#c4e0f0"), 3);
                break;
            default:
                Mesas();
                break;
        }
    }

    /// <summary>
    /// The matrix serves twice: its translation picks the chunk, and the whole of it is handed to
    /// the callback, which must pass it on to each shape or the shape ends up near the world's
    /// origin.
    /// </summary>
    private void Both(Matrix4x4 at, Action<MeshBuilder, Matrix4x4> add) => _chunks.Both(at.Translation, b => add(b, at));

    /// <summary>
    /// System.Numerics multiplies row vectors, so the left factor acts first: turn to the line's
    /// direction, then move to the spot. The products below read the same way, with a part's own
    /// tilt first and the track's placement last.
    /// </summary>
    private Matrix4x4 Place(Content.TrackSpot spot) =>
        Matrix4x4.CreateFromQuaternion(Track.Rotation(spot)) * Matrix4x4.CreateTranslation(Track.Position(spot));

    // A platform on the right of the line with a canopy on posts, the station house behind it, lamps and a board.
    private void Stations()
    {
        foreach (var stop in Track.Definition.Stops)
        {
            var at = Place(stop.At);
            Both(at, (b, m) =>
            {
                // The platform runs from x 2.6 to 5.8 with its top at 0.9, and the other heights
                // build on that: the gold edge lies just above it, and the canopy posts, 3 tall
                // about 2.4, start exactly there.
                b.Box(new Vector3(4.2f, 0.45f, 0f), new Vector3(3.2f, 0.9f, 30f), Concrete, m);
                b.Box(new Vector3(2.7f, 0.92f, 0f), new Vector3(0.25f, 0.04f, 30f), Theme.Gold, m);
                for (var z = -12f; z <= 12f; z += 6f)
                {
                    b.Box(new Vector3(5.1f, 2.4f, z), new Vector3(0.2f, 3f, 0.2f), Post, m);
                }

                // Tilted about its own middle before it is moved over the posts; with the factors
                // swapped, the tilt would swing the canopy round the track's origin.
                b.Box(Vector3.Zero, new Vector3(3.6f, 0.2f, 27f), Roof, Matrix4x4.CreateRotationZ(-0.08f) * Matrix4x4.CreateTranslation(4.4f, 4f, 0f) * m);
                b.Box(new Vector3(8.6f, 2.4f, 0f), new Vector3(5f, 4.8f, 12f), Brick, m);
                // Two slabs make the gable: the sign of side tips each one down away from the
                // ridge over x 8.6, the middle of the house.
                foreach (var side in new[] { -1f, 1f })
                {
                    b.Box(Vector3.Zero, new Vector3(3.4f, 0.25f, 13f), Roof, Matrix4x4.CreateRotationZ(side * -0.55f) * Matrix4x4.CreateTranslation(8.6f + (side * 1.35f), 5.75f, 0f) * m);
                }

                // The house wall is at x 6.1, and door and windows centred on 6.08 stand 0.07
                // proud of it. Flush with the wall, the faces would flicker against each other.
                b.Box(new Vector3(6.08f, 1.4f, 0f), new Vector3(0.1f, 2.6f, 1.6f), Wood, m);
                foreach (var z in new[] { -3.6f, 3.6f })
                {
                    b.Box(new Vector3(6.08f, 2.6f, z), new Vector3(0.1f, 1.4f, 1.8f), Glass, m);
                }

                b.Box(new Vector3(4.6f, 3.3f, 9f), new Vector3(0.1f, 0.6f, 3f), Theme.Secondary, m);
                b.Box(new Vector3(4.5f, 1.4f, -6f), new Vector3(0.5f, 0.1f, 2f), Wood, m);
                Sign(b, m, 3.2f, Theme.Secondary.Scale(0.9f));
            });
            // The shading goes into the ground rather than a chunk, so it needs a world position:
            // the house's local offset is turned with the track and added to the stop.
            Shadow(Track.Position(stop.At) + Vector3.Transform(new Vector3(8.6f, 0f, 0f), Track.Rotation(stop.At)), 9f, 0.35f);
        }
    }

    // Signs at the speed limits, an arch over each goal, buffers where a line ends and motors at the points.
    private void LineFurniture()
    {
        var def = Track.Definition;
        foreach (var limit in def.SpeedLimits)
        {
            Both(Place(limit.At), (b, m) => Sign(b, m, 3.4f, SignRed));
            // The gold advance sign stands the limit's own warning distance back along the line,
            // found through the track so that it follows curves.
            Both(Place(Track.Before(limit.At, limit.Warning)), (b, m) => Sign(b, m, 3.4f, Theme.Gold));
        }

        foreach (var goal in def.Goals)
        {
            Both(Place(goal), (b, m) =>
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    b.Box(new Vector3(side * 3.6f, 3f, 0f), new Vector3(0.5f, 6f, 0.5f), Post, m);
                }

                b.Box(new Vector3(0f, 6.2f, 0f), new Vector3(7.8f, 0.9f, 0.4f), Theme.Success, m);
                // Eight squares 0.9 apart run from −3.15 to 3.15, centred on the beam. They are
                // half as wide as their spacing, so the beam's green shows between them, and at z
                // −0.22 they stand just out of its face at −0.2.
                for (var i = 0; i < 8; i++)
                {
                    b.Box(new Vector3(-3.15f + (i * 0.9f), 6.2f, -0.22f), new Vector3(0.45f, 0.45f, 0.05f), i % 2 == 0 ? Paint : Color.Black, m);
                }
            });
        }

        for (var i = 0; i < def.Pieces.Length; i++)
        {
            var index = i;
            // Pieces link in two ways: a piece names its successor in Next, negative for none, or
            // a later piece names this one in After. Both must be checked, or buffers would stand
            // across a line that runs on.
            var continued = def.Pieces[i].Next >= 0 || def.Pieces.Any(p => p.After == index);
            if (!continued)
            {
                var piece = Track.Pieces[i];
                // Taken at the piece's full length, so local +z points off the end of the rails
                // and the buffer, at z 1.2 and 1.9, stands beyond them.
                var end = Matrix4x4.CreateFromQuaternion(piece.RotationAt(piece.Length)) * Matrix4x4.CreateTranslation(piece.PositionAt(piece.Length));
                Both(end, (b, m) =>
                {
                    b.Box(new Vector3(0f, 0.9f, 1.2f), new Vector3(2.6f, 1.2f, 0.8f), Buffer, m);
                    b.Box(new Vector3(0f, 0.4f, 1.9f), new Vector3(2.2f, 0.8f, 1.2f), Wood, m);
                });
            }
        }

        foreach (var junction in Track.Junctions)
        {
            var at = Matrix4x4.CreateFromQuaternion(junction.Transform.Rotation) * Matrix4x4.CreateTranslation(junction.Transform.Position);
            Both(at, (b, m) => b.Box(new Vector3(-2.8f, 0.6f, -2f), new Vector3(0.8f, 1.2f, 0.8f), Post, m));
        }
    }

    // A post with a board on the right of the line, facing the driver.
    private static void Sign(MeshBuilder b, Matrix4x4 at, float side, Color board)
    {
        b.Box(new Vector3(side, 1.6f, 0f), new Vector3(0.18f, 3.2f, 0.18f), Post, at);
        // The quarter turn about x stands the disc up to face along the line. The white disc is
        // smaller but slightly thicker and farther forward, its face at −0.19 against −0.16, which
        // leaves the board's colour as a ring round it.
        b.Cylinder(Vector3.Zero, 0.75f, 0.12f, 12, board, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side, 3.4f, -0.1f) * at);
        b.Cylinder(Vector3.Zero, 0.55f, 0.14f, 12, Paint, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side, 3.4f, -0.12f) * at);
    }

    // The road runs on across the land both ways; at each side stand the barrier's post and the lamps' post (their arms and lit lamps move).
    private void Crossings()
    {
        foreach (var crossing in Track.Definition.Crossings)
        {
            var rotation = Track.Rotation(crossing.At);
            var centre = Track.Position(crossing.At);
            // Flattened and made unit length again, so the 20-long steps stay true on a gradient.
            // It needs a track whose x axis is not vertical, as the flattened vector would then
            // have no length to normalise.
            var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation) * new Vector3(1f, 0f, 1f));
            var forward = new Vector3(-right.Z, 0f, right.X);
            for (var d = -RoadLength; d < RoadLength; d += 20f)
            {
                var a = centre + (right * d);
                var c = centre + (right * (d + 20f));
                // Fifteen slabs start at −150, −130 and so on up to 130, with middles from −140 to
                // 140. The one whose middle is 0 is skipped, leaving the stretch from −10 to 10
                // about the line without ground-following asphalt.
                if (MathF.Abs(d + 10f) < 12f)
                {
                    continue;
                }

                // Ground heights are read at both ends of the slab, and one slab's end is the next
                // one's start, so the road follows the land without steps. The 0.06 lifts it clear
                // of the terrain surface, which would otherwise show through.
                var ya = _ground.HeightAt(a.X, a.Z) + 0.06f;
                var yc = _ground.HeightAt(c.X, c.Z) + 0.06f;
                var w = forward * (RoadWidth / 2f);
                var pa = a with { Y = ya };
                var pc = c with { Y = yc };
                _chunks.Both(a, b =>
                {
                    Up(b, pa - w, pa + w, pc + w, pc - w, Asphalt);
                    var dash = (pa + pc) / 2f;
                    // Box sizes must be positive whichever way the road points, hence Abs: a right
                    // of (1, 0, 0) or (−1, 0, 0) gives a dash 5.25 long and 0.25 wide.
                    b.Box(dash + new Vector3(0f, 0.02f, 0f), new Vector3(0.25f, 0.04f, 0.25f) + (Abs(right) * 5f), Paint);
                });
            }

            foreach (var side in new[] { -1f, 1f })
            {
                // Unlike the road, this keeps the track's gradient. CrossingGates gives its moving
                // parts the same position and rotation, so arms and lit lamps meet these posts;
                // change one and the other must follow.
                var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
                Both(m, (b, at) =>
                {
                    var x = side * CrossingGates.PostAcross;
                    // The opposite signs put the two posts at diagonal corners of the crossing:
                    // side 1 at (5.2, −3.6), side −1 at (−5.2, 3.6). CrossingGates hangs its arms
                    // at the same x and z.
                    var z = side * -CrossingGates.PostAlong;
                    b.Box(new Vector3(x, CrossingGates.PostHeight / 2f, z), new Vector3(0.4f, CrossingGates.PostHeight, 0.4f), Paint, at);
                    var lampPost = x + (side * CrossingGates.LampOut);
                    b.Box(new Vector3(lampPost, 2.2f, z), new Vector3(0.2f, 2.2f, 0.2f), Post, at);
                    b.Box(new Vector3(lampPost, CrossingGates.LampHeight, z - (side * 0.1f)), new Vector3(1.2f, 0.35f, 0.12f), Color.Black, at);
                    foreach (var lamp in new[] { -1f, 1f })
                    {
                        // These are the dark lamps. Lamp is shared with the meshes of the lit
                        // faces, which sit 0.07 farther out, so a lit face covers its dark one
                        // while it is shown.
                        b.Cylinder(Vector3.Zero, 0.16f, 0.1f, 8, SignRed.Scale(0.6f), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(CrossingGates.Lamp(side, lamp)) * at);
                    }
                });
            }
        }
    }

    // Girder bridges on piers, with the water (or a dry gully) under them.
    private void Bridges()
    {
        var water = _plan.Terrain.Style.Water;
        foreach (var span in _plan.Bridges)
        {
            var at = Place(span.At);
            var half = span.Length / 2f;
            var deck = -0.45f;
            // The bed lies 2.6 under the water level, which is itself 5.5 below the middle of the
            // span.
            var bed = span.Middle.Y - 5.5f - 2.6f;
            Both(at, (b, m) =>
            {
                // The deck is 2 longer than the span, so each end runs 1 past it and rests in the
                // abutments, which reach from 0.5 inside the span's end to 2.5 beyond.
                b.Box(new Vector3(0f, deck, 0f), new Vector3(4.8f, 0.5f, span.Length + 2f), Masonry.Scale(0.8f), m);
                foreach (var side in new[] { -1f, 1f })
                {
                    b.Box(new Vector3(side * 2.5f, deck + 1.3f, 0f), new Vector3(0.25f, 0.25f, span.Length), Steel, m);
                    b.Box(new Vector3(side * 2.5f, deck - 0.2f, 0f), new Vector3(0.3f, 0.9f, span.Length), Steel.Scale(0.85f), m);
                    for (var z = -half; z < half; z += 4f)
                    {
                        var brace = Matrix4x4.CreateRotationX(0.62f) * Matrix4x4.CreateTranslation(side * 2.5f, deck + 0.6f, z + 2f) * m;
                        b.Box(Vector3.Zero, new Vector3(0.16f, 1.7f, 0.16f), Steel, brace);
                    }
                }

                // Piers keep at least 11 from each end. A span of 44 gets three, at −11, 0 and 11;
                // one of 30 gets a single pier at −4; one shorter than 22 gets none, as the loop
                // starts past its limit.
                for (var z = -half + 11f; z <= half - 11f; z += 11f)
                {
                    // The deck is negative, so this adds: 0.45 + 8.1 = 8.55. Hung from the deck's
                    // centre, the pier has its top hidden inside the slab and its foot 0.9 lower
                    // than 8.1 under the rails' reference height.
                    var height = -deck + (span.Middle.Y - bed);
                    b.Box(new Vector3(0f, deck - (height / 2f), z), new Vector3(3.4f, height, 2.2f), Masonry, m);
                }

                foreach (var end in new[] { -1f, 1f })
                {
                    b.Box(new Vector3(0f, -1.6f, end * (half + 1f)), new Vector3(6.5f, 3.2f, 3f), Masonry.Scale(0.9f), m);
                }
            });

            // Without a water colour the bridge still gets its deck and piers, over a dry gully.
            // The sheet is given half-extents of 215 across the line and 13 along it, far wider
            // than the bridge so that its ends lie well off to the sides.
            if (water is { } colour)
            {
                var along = span.Right;
                var width = span.Forward * 13f;
                var level = span.Middle.Y - 5.5f;
                var c = span.Middle with { Y = level };
                var reach = along * 215f;
                var surface = Surface(c, reach, width, colour, round: false);
                _chunks.Both(span.Middle, b => b.Append(surface));
            }

            KeepOut.Add((new Vector2(span.Middle.X, span.Middle.Z), half + 6f));
        }
    }

    // Stone mouths at each end of a tunnel, and a lined tube through the hill between them, seen from inside.
    private void Tunnels()
    {
        foreach (var span in _plan.Tunnels)
        {
            var at = Place(span.At);
            var half = span.Length / 2f;
            var hill = 16f;
            Both(at, (b, m) =>
            {
                foreach (var end in new[] { -1f, 1f })
                {
                    // Each mouth is 8 deep and reaches from 7 inside the tunnel's end to 1 outside
                    // it. The side blocks start at x ±3 and the block above at 6.5, leaving an
                    // opening 6 wide and 6.5 high.
                    var z = end * (half - 3f);
                    b.Box(new Vector3(-6.5f, hill / 2f, z), new Vector3(7f, hill, 8f), Masonry, m);
                    b.Box(new Vector3(6.5f, hill / 2f, z), new Vector3(7f, hill, 8f), Masonry, m);
                    b.Box(new Vector3(0f, (hill + 6.5f) / 2f, z), new Vector3(6.2f, hill - 6.5f, 8f), Masonry.Scale(0.92f), m);
                    b.Box(new Vector3(0f, 6.7f, z + (end * 4.05f)), new Vector3(7.4f, 0.6f, 0.2f), Masonry.Scale(0.75f), m);
                }

                // The lining: walls and a roof whose faces look inward.
                var inner = half - 7f;
                var dark = Masonry.Scale(0.45f);
                // The lining has the same 6 by 6.5 section as the mouths and ends at half − 7,
                // exactly where their blocks begin, so no gap shows between them.
                Inward(b, m, new Vector3(-3f, 0f, -inner), new Vector3(-3f, 6.5f, -inner), new Vector3(-3f, 6.5f, inner), new Vector3(-3f, 0f, inner), Vector3.UnitX, dark);
                Inward(b, m, new Vector3(3f, 0f, -inner), new Vector3(3f, 6.5f, -inner), new Vector3(3f, 6.5f, inner), new Vector3(3f, 0f, inner), -Vector3.UnitX, dark);
                Inward(b, m, new Vector3(-3f, 6.5f, -inner), new Vector3(3f, 6.5f, -inner), new Vector3(3f, 6.5f, inner), new Vector3(-3f, 6.5f, inner), -Vector3.UnitY, dark.Scale(0.8f));
            });
            KeepOut.Add((new Vector2(span.Middle.X, span.Middle.Z), half + 10f));
        }
    }

    // An engine shed with its doors to the line, a water tower and a fuel tank beside each goal.
    private void Depots()
    {
        foreach (var goal in Track.Definition.Goals)
        {
            var rotation = Track.Rotation(goal);
            var at = Place(goal);
            Both(at, (b, m) =>
            {
                b.Box(new Vector3(14f, 3.8f, 12f), new Vector3(9f, 7.6f, 22f), Brick.Scale(0.9f), m);
                foreach (var side in new[] { -1f, 1f })
                {
                    b.Box(Vector3.Zero, new Vector3(5.4f, 0.3f, 23f), Roof, Matrix4x4.CreateRotationZ(side * -0.4f) * Matrix4x4.CreateTranslation(14f + (side * 2.4f), 8.6f, 12f) * m);
                }

                foreach (var x in new[] { 12f, 16f })
                {
                    // The shed's end wall is at z 1, so doors centred on 0.9 stand just in front
                    // of it.
                    b.Box(new Vector3(x, 2.6f, 0.9f), new Vector3(3f, 5.2f, 0.1f), Glass, m);
                }

                for (var k = 0; k < 4; k++)
                {
                    // Integer remainder and division of k lay the legs out two by two, at x 21.5
                    // and 24.5 and z 4 and 7, which centres them under the tank at (23, 5.5).
                    b.Box(new Vector3(21.5f + (k % 2 * 3f), 2.5f, 4f + (k / 2 * 3f)), new Vector3(0.3f, 5f, 0.3f), Wood, m);
                }

                b.Cylinder(new Vector3(23f, 6.6f, 5.5f), 2.2f, 3.2f, 12, Wood.Scale(1.2f), m);
                b.Cone(new Vector3(23f, 8.2f, 5.5f), 2.5f, 1.4f, 12, Roof, m);
                b.Cylinder(Vector3.Zero, 1.6f, 5f, 12, Paint.Scale(0.85f), AlongZ(Matrix4x4.CreateTranslation(21f, 1.7f, 22f) * m));
            });
            // The shed's middle in world space. The disc of 22 entered around it also takes in the
            // water tower and fuel tank at its side.
            var middle = Track.Position(goal) + Vector3.Transform(new Vector3(14f, 0f, 12f), rotation);
            Shadow(middle, 14f, 0.35f);
            KeepOut.Add((new Vector2(middle.X, middle.Z), 22f));
        }
    }

    /// <summary>
    /// Lays a cylinder, which stands along y, down along z. The turn is put in front of m so that
    /// it acts about the cylinder's own centre, before the move.
    /// </summary>
    private static Matrix4x4 AlongZ(Matrix4x4 m) => Matrix4x4.CreateRotationX(MathF.PI / 2f) * m;

    // Flat-topped buttes in bands of red rock, out on the plain.
    private void Mesas()
    {
        var bands = new[] { Color.FromHex("#b5653e"), Color.FromHex("#c98552"), Color.FromHex("#a8563a"), Color.FromHex("#d49a66") };
        // Sites returns a finished list, so adding to KeepOut inside this loop does not disturb
        // the search.
        foreach (var (spot, size) in Sites(7, 90f, _plan.Sight * 0.85f, 38f))
        {
            var radius = size;
            var height = 22f + (_random.NextSingle() * 26f);
            // Sunk 2 below the ground height at its centre, so the base does not hang in the air
            // where the land falls away under it.
            var y = _ground.HeightAt(spot.X, spot.Y) - 2f;
            var turn = _random.NextSingle() * MathF.Tau;
            // The random draws are made out here, not in the callback, so the sequence does not
            // depend on how the chunks run it.
            var m = Matrix4x4.CreateScale(1f, 1f, 0.7f + (_random.NextSingle() * 0.5f)) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(spot.X, y, spot.Y);
            _chunks.Both(new Vector3(spot.X, 0f, spot.Y), b =>
            {
                // Both running values start inside the callback, so each run builds from the base
                // up. Each band's top is the next one's bottom: a radius of 38 narrows to about
                // 35.3, 32.9, 30.6 and, with the stronger last step, 26.3.
                var bottom = radius;
                var level = 0f;
                for (var k = 0; k < bands.Length; k++)
                {
                    var tall = height / bands.Length;
                    var top = bottom * (k == bands.Length - 1 ? 0.86f : 0.93f);
                    b.Frustum(new Vector3(0f, level + (tall / 2f), 0f), bottom, top, tall, 9, bands[k], m);
                    bottom = top;
                    level += tall;
                }
            });
            KeepOut.Add((spot, radius + 4f));
        }
    }

    // Stepped temples, broken columns and walls of an old city, half in the trees.
    private void Ruins()
    {
        foreach (var (spot, size) in Sites(4, 30f, 110f, 16f))
        {
            var y = _ground.HeightAt(spot.X, spot.Y) - 0.5f;
            var turn = _random.NextSingle() * MathF.Tau;
            var m = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(spot.X, y, spot.Y);
            var moss = Color.FromHex("#6f7f52");
            _chunks.Both(new Vector3(spot.X, 0f, spot.Y), b =>
            {
                for (var k = 0; k < 4; k++)
                {
                    // Each step is 3 narrower than the one below. Sites gives at least 0.7 × 16 =
                    // 11.2, so the fourth step is still 2.2 wide; a base size under about 12.9
                    // could bring it to nothing.
                    var w = size - (k * 3f);
                    b.Box(new Vector3(0f, (k * 2.4f) + 1.2f, 0f), new Vector3(w, 2.4f, w), k % 2 == 0 ? Ruin : Color.Lerp(Ruin, moss, 0.5f), m);
                }

                b.Box(new Vector3(0f, 11f, 0f), new Vector3(3.5f, 2.6f, 3.5f), Ruin.Scale(0.85f), m);
                for (var k = 0; k < 5; k++)
                {
                    // The remainder gives uneven, broken-looking heights without using random
                    // draws: 2.5, 4.2, 5.9, 3.6 and 5.3.
                    var tall = 2.5f + ((k * 1.7f) % 4f);
                    b.Cylinder(new Vector3(-size + (k * 4f), tall / 2f, size * 0.9f), 0.7f, tall, 8, Color.Lerp(Ruin, moss, k * 0.15f), m);
                }

                b.Box(new Vector3(size * 0.9f, 1.5f, 0f), new Vector3(1.4f, 3f, size * 1.2f), Ruin.Scale(0.9f), m);
            });
            Shadow(new Vector3(spot.X, 0f, spot.Y), size, 0.3f);
            KeepOut.Add((spot, size + 4f));
        }
    }

    // Snow-capped peaks towards the horizon.
    private void Mountains()
    {
        var rock = Color.FromHex("#6f7884");
        var snow = Color.FromHex("#f8fbff");
        // The nearest distance holds only for the track point a peak was measured from. The large
        // last argument keeps it far from the rest of the line too, where the track winds back
        // towards it.
        foreach (var (spot, size) in Sites(9, _plan.Sight * 0.55f, _plan.Sight * 0.95f, 45f, _plan.Sight * 0.45f))
        {
            var height = size * (1.3f + (_random.NextSingle() * 0.6f));
            var y = _ground.HeightAt(spot.X, spot.Y) - 4f;
            var turn = _random.NextSingle() * MathF.Tau;
            var m = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(spot.X, y, spot.Y);
            _chunks.Both(new Vector3(spot.X, 0f, spot.Y), b =>
            {
                // Rock takes the lower 0.6 of the height and snow the upper 0.4. Both use 0.45 of
                // the size as radius where they meet, so the slope has no ledge.
                b.Frustum(new Vector3(0f, height * 0.3f, 0f), size, size * 0.45f, height * 0.6f, 7, rock, m);
                b.Cone(new Vector3(0f, height * 0.6f, 0f), size * 0.45f, height * 0.4f, 7, snow, m);
            });
            KeepOut.Add((spot, size + 2f));
        }
    }

    // Level discs of water or ice in low ground: the land above them draws their shore.
    private void Lakes(Color colour, int count)
    {
        foreach (var (spot, size) in Sites(count, 40f, 140f, 26f))
        {
            var low = float.MaxValue;
            for (var a = 0; a < 8; a++)
            {
                var angle = a * MathF.Tau / 8f;
                // Samples eight points on a ring at 0.6 of the size and keeps the lowest. The
                // surface lies 0.3 above that, so higher land hides parts of the disc: a lowest
                // point of 2 puts the water at 2.3.
                low = MathF.Min(low, _ground.HeightAt(spot.X + (MathF.Cos(angle) * size * 0.6f), spot.Y + (MathF.Sin(angle) * size * 0.6f)));
            }

            var centre = new Vector3(spot.X, low + 0.3f, spot.Y);
            var surface = Surface(centre, new Vector3(size, 0f, 0f), new Vector3(0f, 0f, size), colour, round: true);
            _chunks.Both(centre, b => b.Append(surface));
            KeepOut.Add((spot, size + 2f));
        }
    }

    // Places for big landmarks, between two distances of the track and clear of it and of each other.
    private List<(Vector2 At, float Size)> Sites(int count, float nearest, float farthest, float size, float clear = 8f)
    {
        var found = new List<(Vector2, float)>();
        var samples = _plan.Samples;
        // Thirty tries per wanted place, then it settles for fewer, so callers must cope with a
        // short or empty list. A plan without samples gives none.
        for (var attempt = 0; attempt < count * 30 && found.Count < count && samples.Count > 0; attempt++)
        {
            var from = samples[_random.Next(samples.Count)];
            var angle = _random.NextSingle() * MathF.Tau;
            var distance = nearest + (_random.NextSingle() * (farthest - nearest));
            var at = new Vector2(from.X + (MathF.Cos(angle) * distance), from.Z + (MathF.Sin(angle) * distance));
            // Size varies from 0.7 to 1.3 of what was asked: 38 becomes 26.6 to 49.4. A rejected
            // try has already used its four draws, so a change to the tests below also moves the
            // sites found after it.
            var s = size * (0.7f + (_random.NextSingle() * 0.6f));
            // Three tests: off the level strip of the nearest guide by the size plus clear, at
            // least 10 between the rims of places found in this call, and outside the discs
            // entered earlier, where touching rims are allowed.
            if (_plan.Guides.Touches(at.X, at.Y, s + clear) || found.Exists(f => Vector2.Distance(f.Item1, at) < f.Item2 + s + 10f) || KeepOut.Exists(k => Vector2.Distance(k.At, at) < k.Radius + s))
            {
                continue;
            }

            found.Add((at, s));
        }

        return found;
    }

    /// <summary>
    /// Moves the shade by 0.3 of its radius along _sunSide, so it falls to one side of the
    /// building: with a unit _sunSide, a radius of 14 shifts it by 4.2.
    /// </summary>
    private void Shadow(Vector3 at, float radius, float strength) =>
        _ground.Shade(at.X + (_sunSide.X * radius * 0.3f), at.Z + (_sunSide.Y * radius * 0.3f), radius, strength);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // Level water or ice over a grid, rippled in tone so a lake is not one flat colour; round keeps to the ellipse.
    private static Mesh Surface(Vector3 centre, Vector3 halfA, Vector3 halfB, Color colour, bool round)
    {
        const int Steps = 16;
        var ripple = new ValueNoise(53);
        var positions = new List<Vector3>();
        var colours = new List<Color>();
        for (var j = 0; j <= Steps; j++)
        {
            for (var i = 0; i <= Steps; i++)
            {
                // Maps the 17 by 17 points to −1 to 1 on both axes, so halfA and halfB are
                // half-extents from the centre.
                var (u, v) = ((2f * i / Steps) - 1f, (2f * j / Steps) - 1f);
                var p = centre + (halfA * u) + (halfB * v);
                positions.Add(p);
                // Noise is sampled at world positions with a fixed seed, so the ripples keep their
                // scale whatever the size of the surface.
                colours.Add(colour.Scale(0.88f + (0.16f * ripple.Fractal(p.X / 7f, p.Z / 7f, 2))));
            }
        }

        var indices = new List<int>();
        for (var j = 0; j < Steps; j++)
        {
            for (var i = 0; i < Steps; i++)
            {
                // Tests the middle of the square, not its corners. Square (0, 0) has u = v =
                // −0.9375, a sum of squares of 1.76, and is dropped; (2, 2) has −0.6875, a sum of
                // 0.95, and stays. The rim is therefore stepped.
                var (u, v) = (((2f * i) + 1f - Steps) / Steps, ((2f * j) + 1f - Steps) / Steps);
                if (round && ((u * u) + (v * v)) > 1f)
                {
                    continue;
                }

                // A row holds Steps + 1 = 17 points, so a + 17 is the neighbour in the next row.
                // Points of dropped squares stay in the lists, which keeps this sum valid for
                // round surfaces.
                var a = (j * (Steps + 1)) + i;
                indices.AddRange([a, a + Steps + 1, a + 1, a + 1, a + Steps + 1, a + Steps + 2]);
            }
        }

        var normals = positions.ConvertAll(_ => Vector3.UnitY).ToArray();
        return Winding.Facing(new Mesh("water", positions.ToArray(), normals, colours.ToArray(), indices.ToArray()), 0, _ => Vector3.UnitY);
    }

    // A face that looks up whatever order its corners came in.
    private static void Up(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color colour)
    {
        // The cross product's Y tells which way the corners wind. Edges (0, 0, 6) and (20, 0, 6)
        // give Y = 120, so the order is kept; a negative Y reverses it.
        if (Vector3.Cross(p1 - p0, p2 - p0).Y >= 0f)
        {
            b.Quad(p0, p1, p2, p3, colour);
        }
        else
        {
            b.Quad(p3, p2, p1, p0, colour);
        }
    }

    private static void Inward(MeshBuilder b, Matrix4x4 m, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Color colour)
    {
        // The same test against a chosen direction, made before m is applied, so m must not
        // mirror. Both tunnel walls list their corners in the same order, whose cross product
        // points to +x: the left wall keeps it, while the right one, facing −x, is reversed.
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), facing) >= 0f)
        {
            b.Quad(p0, p1, p2, p3, colour, m);
        }
        else
        {
            b.Quad(p3, p2, p1, p0, colour, m);
        }
    }
}
