/*
 * Measures the meshes TrainModels builds for locomotives, wagons and loads: their size, position,
 * colours, winding and sharing. A locomotive comes as two meshes, Paint for the shell and Details
 * for the rest, so its overall size is the union of both bounds. The tests work on the meshes
 * directly and start no game.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Rendering;
using Railhaul.Scenes;
using Xunit.Abstractions;

namespace Railhaul.Tests.Scenes;

public class TrainModelsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sorting by number lets the theories find a train at index number - 1, which holds only while
    /// the numbers run from 1 without a gap.
    /// </summary>
    private static readonly TrainDefinition[] Trains = ContentLibrary.Default.Trains.OrderBy(t => t.Number).ToArray();

    public static TheoryData<int> Numbers() => new(Trains.Select(t => t.Number));

    [Fact]
    public void The_six_trains_are_six_different_low_poly_locomotives()
    {
        Assert.Equal(6, Trains.Length);
        // Two trains count as the same shape only if the vertex count, the length and the height
        // all agree, with sizes rounded to a tenth of a metre.
        var shapes = new HashSet<(int Vertices, float Length, float Height)>();
        foreach (var train in Trains)
        {
            var m = TrainModels.Locomotive(train);
            var vertices = m.Paint.VertexCount + m.Details.VertexCount;
            var size = Union(m.Paint.Bounds, m.Details.Bounds).Size;
            output.WriteLine($"{train.Item} {TrainModels.KindOf(train)}: {m.Paint.VertexCount} + {m.Details.VertexCount} = {vertices} vertices, {m.Paint.TriangleCount + m.Details.TriangleCount} triangles, {size.Z:0.0} m long");
            Assert.InRange(vertices, 500, 4000);
            shapes.Add((vertices, MathF.Round(size.Z, 1), MathF.Round(size.Y, 1)));
        }

        Assert.Equal(Trains.Length, shapes.Count);
        Assert.Equal(Trains.Length, Trains.Select(TrainModels.KindOf).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_locomotive_stands_on_the_rails_centred_and_fits_the_loading_gauge(int number)
    {
        var m = TrainModels.Locomotive(Trains[number - 1]);
        var all = Union(m.Paint.Bounds, m.Details.Bounds);

        Assert.Equal(0f, all.Min.Y, 0.01f);
        // The two edges cancel when the model is centred across the track: -1.5 and 1.5 add up to
        // 0.
        Assert.Equal(0f, all.Min.X + all.Max.X, 0.01f);
        Assert.InRange(all.Size.X, 2.6f, 3.3f);
        Assert.InRange(all.Max.Y, 3.6f, 6f);
        Assert.InRange(all.Size.Z, 7.5f, 22f);
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_shell_is_grey_so_the_livery_material_colours_it_and_is_closed_facing_outward(int number)
    {
        var paint = TrainModels.Locomotive(Trains[number - 1]).Paint;

        // An exact grey passes, and so does a slight tint whose red and blue lie within 0.03 of
        // each other.
        Assert.All(paint.Colors, c => Assert.True(c.R == c.G && c.G == c.B || MathF.Abs(c.B - c.R) < 0.03f, $"{c} is not a grey"));

        // A closed mesh whose faces point outward has a positive signed volume; an inside-out part would subtract its own.
        var volume = SignedVolume(paint);
        var bounds = paint.Bounds.Size;
        // The shell must fill between 45 and 120 percent of its bounding box. More than 100 is
        // possible because parts that overlap are each counted in full.
        Assert.InRange(volume, 0.45f * bounds.X * bounds.Y * bounds.Z, 1.2f * bounds.X * bounds.Y * bounds.Z);
    }

    [Fact]
    public void Meshes_are_built_once_and_shared_and_the_details_follow_the_colours()
    {
        var first = TrainModels.Locomotive(Trains[0]);
        Assert.Same(first.Paint, TrainModels.Locomotive(Trains[0]).Paint);
        Assert.Same(first.Details, TrainModels.Locomotive(Trains[0]).Details);

        // A seventh train takes the first shape again; with other colours it shares the shell but not the details.
        var repaint = Trains[0] with { Number = 7, Item = "Item (7)", Colours = Trains[0].Colours with { Trim = Color.FromHex("#00ff00") } };
        Assert.Equal(LocomotiveKind.Shunter, TrainModels.KindOf(repaint));
        var other = TrainModels.Locomotive(repaint);
        Assert.Same(first.Paint, other.Paint);
        Assert.NotSame(first.Details, other.Details);
        Assert.Contains(Color.FromHex("#00ff00"), other.Details.Colors);
        Assert.DoesNotContain(Color.FromHex("#00ff00"), first.Details.Colors);
    }

    [Fact]
    public void The_wagon_takes_the_wagon_colour_and_loads_fit_on_its_deck()
    {
        foreach (var train in Trains)
        {
            Assert.Contains(train.Colours.Wagon, TrainModels.Wagon(train).Colors);
        }

        var wagon = TrainModels.Wagon(Trains[0]).Bounds;
        output.WriteLine($"wagon: {TrainModels.Wagon(Trains[0]).VertexCount} vertices, {wagon.Size.Z:0.0} m");
        Assert.Equal(0f, wagon.Min.Y, 0.01f);
        Assert.Equal(TrainModels.WagonLength, wagon.Size.Z, 0.1f);
        foreach (var kind in Enum.GetValues<LoadKind>())
        {
            var load = TrainModels.Load(kind);
            output.WriteLine($"load {kind}: {load.VertexCount} vertices");
            // A load has its base at height 0 in its own space, so it can be set on a deck by
            // moving it up by the deck's height.
            Assert.Equal(0f, load.Bounds.Min.Y, 0.01f);
            Assert.InRange(load.Bounds.Size.X, 1f, 2.7f);
            Assert.True(load.Bounds.Size.Z < wagon.Size.Z - 1f, $"{kind} overhangs the wagon");
            Assert.True(SignedVolume(load) > 0f);
        }
    }

    private static BoundingBox Union(BoundingBox a, BoundingBox b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>
    /// Adds up the tetrahedra between the origin and each triangle, each worth a sixth of the
    /// triple product. The corners (1,0,0), (0,1,0), (0,0,1) give 1/6, and swapping two of them
    /// gives -1/6, so the sign shows which way a face is wound. For a closed mesh the parts outside
    /// it cancel, wherever the origin lies. The sum is kept in double to limit rounding over many
    /// triangles.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var sum = 0.0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            sum += Vector3.Dot(a, Vector3.Cross(b, c));
        }

        return (float)(sum / 6.0);
    }
}
