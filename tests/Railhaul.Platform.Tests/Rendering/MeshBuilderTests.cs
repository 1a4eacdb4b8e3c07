/*
 * Builds meshes with MeshBuilder and checks them by geometry instead of by stored vertex lists.
 * Volume is summed from signed tetrahedra, winding is compared with the normals, and for the basic
 * solids each face is also tested against a point inside. The private Build feeds one named solid
 * to the builder and returns the volume and inner point worked out by hand, which the placement
 * test then carries through the same transform. Sweeps, ribbons, appending and merging are checked
 * through known corner positions, colours and areas.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>
    /// Both names are plain strings resolved by switches. An unknown solid throws in Build, but an
    /// unknown placement falls through to the identity and would pass unnoticed.
    /// </summary>
    public static TheoryData<string, string> Placements => new()
    {
        { "box", "none" }, { "box", "turned" }, { "box", "mirrored" }, { "box", "squashed" },
        { "cylinder", "none" }, { "cylinder", "turned" }, { "cylinder", "mirrored" }, { "cylinder", "squashed" },
        { "cone", "none" }, { "cone", "mirrored" }, { "cone", "squashed" },
        { "frustum", "none" }, { "frustum", "turned" },
        { "sphere", "none" }, { "sphere", "mirrored" }, { "sphere", "squashed" },
        { "tube", "none" }, { "tube", "mirrored" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Closed_solids_enclose_their_volume_and_face_outward(string solid, string placement)
    {
        // Vectors are rows in System.Numerics, so the left matrix acts first: turn or scale, then
        // move. Mirroring has a negative determinant and reverses the winding, which the builder
        // has to turn back.
        var transform = placement switch
        {
            "turned" => Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(3f, -2f, 5f),
            "mirrored" => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 1f, 0f),
            "squashed" => Matrix4x4.CreateScale(2f, 0.5f, 3f),
            _ => Matrix4x4.Identity,
        };
        var builder = new MeshBuilder(solid);
        var expected = Build(builder, solid, transform);
        var mesh = builder.Build();
        // The determinant is the factor by which volume grows: squashed gives 2 * 0.5 * 3 = 3, so
        // the box of 24 becomes 72. The sign is dropped because a mirrored solid must still come
        // out positive.
        var scale = MathF.Abs(transform.GetDeterminant());

        Assert.Equal(expected.Volume * scale, SignedVolume(mesh), expected.Volume * scale * 1e-3);
        AssertTrianglesMatchNormals(mesh);
        AssertFacesPointAwayFrom(mesh, Vector3.Transform(expected.Center, transform));
    }

    [Fact]
    public void Parts_keep_their_own_colours_in_one_merged_mesh()
    {
        // The wheel's axis is turned from y to x before it is moved down by 0.6, so its radius of
        // 0.3 reaches y = -0.9 while the box sets the minimum in x and z.
        var mesh = new MeshBuilder("wagon")
            .Box(Vector3.Zero, new Vector3(2f, 1f, 4f), Red)
            .Cylinder(Vector3.Zero, 0.3f, 0.2f, 12, Blue, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -0.6f, 1.2f))
            .Build();

        // A box has four corners for each of its six faces, unshared so that the normals stay
        // flat.
        Assert.Equal(24, mesh.Colors.Count(c => c == Red));
        Assert.Equal(mesh.VertexCount - 24, mesh.Colors.Count(c => c == Blue));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        // Every triangle keeps to one part: no face spans a red and a blue corner.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Assert.Equal(mesh.Colors[mesh.Indices[t]], mesh.Colors[mesh.Indices[t + 1]]);
            Assert.Equal(mesh.Colors[mesh.Indices[t]], mesh.Colors[mesh.Indices[t + 2]]);
        }

        Assert.Equal(new Vector3(-1f, -0.6f - 0.3f, -2f), mesh.Bounds.Min, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_capped_sweep_of_a_notched_profile_is_a_solid_of_the_profile_area()
    {
        // An I-shaped girder section, counter-clockwise: the caps need real ear clipping, a fan would spill outside.
        Vector2[] girder =
        [
            new(-1f, 0f), new(1f, 0f), new(1f, 0.2f), new(0.15f, 0.2f), new(0.15f, 1.3f), new(1f, 1.3f),
            new(1f, 1.5f), new(-1f, 1.5f), new(-1f, 1.3f), new(-0.15f, 1.3f), new(-0.15f, 0.2f), new(-1f, 0.2f),
        ];
        // Two flanges of 2 by 0.2 and a web of 0.3 by 1.1 give 1.13, so the length of 10 makes a
        // volume of 11.3. The extra path point at z = 4 must not change it.
        var area = (2f * 0.2f * 2f) + (0.3f * 1.1f);
        Vector3[] path = [new(0f, 0f, 0f), new(0f, 0f, 4f), new(0f, 0f, 10f)];

        // A single up vector serves the whole path. The caps are needed, since the volume sum only
        // means something for a closed surface.
        var mesh = new MeshBuilder().Sweep(girder, path, [Vector3.UnitY], Red, capEnds: true).Build();

        Assert.Equal(area * 10f, SignedVolume(mesh), 1e-3);
        AssertTrianglesMatchNormals(mesh);
        Assert.Equal(new Vector3(-1f, 0f, 0f), mesh.Bounds.Min, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(1f, 1.5f, 10f), mesh.Bounds.Max, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_ribbon_faces_up_and_keeps_its_width_round_a_corner()
    {
        Vector3[] path = [new(0f, 0f, 0f), new(0f, 0f, 5f), new(5f, 0f, 5f)];

        var mesh = new MeshBuilder().Ribbon(path, [Vector3.UnitY], 2f, Blue).Build();

        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n, new Vector3Comparer(1e-5f)));
        AssertTrianglesMatchNormals(mesh);

        // Heading +z, the right-hand edge is +x; at the corner both edges sit on the mitre line x = 5 - z.
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(1f, 0f, 0f)));
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(-1f, 0f, 0f)));
        // The mitre points lie √2 from the corner, not 1. At a distance of 1 the strip would
        // narrow to about 1.41 across at the bend.
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(1f, 0f, 4f)));
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(-1f, 0f, 6f)));
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(5f, 0f, 4f)));
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(5f, 0f, 6f)));
    }

    [Fact]
    public void A_sweep_follows_each_points_up_vector()
    {
        // A banked strip: level at the start, tilted a quarter turn at the end.
        Vector3[] path = [new(0f, 0f, 0f), new(0f, 0f, 10f)];
        Vector3[] ups = [Vector3.UnitY, Vector3.UnitX];

        var mesh = new MeshBuilder().Ribbon(path, ups, 2f, Red).Build();

        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(1f, 0f, 0f)));
        // With up along +x and the heading along +z, the right-hand side is -y, so the edge that
        // began at x = 1 ends at y = -1.
        Assert.Contains(mesh.Positions, p => Near(p, new Vector3(0f, -1f, 10f)));
        Assert.Contains(mesh.Normals, n => Near(n, Vector3.UnitX));
    }

    [Fact]
    public void A_smooth_sweep_shares_normals_across_profile_corners()
    {
        Vector2[] square = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        Vector3[] path = [Vector3.Zero, new(0f, 0f, 3f)];

        var flat = new MeshBuilder().Sweep(square, path, [Vector3.UnitY], Red).Build();
        var smooth = new MeshBuilder().Sweep(square, path, [Vector3.UnitY], Red, smooth: true).Build();

        // A flat side's normal lies on one axis, so the parts add up to 1. A shared corner normal
        // is diagonal, 0.707 + 0.707 = √2. Both sweeps are left open, because cap normals along z
        // would give 0.
        Assert.All(flat.Normals, n => Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y), 1e-5f));
        Assert.All(smooth.Normals, n => Assert.Equal(MathF.Sqrt(2f), MathF.Abs(n.X) + MathF.Abs(n.Y), 1e-5f));
        // The 2 by 2 square has area 4 and is swept over a length of 3. Smoothing must change the
        // normals only, not the shape.
        Assert.Equal(3f * 4f, SignedVolume(new MeshBuilder().Sweep(square, path, [Vector3.UnitY], Red, smooth: true, capEnds: true).Build()), 1e-4);
    }

    [Fact]
    public void Appending_a_mesh_places_and_tints_it()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, new Color(1f, 0.5f, 1f)).Build();

        var mesh = new MeshBuilder()
            .Append(box, Matrix4x4.CreateTranslation(10f, 0f, 0f), tint: new Color(0.5f, 1f, 0f))
            .Append(box, Matrix4x4.CreateScale(-1f, 1f, 1f))
            .Build();

        // Two unit boxes. If the mirrored copy kept its reversed winding, it would count as -1 and
        // the sum would be 0.
        Assert.Equal(2f, SignedVolume(mesh), 1e-4);
        // The first 24 vertices belong to the box appended first, so parts must stay in call
        // order.
        var moved = BoundingBox.Of(mesh.Positions.AsSpan(0, 24));
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), moved.Min, new Vector3Comparer(1e-5f));
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), moved.Max, new Vector3Comparer(1e-5f));
        // The tint multiplies channel by channel: 1 * 0.5, 0.5 * 1 and 1 * 0.
        Assert.All(mesh.Colors[..24], c => Assert.Equal(new Color(0.5f, 0.5f, 0f), c));
        AssertTrianglesMatchNormals(mesh);
    }

    [Fact]
    public void Merging_meshes_gives_what_appending_them_one_by_one_gives()
    {
        var cone = new MeshBuilder().Cone(Vector3.Zero, 1f, 2f, 6, new Color(1f, 0.5f, 1f)).Build();
        var ball = new MeshBuilder().Sphere(Vector3.Zero, 1f, Blue, 5, 3).Build();
        // Covers a mirrored and tinted part with its own alpha, one with neither matrix nor tint,
        // and one that is only placed.
        var parts = new List<(Mesh, Matrix4x4?, Color?)>
        {
            (cone, Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(4f, 0f, 0f), new Color(0.5f, 1f, 0f, 0.5f)),
            (ball, null, null),
            (cone, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(0f, 0f, -6f), null),
        };
        var appended = new MeshBuilder();
        foreach (var (mesh, place, tint) in parts)
        {
            appended.Append(mesh, place, tint);
        }

        var expected = appended.Build();
        var merged = MeshBuilder.Merge("merged", parts);

        Assert.Equal("merged", merged.Name);
        // Compared exactly, without a tolerance, so both ways must do the same float arithmetic in
        // the same order and not merely give a similar shape.
        Assert.Equal(expected.Positions, merged.Positions);
        Assert.Equal(expected.Normals, merged.Normals);
        Assert.Equal(expected.Colors, merged.Colors);
        Assert.Equal(expected.Indices, merged.Indices);
        Assert.True(SignedVolume(merged) > 0f, "a mirrored part was left inside out");
        AssertTrianglesMatchNormals(merged);
    }

    /// <summary>
    /// Each row breaks one rule: a profile needs two points, a path needs two points, and the ups
    /// must number one or match the path, so two ups for three points are refused.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 3, 2)]
    public void A_sweep_refuses_too_few_points_or_a_wrong_number_of_ups(int profilePoints, int pathPoints, int ups)
    {
        var profile = Enumerable.Range(0, profilePoints).Select(i => new Vector2(i, 0f)).ToArray();
        var path = Enumerable.Range(0, pathPoints).Select(i => new Vector3(0f, 0f, i)).ToArray();
        var upList = Enumerable.Repeat(Vector3.UnitY, ups).ToArray();

        Assert.Throws<ArgumentException>(() => new MeshBuilder().Sweep(profile, path, upList, Red));
    }

    [Fact]
    public void The_builder_can_be_cleared_and_reused()
    {
        var builder = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Red);
        var first = builder.Build();
        builder.Clear();
        var second = builder.Sphere(Vector3.Zero, 1f, Blue, 6, 4).Build();

        // Read after the builder was cleared and refilled, so the first mesh must not depend on
        // the builder's later contents.
        Assert.Equal(24, first.VertexCount);
        Assert.DoesNotContain(Red, second.Colors);
        // Six segments and four rings give a grid of 7 by 5, because the seam column is stored
        // twice and each pole has a full row.
        Assert.Equal(7 * 5, second.VertexCount);
    }

    private static (float Volume, Vector3 Center) Build(MeshBuilder builder, string solid, Matrix4x4 transform)
    {
        var center = new Vector3(0.5f, 1f, -2f);
        const int n = 12;
        // Area of a regular 12-gon with corners at distance 1: 0.5 * 12 * sin 30° = 3. The round
        // solids are prisms and pyramids over it, so a true circle's π would be too large; the
        // cylinder, for example, holds 3 * 1.5² * 2 = 13.5.
        var polygon = 0.5f * n * MathF.Sin(MathF.Tau / n);
        switch (solid)
        {
            case "box":
                builder.Box(center, new Vector3(2f, 3f, 4f), Red, transform);
                return (24f, center);
            case "cylinder":
                builder.Cylinder(center, 1.5f, 2f, n, Red, transform);
                return (polygon * 1.5f * 1.5f * 2f, center);
            case "cone":
                builder.Cone(center, 1.5f, 3f, n, Red, transform);
                // A cone's centroid lies a quarter of its height above the base, here 0.75. The
                // returned point must be strictly inside, since a point in the plane of a face
                // fails the outward test.
                return (polygon * 1.5f * 1.5f * 3f / 3f, center + new Vector3(0f, 0.75f, 0f));
            case "frustum":
                builder.Frustum(center, 2f, 1f, 3f, n, Red, transform);
                // A frustum's volume is the height over three times the sum of both end areas and
                // their geometric mean: 3 * (4 + 2 + 1) = 21.
                return (polygon * 3f / 3f * ((2f * 2f) + (2f * 1f) + (1f * 1f)), center);
            case "sphere":
                builder.Sphere(center, 2f, Red, 16, 12, transform);
                return (SphereVolume(2f, 16, 12), center);
            case "tube":
                builder.Tube([center, center + new Vector3(0f, 0f, 6f)], Vector3.UnitY, 1f, n, Red, transform);
                return (polygon * 6f, center + new Vector3(0f, 0f, 3f));
            default:
                throw new ArgumentOutOfRangeException(nameof(solid));
        }
    }

    // The exact volume of a UV sphere's polyhedron, built independently as a stack of bands.
    private static float SphereVolume(float r, int segments, int rings)
    {
        var volume = 0.0;
        for (var i = 0; i < rings; i++)
        {
            double p0 = i * Math.PI / rings, p1 = (i + 1) * Math.PI / rings;
            for (var s = 0; s < segments; s++)
            {
                double a0 = s * 2 * Math.PI / segments, a1 = (s + 1) * 2 * Math.PI / segments;
                Vector3 P(double p, double a) => new((float)(r * Math.Sin(p) * Math.Sin(a)), (float)(r * Math.Cos(p)), (float)(r * Math.Sin(p) * Math.Cos(a)));
                // Splits each patch into two triangles joined to the origin. At the poles two
                // corners coincide and that triangle adds practically nothing. The four corners
                // lie in one plane, so the choice of diagonal does not affect the volume.
                volume += Tetra(P(p0, a0), P(p1, a0), P(p1, a1)) + Tetra(P(p0, a0), P(p1, a1), P(p0, a1));
            }
        }

        // Only the size matters here, so the winding used above is free to give either sign.
        return (float)Math.Abs(volume);
    }

    /// <summary>
    /// Signed volume of the tetrahedron from the origin to the three corners, positive when they
    /// run counter-clockwise seen from the side away from the origin. The unit points on x, y and z
    /// give 1/6.
    /// </summary>
    private static double Tetra(Vector3 a, Vector3 b, Vector3 c) => Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;

    /// <summary>
    /// For a closed mesh the pieces outside the surface cancel, so the result does not depend on
    /// where the mesh stands. It is positive when the triangles wind outward and negative when they
    /// wind inward.
    /// </summary>
    private static double SignedVolume(Mesh mesh)
    {
        var volume = 0.0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            volume += Tetra(mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
        }

        return volume;
    }

    private static void AssertTrianglesMatchNormals(Mesh mesh)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product is twice the triangle's area long. A collapsed triangle has no
            // direction to compare, so it is refused first; this includes slivers at a sphere's
            // poles.
            Assert.True(face.LengthSquared() > 1e-12f, $"triangle {t / 3} of {mesh.Name} has no area");
            // A plain sum is enough, because only the sign of the dot product is used.
            var average = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, average) > 0f, $"triangle {t / 3} of {mesh.Name} faces against its normals");
        }

        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
    }

    /// <summary>
    /// Holds only for convex solids, where an inner point lies behind each face. A notched profile
    /// could fail it while being correct, so the girder test relies on volume and normals instead.
    /// </summary>
    private static void AssertFacesPointAwayFrom(Mesh mesh, Vector3 inside)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - inside) > 0f, $"triangle {t / 3} of {mesh.Name} faces inward");
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must then share a hash code, which a
        /// hash of the coordinates could not promise.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
