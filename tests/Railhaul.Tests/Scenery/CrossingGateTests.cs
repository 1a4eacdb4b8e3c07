/*
 * Checks that a level crossing closes before a train arrives and opens after it has passed. Most
 * tests use the nested Crossing, a gate at the origin with four vehicles that Place moves along z;
 * they alternate Place with a frame and read the gate's state, arms and lamps. The last test
 * instead lets the autoplayer drive whole levels and watches the gates built there.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Scenery;
using Railhaul.Tests.Driving;
using Railhaul.Tests.Testing;
using Railhaul.Tools;

namespace Railhaul.Tests.Scenery;

public class CrossingGateTests
{
    /// <summary>
    /// Half lengths of the locomotive and of a wagon, and the distance between the middles of
    /// neighbouring vehicles. With three wagons the train reaches from 8 m ahead of the
    /// locomotive's middle to 3 * 13 + 6 = 45 m behind it.
    /// </summary>
    private const float LeadHalf = 8f;
    private const float WagonHalf = 6f;
    private const float Spacing = 13f;

    [Theory]
    [InlineData(6f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(28f, 1f)]
    [InlineData(15f, -1f)]
    public void A_passing_train_closes_the_road_before_it_reaches_it_and_opens_it_once_its_last_wagon_is_clear(float speed, float direction)
    {
        var crossing = new Crossing();
        var seen = new List<(GateState State, float Lead, float Last)>();
        // Here s is the distance along the direction of travel, negative before the road. Place
        // gets it multiplied by the direction, so the same checks hold for a train coming from
        // either side.
        for (var s = -250f; s <= 250f; s += speed * TestGame.FrameTime)
        {
            crossing.Place(s * direction, direction);
            crossing.Game.Frames(1);
            var gate = crossing.Gate;
            var (lead, last) = (s, s - (Spacing * 3f));
            // Only changes of state are kept, each with the position of the first and last vehicle
            // in that frame.
            if (seen.Count == 0 || seen[^1].State != gate.State)
            {
                seen.Add((gate.State, lead, last));
            }

            // Whenever any of the train is on the road, the arms are all the way down and the lamps flash.
            var onRoad = lead + LeadHalf > -gate.RoadHalfWidth && last - WagonHalf < gate.RoadHalfWidth;
            if (onRoad)
            {
                Assert.Equal(GateState.Down, gate.State);
                Assert.True(crossing.Lamps.Visible, $"dark lamps with the train at {lead:0.0}");
                // The Y part of the arm's turned up axis is 1 when it stands upright and 0 when it
                // lies level.
                Assert.All(crossing.Arms, a => Assert.Equal(0f, Vector3.Transform(Vector3.UnitY, a.LocalRotation).Y, 0.01f));
            }
        }

        Assert.Equal([GateState.Up, GateState.Lowering, GateState.Down, GateState.Rising, GateState.Up], seen.Select(x => x.State));
        var lowering = seen[1];
        // The train must still be farther away than it travels in LowerSeconds, or the arms could
        // not be down in time.
        Assert.True(lowering.Lead < -speed * CrossingGate.LowerSeconds, $"lowering began {-lowering.Lead:0.0} m short at {speed} m/s");
        var rising = seen[3];
        Assert.True(rising.Last - WagonHalf >= crossing.Gate.RoadHalfWidth, $"rising began with the last wagon at {rising.Last:0.0}");
        // At 28 m/s the train covers about 0.47 m in a frame, so 2 m leaves room for only a few
        // frames of delay.
        Assert.True(rising.Last - WagonHalf < crossing.Gate.RoadHalfWidth + 2f, "the road stayed shut long after the train");
        Assert.False(crossing.Lamps.Visible);
        Assert.All(crossing.Arms, a => Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, a.LocalRotation).Y, 0.01f));
    }

    [Fact]
    public void The_arms_come_down_over_the_road_on_both_sides_and_the_two_lamps_of_a_pair_take_turns()
    {
        var crossing = new Crossing();
        // The train moves one metre towards the road and then stands at -30, so the arms are
        // lowered while it is at rest.
        crossing.Place(-31f, 1f);
        crossing.Game.Frames(1);
        crossing.Place(-30f, 1f);
        crossing.Game.Frames(1);
        var meshes = new List<Mesh?>();
        for (var i = 0; i < 120; i++)
        {
            crossing.Game.Frames(1);
            // A lamp swap shows as a change of mesh on the renderer.
            if (meshes.Count == 0 || meshes[^1] != crossing.Lamps.Mesh)
            {
                meshes.Add(crossing.Lamps.Mesh);
            }

            if (i == 100)
            {
                // Part way down: leaning over towards the road, not yet level.
                Assert.All(crossing.Arms, a => Assert.InRange(Vector3.Transform(Vector3.UnitY, a.LocalRotation).Y, 0.05f, 0.99f));
            }
        }

        // Two seconds of flashing at a swap every half second.
        Assert.InRange(meshes.Count, 4, 5);
        // However often they swap, the lamps only go back and forth between the same two meshes.
        Assert.Equal(2, meshes.Distinct().Count());
        // Four more seconds, enough for the arms to reach the bottom.
        crossing.Game.Frames(240);
        Assert.Equal(GateState.Down, crossing.Gate.State);
        foreach (var (arm, side) in crossing.Gate.Arms)
        {
            // Each lies along the line towards the middle of the road from its post.
            var tip = Vector3.Transform(Vector3.UnitY, arm.LocalRotation);
            // A tip Z of exactly 1 or -1 means the whole arm lies along the line, with nothing
            // left pointing up.
            Assert.Equal(side, tip.Z, 0.01f);
            // Two metres along the arm from the post must be nearer to Z = 0, the middle of the
            // road.
            Assert.True(MathF.Abs(arm.LocalPosition.Z + tip.Z * 2f) < MathF.Abs(arm.LocalPosition.Z), "the arm points away from the road");
        }
    }

    [Fact]
    public void A_train_held_short_of_the_road_keeps_it_closed_until_it_has_gone_over()
    {
        var crossing = new Crossing();
        var lead = -200f;
        // The train stops with its middle about 20 m short, so its front is some 12 m from the
        // middle of the road.
        for (; lead < -20f; lead += 15f * TestGame.FrameTime)
        {
            crossing.Place(lead, 1f);
            crossing.Game.Frames(1);
        }

        // Twenty seconds of standing still; the gate must not take a halted train for one that has
        // gone.
        crossing.Game.Frames(60 * 20);
        Assert.Equal(GateState.Down, crossing.Gate.State);

        while (true)
        {
            crossing.Place(lead, 1f);
            crossing.Game.Frames(1);
            // Tested before the state is checked, because the gate may start to rise in the very
            // frame in which the end of the last wagon, 45 m behind the locomotive's middle,
            // leaves the road.
            if (lead - (Spacing * 3f) - WagonHalf >= crossing.Gate.RoadHalfWidth)
            {
                break;
            }

            Assert.Equal(GateState.Down, crossing.Gate.State);
            lead += 10f * TestGame.FrameTime;
        }

        // Half a second later the arms are on their way up but not yet upright.
        crossing.Game.Frames(30);
        Assert.Equal(GateState.Rising, crossing.Gate.State);
    }

    /// <summary>
    /// The locomotive starts 60 m beyond the road, so the end of the last wagon is already 60 - 45
    /// = 15 m past its middle.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(-60f, -1f)]
    public void A_train_heading_away_from_the_road_leaves_it_open(float from, float direction)
    {
        var crossing = new Crossing();
        for (var lead = from; MathF.Abs(lead - from) < 250f; lead += direction * 15f * TestGame.FrameTime)
        {
            crossing.Place(lead, direction);
            crossing.Game.Frames(1);
            Assert.Equal(GateState.Up, crossing.Gate.State);
        }
    }

    public static TheoryData<int, int> LevelsWithCrossings() => new() { { 3, 3 }, { 1, 6 } };

    [Theory]
    [MemberData(nameof(LevelsWithCrossings))]
    public void Driven_through_a_level_the_barriers_are_down_as_the_train_goes_over_and_up_again_after_it(int environment, int level)
    {
        var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial());
        var definition = ContentLibrary.Default.Level(environment, level)!;
        // A level without crossings would leave the loops below with nothing to check.
        Assert.NotEmpty(definition.Track.Crossings);
        List<CrossingGate>? gates = null;
        var rounds = new Dictionary<CrossingGate, List<GateState>>();
        var passes = new Dictionary<CrossingGate, int>();
        var lastSide = new Dictionary<CrossingGate, float>();
        var result = new AutoplayRunner(game.Game).Play(definition, () =>
        {
            game.Frames(1);
            // Frames before the gameplay scene is active, or after it has been left, have no gates
            // to look at.
            if (game.SceneName != "GamePlay")
            {
                return true;
            }

            // Looked up once, in the first gameplay frame, and kept as the keys of the
            // dictionaries.
            gates ??= game.Numbered("CrossingGate ").Select(g => g.GetComponent<CrossingGate>()!).ToList();
            var train = game.Cart();
            foreach (var gate in gates)
            {
                var states = rounds.TryGetValue(gate, out var list) ? list : rounds[gate] = new List<GateState>();
                if (states.Count == 0 || states[^1] != gate.State)
                {
                    states.Add(gate.State);
                }

                // The locomotive's middle going over the road's middle.
                var side = MathF.Sign(Vector3.Dot(train.Transform.Position - gate.Centre, gate.Along));
                // The side changes sign as the locomotive passes the line across the track at the
                // crossing. On a winding track that can also happen far away, so only a change
                // within 10 m counts as a pass.
                if (lastSide.TryGetValue(gate, out var was) && was != side && Vector3.Distance(train.Transform.Position, gate.Centre) < 10f)
                {
                    Assert.Equal(GateState.Down, gate.State);
                    passes[gate] = passes.GetValueOrDefault(gate) + 1;
                }

                lastSide[gate] = side;
            }

            return true;
        });

        Assert.True(result.Completed, result.Line());
        Assert.NotNull(gates);
        Assert.Equal(definition.Track.Crossings.Length, gates.Count);
        foreach (var gate in gates)
        {
            Assert.Equal(1, passes.GetValueOrDefault(gate));
            // Only the first four states are compared, since the level can end before the arms are
            // upright again or go on with further changes.
            Assert.Equal([GateState.Up, GateState.Lowering, GateState.Down, GateState.Rising], rounds[gate].Take(4));
        }
    }

    // A crossing at the origin with its line along z, and a train of a locomotive and three wagons to move over it.
    private sealed class Crossing
    {
        /// <summary>
        /// The locomotive is at index 0 and the wagons follow in order; Place relies on this.
        /// </summary>
        private readonly List<Transform> _train = new();

        public Crossing()
        {
            Game = TestGame.Start("MainMenu");
            var go = Game.Game.CreateObject("CrossingGate");
            Gate = go.AddComponent<CrossingGate>();
            for (var i = 0; i < 4; i++)
            {
                var vehicle = Game.Game.CreateObject("Vehicle " + i).Transform;
                _train.Add(vehicle);
                // The gate gets each vehicle with its half length, so it can tell where the ends
                // are and not just the middle.
                Gate.Train.Add((vehicle, i == 0 ? LeadHalf : WagonHalf));
            }

            foreach (var side in new[] { -1f, 1f })
            {
                var arm = Game.Game.CreateObject("Barrier", go.Transform).Transform;
                // The two posts stand diagonally opposite each other. The arm with side 1 stands
                // at negative Z and has to come down towards positive Z, which is what the side
                // stored with it says.
                arm.LocalPosition = new Vector3(side * CrossingGates.PostAcross, 1f, side * -CrossingGates.PostAlong);
                Gate.Arms.Add((arm, side));
            }

            Lamps = Game.Game.CreateObject("Lamps", go.Transform).AddComponent<MeshRenderer>();
            Gate.Lamps = Lamps;
            // Both boxes look alike; the tests tell them apart as separate mesh objects.
            Gate.FirstLamps = new MeshBuilder("a").Box(Vector3.Zero, Vector3.One, Color.White).Build();
            Gate.SecondLamps = new MeshBuilder("b").Box(Vector3.Zero, Vector3.One, Color.White).Build();
        }

        public TestGame Game { get; }

        public CrossingGate Gate { get; }

        public MeshRenderer Lamps { get; }

        public IEnumerable<Transform> Arms => Gate.Arms.Select(a => a.Arm);

        /// <summary>Puts the locomotive at <paramref name="lead"/> along the line, heading in <paramref name="direction"/>, the wagons trailing.</summary>
        public void Place(float lead, float direction)
        {
            for (var i = 0; i < _train.Count; i++)
            {
                // Wagons trail against the direction of travel: with the locomotive at 0 they
                // stand at -13, -26 and -39 heading forwards, and at 13, 26 and 39 heading back.
                _train[i].Position = new Vector3(0f, 0f, lead - (direction * i * Spacing));
                _train[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, direction > 0f ? 0f : MathF.PI);
            }
        }
    }
}
