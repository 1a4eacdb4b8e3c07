/*
 * Checks the mesh built for one straight or curved piece against points sampled along that piece.
 * Its vertices must stay within the ballast's width and include rail tops at both ends, and their
 * number must fit the count of sleepers.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;

namespace Railhaul.Platform.Tests.Track;

public class TrackMeshTests
{
    [Theory]
    [InlineData(TrackShape.Straight)]
    [InlineData(TrackShape.ArcLeft)]
    public void A_pieces_mesh_lies_along_it_within_the_ballast_and_reaches_both_ends(TrackShape shape)
    {
        var rig = new TrackRig();
        var piece = shape == TrackShape.Straight ? rig.Straight(30f, grade: 0.02f) : rig.Arc(shape, 25f, 70f);
        var style = new TrackStyle();
        var builder = new MeshBuilder("track");

        TrackMesh.AddPiece(builder, piece, style);
        var mesh = builder.Build();

        // On pieces about 30 long the samples lie about 0.1 apart, so the nearest is at most about
        // 0.05 away along the track.
        var samples = Enumerable.Range(0, 301).Select(i => piece.PositionAt(piece.Length * i / 300f)).ToArray();
        foreach (var v in mesh.Positions)
        {
            var nearest = samples.Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(v.X, v.Z)));
            Assert.True(nearest <= (style.Ballast.Y * 0.5f) + 0.05f, $"vertex {v} lies {nearest} off the track");
        }

        foreach (var end in new[] { piece.PositionAt(0f), piece.PositionAt(piece.Length) })
        {
            // Ballast, sleeper and rail heights stack up from the track's own height at that end.
            var railTop = style.Ballast.Z + style.SleeperSize.Y + style.RailSize.Y;
            Assert.Contains(mesh.Positions, v => MathF.Abs(v.Y - end.Y - railTop) < 0.01f && Vector3.Distance(v, end) < (style.Gauge * 0.5f) + style.RailSize.Y + 0.2f);
        }

        // Allows 24 vertices for each whole sleeper spacing, and up to 2000 for everything else.
        var sleeperVertices = (int)(piece.Length / style.SleeperSpacing) * 24;
        Assert.InRange(mesh.VertexCount, sleeperVertices, sleeperVertices + 2000);
    }
}
