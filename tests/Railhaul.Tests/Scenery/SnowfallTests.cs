/*
 * Drives a Snowfall component with chosen eye positions and axes and checks its flakes, its mesh
 * and the box they live in; one theory opens real levels instead. Most tests get a component from
 * Started and then call Fall themselves, without running further game frames, so time and view are
 * exactly what the test passes. Flake and mesh positions are relative to the box's middle, Centre,
 * so a world position must have Centre subtracted before InBox or a mesh comparison makes sense.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;
using Railhaul.Scenery;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Scenery;

public class SnowfallTests
{
    [Fact]
    public void The_snow_keeps_its_flakes_in_the_box_round_the_view_however_far_and_fast_the_eye_goes()
    {
        var snow = Started();
        var count = snow.Count;
        var vertices = snow.Mesh!.VertexCount;
        var eye = Vector3.Zero;
        var heading = 0f;
        for (var frame = 0; frame < 600; frame++)
        {
            // Round a curve at 40 m/s, with a jump across the level half way, as a restart makes.
            heading += 0.01f;
            // The fixed -0.2 tilts the view downward, which lets the check after the loop show
            // that pitch does not shift the box.
            var forward = new Vector3(MathF.Sin(heading), -0.2f, MathF.Cos(heading));
            eye += forward * 40f * TestGame.FrameTime;
            if (frame == 300)
            {
                eye += new Vector3(800f, 30f, -500f);
            }

            // The right-hand axis is the level perpendicular of forward: at heading 0, forward (0,
            // -0.2, 1) gives (1, 0, 0).
            snow.Fall(TestGame.FrameTime, eye, forward, Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X)), Vector3.UnitY);
            Assert.Equal(count, snow.Flakes.Length);
            foreach (var flake in snow.Flakes)
            {
                Assert.True(InBox(flake, snow.HalfBox), $"a flake at {flake} from the middle at frame {frame}");
            }
        }

        Assert.Equal(vertices, snow.Mesh.VertexCount);
        // The tilt is dropped here because the box is expected Ahead metres along the level
        // heading, not along the view itself.
        var level = Vector3.Normalize(new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)));
        Assert.True(Vector3.Distance(eye + (level * snow.Ahead), snow.Centre) < 0.01f, $"the box is at {snow.Centre}, the eye at {eye}");

        // Spread through the box, not bunched at a face: every eighth of it holds flakes.
        var octants = snow.Flakes.ToArray().GroupBy(f => (f.X > 0f, f.Y > 0f, f.Z > 0f)).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(8, octants.Count);
        // An even spread puts count / 8 in each octant, so the range allows from half to double
        // that: 50 to 200 for 800 flakes.
        Assert.All(octants.Values, n => Assert.InRange(n, count / 16, count / 4));
    }

    [Fact]
    public void Flakes_fall_and_drift_downwind()
    {
        var snow = Started();
        // A fall of zero seconds sets the box for this eye without moving time on, so the
        // differences taken later come from the half second alone.
        snow.Fall(0f, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var before = snow.Flakes.ToArray();
        const float Seconds = 0.5f;
        for (var i = 0; i < 30; i++)
        {
            snow.Fall(Seconds / 30f, Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        }

        // Those that went out of one face and in at the other are left out.
        var moved = before.Zip(snow.Flakes.ToArray(), (a, b) => b - a).Where(d => d.Length() < 5f).ToList();
        Assert.True(moved.Count > before.Length * 0.9f);
        Assert.All(moved, d => Assert.True(d.Y < 0f, $"a flake rose by {d.Y}"));
        var mean = moved.Aggregate(Vector3.Zero, (s, d) => s + d) / moved.Count;
        Assert.Equal(snow.Wind.X * Seconds, mean.X, 0.15f);
        Assert.Equal(snow.Wind.Z * Seconds, mean.Z, 0.15f);
        // Dividing the mean drop by the half second gives a speed: 0.6 m down is 1.2 m/s.
        Assert.InRange(-mean.Y / Seconds, 0.9f, 1.8f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.3f, -0.6f, -0.7f)]
    public void Each_flake_faces_the_eye(float x, float y, float z)
    {
        var snow = Started();
        var forward = Vector3.Normalize(new Vector3(x, y, z));
        // For forward along Z this gives X, and the next cross product gives Y. A vertical forward
        // would make the cross product zero, so no row may use one.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var eye = new Vector3(5f, 3f, -2f);
        snow.Fall(TestGame.FrameTime, eye, forward, right, up);

        var p = snow.Mesh!.Positions;
        var i = snow.Mesh.Indices;
        var toEye = eye - snow.Centre;
        var facing = 0;
        for (var t = 0; t < i.Length; t += 3)
        {
            // Those behind the eye are out of sight whichever way they face.
            var normal = Vector3.Cross(p[i[t + 1]] - p[i[t]], p[i[t + 2]] - p[i[t]]);
            // Triangles of almost no area have no usable normal and would fail the strict test
            // below, so they are passed over too.
            if (normal.LengthSquared() < 1e-14f || Vector3.Dot(p[i[t]] - toEye, forward) < 0f)
            {
                continue;
            }

            Assert.True(Vector3.Dot(normal, toEye - p[i[t]]) > 0f, $"triangle {t / 3} turns its back on the eye");
            facing++;
        }

        // Without this count the test would pass if the loop had skipped all the triangles.
        Assert.True(facing > snow.Count / 2, $"only {facing} triangles to see");
    }

    [Fact]
    public void Snow_falling_for_a_frame_allocates_nothing()
    {
        var snow = Started();
        // Ten frames run before the counter is read, so what the first calls allocate stays out of
        // the measurement.
        for (var i = 0; i < 10; i++)
        {
            snow.Fall(TestGame.FrameTime, new Vector3(i, 0f, i), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            snow.Fall(TestGame.FrameTime, new Vector3(i, 0f, i * 2f), Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, false)]
    public void Snow_falls_round_the_driving_camera_in_the_snow_alone(int environment, int level, bool snowing)
    {
        var game = TestGame.Start("MainMenu").OpenLevel(environment, level);
        game.Step(seconds: 2f);

        var snow = game.Game.FindComponent<Snowfall>();
        Assert.Equal(snowing, snow is not null);
        if (snow is not null)
        {
            var eye = Camera.Main(game.Game)!.Transform.Position;
            // The box is centred ahead of the eye, yet must still reach back far enough to hold
            // it.
            Assert.True(InBox(eye - snow.Centre, snow.HalfBox), $"the eye at {eye} is outside the snow round {snow.Centre}");
            var flakes = game.Game.Find("Snowflakes")!.GetComponent<MeshRenderer>()!;
            Assert.Same(snow.Mesh, flakes.Mesh);
            Assert.False(flakes.Material!.Lit);
            Assert.True(snow.Mesh!.Version > 30, "the flakes were not moved frame after frame");
        }
    }

    /// <summary>
    /// The one frame lets the component set itself up; callers read Mesh and Flakes straight
    /// afterwards.
    /// </summary>
    private static Snowfall Started()
    {
        var game = TestGame.Start("MainMenu");
        var snow = game.Game.CreateObject("Snow").AddComponent<Snowfall>();
        game.Frames(1);
        return snow;
    }

    private static bool InBox(Vector3 at, Vector3 half) => MathF.Abs(at.X) <= half.X && MathF.Abs(at.Y) <= half.Y && MathF.Abs(at.Z) <= half.Z;
}
