/*
 * Checks the parts of the world that move or change as the game runs: puffs, chunk detail, the
 * sway of wagons and the turning of wheels. Some tests run a whole level, while others build a few
 * objects, place them by hand and run frames. Sway and WheelSpin are told no speed; the tests only
 * move transforms, and lean and angle follow from the movement between frames. That is why a frame
 * has to run after each move for it to count.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;
using Railhaul.Scenery;
using Railhaul.Scenes;
using Railhaul.Tests.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Scenery;

public class WorldLifeTests
{
    /// <summary>
    /// The rows lie just either side of the thresholds. Sparks need both speed and hard braking, so
    /// the last row has enough slowing but, at a speed of 1, gives none.
    /// </summary>
    [Theory]
    [InlineData(PuffKind.Smoke, 0f, 0f, true)]
    [InlineData(PuffKind.Spray, Puffs.SprayFrom - 1f, 0f, false)]
    [InlineData(PuffKind.Spray, Puffs.SprayFrom + 6f, 0f, true)]
    [InlineData(PuffKind.Sparks, 20f, Puffs.SparksFrom - 1f, false)]
    [InlineData(PuffKind.Sparks, 20f, Puffs.SparksFrom + 2f, true)]
    [InlineData(PuffKind.Sparks, 1f, Puffs.SparksFrom + 2f, false)]
    public void Puffs_come_with_the_exhaust_always_with_spray_at_speed_and_with_sparks_under_hard_braking(PuffKind kind, float speed, float slowing, bool puffs)
    {
        var emitter = new Puffs { Kind = kind };

        Assert.Equal(puffs, emitter.Rate(speed, slowing) > 0f);
    }

    [Fact]
    public void A_level_shows_its_train_smoking_and_shadowed_on_land_in_chunks_under_a_sky()
    {
        var game = TestGame.Start("MainMenu").OpenLevel(2, 10);
        game.Step(seconds: 2f);

        var exhaust = game.Game.FindComponent<Puffs>();
        Assert.NotNull(exhaust);
        Assert.True(exhaust.Showing > 0, "no smoke from a standing locomotive");
        var train = game.Game.Find("Train")!;
        Assert.NotNull(train.Transform.Find("Shadow"));
        Assert.NotNull(game.Game.Find("Wagon 1")!.Transform.Find("Shadow"));
        Assert.NotNull(game.Game.Find("Scenery 0"));
        Assert.NotNull(game.Game.Find("Sky"));
        // The far plane lies 5 m beyond the fog, so what it cuts off is already past the fog
        // distance.
        Assert.Equal(Camera.Main(game.Game)!.FogDistance + 5f, Camera.Main(game.Game)!.Far);
    }

    [Fact]
    public void A_chunk_shows_its_coarse_mesh_once_the_camera_is_far_from_it()
    {
        var game = TestGame.Start("MainMenu").OpenLevel(1, 1);
        var chunk = game.Game.Find("Scenery 0")!.GetComponent<DetailSwitch>()!;
        var renderer = chunk.Renderer!;
        var camera = Camera.Main(game.Game)!;
        // The level's own camera is switched off so that the chunk measures its distance from the
        // eye placed here.
        camera.GameObject.SetActive(false);
        var eye = game.Game.CreateObject("Eye").AddComponent<Camera>();
        eye.Depth = 100f;

        eye.Transform.Position = chunk.Near!.Bounds.Center;
        game.Frames(1);
        Assert.Same(chunk.Near, renderer.Mesh);

        // The eye goes 50 m past the switching distance, so the result does not hang on the exact
        // limit.
        eye.Transform.Position = chunk.Near.Bounds.Center + new Vector3(chunk.Distance + 50f, 0f, 0f);
        game.Frames(1);
        Assert.Same(chunk.Far, renderer.Mesh);
    }

    [Fact]
    public void A_wagon_leans_out_of_a_curve_and_stands_upright_on_the_straight()
    {
        var game = TestGame.Start("MainMenu").OpenLevel(1, 1);
        var go = game.Game.CreateObject("Leaner");
        var body = game.Game.CreateObject("Body", go.Transform);
        var sway = go.AddComponent<Sway>();
        sway.Body = body.Transform;

        // 15 m/s round a 60 m curve to the right, then straight on.
        var heading = 0f;
        var at = Vector3.Zero;
        for (var i = 0; i < 120; i++)
        {
            // The heading changes by speed over radius, 15 / 60 = 0.25 radians a second. A growing
            // heading turns from Z towards X, which is to the right.
            heading += 15f / 60f * TestGame.FrameTime;
            at += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 15f * TestGame.FrameTime;
            go.Transform.Position = at;
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            game.Frames(1);
        }

        Assert.InRange(MathF.Abs(sway.Lean), 1f, Sway.MaxDegrees);
        var inCurve = sway.Lean;
        // The heading stays as the curve left it, so the path is straight, and 180 frames give the
        // lean time to die away.
        for (var i = 0; i < 180; i++)
        {
            at += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 15f * TestGame.FrameTime;
            go.Transform.Position = at;
            game.Frames(1);
        }

        Assert.InRange(MathF.Abs(sway.Lean), 0f, 0.1f);
        Assert.True(inCurve < 0f, "a wagon in a right-hand curve should lean out, to the left");
    }

    [Fact]
    public void A_wheel_turns_once_for_each_circumference_it_rolls_and_back_when_it_rolls_back()
    {
        var game = TestGame.Start("MainMenu");
        var vehicle = game.Game.CreateObject("Vehicle");
        var axle = game.Game.CreateObject("Axle", vehicle.Transform);
        var wheel = axle.AddComponent<WheelSpin>();
        wheel.Radius = 0.5f;
        // This frame gives the wheel a starting position from which the first step is measured.
        game.Frames(1);

        // A quarter of the circumference forward, a step at a time.
        var quarter = MathF.PI * 0.5f * 0.5f;
        for (var i = 1; i <= 10; i++)
        {
            vehicle.Transform.Position = new Vector3(0f, 0f, quarter * i / 10f);
            game.Frames(1);
        }

        Assert.Equal(MathF.PI / 2f, wheel.Angle, 0.01f);
        // The whole way back is made in one step, and the angle must return to 0, so rolling is
        // counted with its sign.
        vehicle.Transform.Position = Vector3.Zero;
        game.Frames(1);
        Assert.Equal(0f, wheel.Angle, 0.01f);
    }

    /// <summary>
    /// The leading null stands for a wagon spawned with no load, which must turn its wheels like
    /// the loaded ones.
    /// </summary>
    public static TheoryData<LoadKind?> WagonKinds() => new([null, .. Enum.GetValues<LoadKind>().Select(k => (LoadKind?)k)]);

    [Theory]
    [MemberData(nameof(WagonKinds))]
    public void Every_kind_of_wagon_turns_each_of_its_wheels_by_the_distance_it_rolls(LoadKind? load)
    {
        var game = TestGame.Start("MainMenu");
        var follower = game.Game.CreateObject("Follower");
        var train = Railhaul.Content.ContentLibrary.Default.Trains[0];
        var wagon = TrainModels.SpawnWagon(game.Game, train, follower.Transform, load);
        game.Frames(1);

        var wheels = Wheels(wagon);
        Assert.Equal(4, wheels.Count);
        var rolled = 1.3f;
        for (var i = 1; i <= 10; i++)
        {
            follower.Transform.Position = new Vector3(0f, 0f, rolled * i / 10f);
            game.Frames(1);
        }

        // The angles can be compared directly while 1.3 m is less than a full turn, which holds
        // for a radius above about 0.21 m.
        Assert.All(wheels, w => Assert.Equal(rolled / w.Radius, w.Angle, 0.01f));
    }

    [Fact]
    public void The_wagons_of_a_running_train_turn_their_wheels_by_the_distance_they_run()
    {
        var game = DrivingScene.Start(1, 1);
        game.Input.SetKey(Platform.Input.Key.W, true);
        game.Step(1.5f);
        game.Input.SetKey(Platform.Input.Key.W, false);

        var wagons = game.Numbered("Wagon ", first: 1);
        Assert.Equal(GamePlayScene.Wagons, wagons.Count);
        var run = new float[wagons.Count];
        var last = wagons.Select(w => w.Transform.Position).ToArray();
        // The wheels have already turned during the run-up, so their angles are noted here and
        // subtracted later.
        var start = wagons.Select(w => Wheels(w).Select(s => s.Angle).ToArray()).ToArray();
        for (var frame = 0; frame < 240; frame++)
        {
            game.Frames(1);
            for (var i = 0; i < wagons.Count; i++)
            {
                var at = wagons[i].Transform.Position;
                // Distance is summed frame by frame along the wagon's own forward axis, because on
                // a curve the straight line from start to end would be too short. Backward
                // movement counts as negative.
                run[i] += Vector3.Dot(at - last[i], wagons[i].Transform.Forward);
                last[i] = at;
            }
        }

        for (var i = 0; i < wagons.Count; i++)
        {
            // A train that stood still would satisfy the wheel check without proving anything.
            Assert.True(run[i] > 5f, $"wagon {i + 1} ran only {run[i]:0.0} m");
            var wheels = Wheels(wagons[i]);
            Assert.NotEmpty(wheels);
            for (var k = 0; k < wheels.Count; k++)
            {
                // The angle wraps at a full turn, so compare on the circle.
                var turned = wheels[k].Angle - start[i][k];
                var expected = run[i] / wheels[k].Radius;
                // The sine of half the difference is zero at each whole number of turns and 1 at
                // half a turn. For 12 m on a 0.5 m wheel, 24 radians are expected; a wrapped
                // reading of 5.15 differs by three full turns and passes.
                Assert.Equal(0f, MathF.Sin((turned - expected) / 2f), 0.02f);
            }
        }
    }

    private static List<WheelSpin> Wheels(Platform.Engine.GameObject vehicle)
    {
        var found = new List<WheelSpin>();
        vehicle.GetComponentsInChildren(found);
        return found;
    }
}
