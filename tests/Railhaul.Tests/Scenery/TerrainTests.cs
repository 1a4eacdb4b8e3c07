/*
 * Checks the land made for level plans: how it meets the track, rolls away from it, dips under
 * bridges and rises over tunnels, and how it is coloured. LevelLand supplies the plans. A plan's
 * Terrain answers the height at a point, while TerrainMesh answers the height of the grid that is
 * drawn, so the two are held to different tolerances. The plan's bounds are flat pairs whose Y is
 * the world's Z.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;
using Railhaul.Scenery;

namespace Railhaul.Tests.Scenery;

public class TerrainTests
{
    [Theory]
    [MemberData(nameof(LevelLand.SomeLevels), MemberType = typeof(LevelLand))]
    public void The_ground_meets_the_track_and_never_rises_through_the_ballast(int environment, int level)
    {
        var plan = LevelLand.Plan(environment, level);
        var (min, max) = plan.Bounds();
        var ground = new TerrainMesh(plan.Terrain, min, max, LevelScenery.Cell, LevelScenery.ChunkSize, plan.Sight + LevelScenery.Margin);
        // Samples on bridges and in tunnels are left out, because there the ground is meant to
        // part from the track.
        var open = plan.Samples.Where(p => !plan.Bridges.Any(b => b.Holds(p)) && !plan.Tunnels.Any(t => t.Holds(p))).ToList();

        Assert.NotEmpty(open);
        Assert.All(open, p =>
        {
            Assert.Equal(p.Y - Terrain.Below, plan.Terrain.HeightAt(p.X, p.Z), 0.001f);

            // The drawn grid runs between its corners: it must stay under the ballast's top and close beneath it.
            Assert.InRange(ground.HeightAt(p.X, p.Z), p.Y - 0.6f, p.Y + 0.15f);
        });
    }

    [Theory]
    [MemberData(nameof(LevelLand.SomeLevels), MemberType = typeof(LevelLand))]
    public void Away_from_the_line_the_land_has_hills_and_hollows(int environment, int level)
    {
        var plan = LevelLand.Plan(environment, level);
        var (min, max) = plan.Bounds();
        var heights = new List<float>();
        for (var x = min.X; x < max.X; x += 20f)
        {
            for (var z = min.Y; z < max.Y; z += 20f)
            {
                // Places within 60 m of the guides are skipped, since ground shaped to meet the
                // line would hide how hilly the rest is.
                if (!plan.Guides.Touches(x, z, 60f))
                {
                    heights.Add(plan.Terrain.HeightAt(x, z));
                }
            }
        }

        Assert.True(heights.Count > 100, $"only {heights.Count} places far from the line");
        var spread = heights.Max() - heights.Min();
        // The span must exceed half the style's Relief: a Relief of 40 needs more than 20 m
        // between lowest and highest.
        Assert.True(spread > plan.Terrain.Style.Relief * 0.5f, $"the land spans {spread:0.0} m from its lowest to its highest");
        var track = plan.Samples.Average(s => s.Y);
        Assert.Contains(heights, h => h > track + 3f);
    }

    [Fact]
    public void Bridges_stand_over_low_ground_and_tunnels_run_under_high_ground_somewhere_in_the_campaign()
    {
        var bridges = 0;
        var tunnels = 0;
        foreach (var (environment, level) in LevelLand.AllLevels())
        {
            var plan = LevelLand.Plan(environment, level);
            foreach (var b in plan.Bridges)
            {
                bridges++;
                Assert.True(plan.Terrain.HeightAt(b.Middle.X, b.Middle.Z) < b.Middle.Y - 4f, $"{environment}/{level}: the ground under the bridge at {b.Middle} is not low");
            }

            foreach (var t in plan.Tunnels)
            {
                tunnels++;
                Assert.True(plan.Terrain.HeightAt(t.Middle.X, t.Middle.Z) > t.Middle.Y + 8f, $"{environment}/{level}: the hill over the tunnel at {t.Middle} is not high");
            }
        }

        // The checks in the loop pass when there is nothing to check, so the totals prove that
        // both kinds were met.
        Assert.True(bridges > 0, "no level has a bridge");
        Assert.True(tunnels > 0, "no level has a tunnel");
    }

    [Theory]
    [InlineData("desert")]
    [InlineData("jungle")]
    [InlineData("snow")]
    public void Each_environment_shades_its_ground_by_height_and_by_steepness(string key)
    {
        var style = TerrainStyle.For(key, Color.FromHex("#808080"));

        Assert.NotEqual(Bytes(style.Shade(0f, 0f)), Bytes(style.Shade(style.Relief, 0f)));
        // Full steepness must give the Steep colour whole, even at middle height, while the next
        // line demands that a slight 0.1 changes nothing. Comparing bytes ignores differences too
        // small to show.
        Assert.Equal(Bytes(style.Steep), Bytes(style.Shade(style.Relief * 0.5f, 1f)));
        Assert.Equal(Bytes(style.Shade(3f, 0f)), Bytes(style.Shade(3f, 0.1f)));
    }

    [Fact]
    public void The_same_level_always_gets_the_same_land()
    {
        var a = LevelLand.Plan(2, 10).Build("a", 0.5f, new Vector3(0.3f, -0.8f, 0.5f));
        var b = LevelLand.Plan(2, 10).Build("b", 0.5f, new Vector3(0.3f, -0.8f, 0.5f));

        Assert.Equal(a.Count, b.Count);
        // Chunks are compared by index, so their order must repeat as well as their vertices and
        // colours.
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Near.Positions, b[i].Near.Positions);
            Assert.Equal(a[i].Near.Colors, b[i].Near.Colors);
        }
    }

    private static (byte R, byte G, byte B) Bytes(Color c) => (c.R8, c.G8, c.B8);
}
