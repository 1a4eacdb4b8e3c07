/*
 * Checks that a mesh whose arrays are written over in place is drawn with its new positions and
 * colours once Changed is called. The first snapshot shows the old contents, the arrays are then
 * edited without building another mesh, and the second snapshot must show the new ones. The theory
 * runs once with a mesh drawn in one call and once with one big enough to be cut in two.
 */
using System.Numerics;
using Railhaul.Desktop.Rendering;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Platform.Rendering;

namespace Railhaul.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class ChangedMeshTests
{
    private const int W = 320;
    private const int H = 180;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_written_over_in_place_is_drawn_as_it_is_now(bool inParts)
    {
        TestWindow.Use(W, H, window =>
        {
            Mesh? mesh = null;
            var game = window.Start(g =>
            {
                var camera = g.CreateObject("Camera").AddComponent<Camera>();
                camera.ClearColor = new Color(0f, 0f, 0f);
                camera.Transform.Position = new Vector3(0f, 0f, -10f);

                // Red on the right, black as the sky on the left so the bounds take in both; in parts, so many
                // boxes that the renderer cuts the mesh in two.
                var b = new MeshBuilder("changing").Box(new Vector3(-3f, 0f, 0f), new Vector3(2f), new Color(0f, 0f, 0f));
                // At 24 vertices a box, MaxPartVertices / 24 boxes fill one part, and the 10 more
                // spill into a second.
                var boxes = inParts ? (WorldRenderer.MaxPartVertices / 24) + 10 : 1;
                for (var i = 0; i < boxes; i++)
                {
                    b.Box(new Vector3(3f, 0f, i * 0.001f), new Vector3(2f), new Color(1f, 0f, 0f));
                }

                mesh = b.Build();
                var renderer = g.CreateObject("Changing").AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = new Material("Changing", Color.White) { Lit = false };
            });

            var right = new PixelRect(W / 2, 0, W / 2, H);
            var left = new PixelRect(0, 0, W / 2, H);
            var before = window.Snapshot(game);
            PixelAssert.RegionHasColorNear(before, right, new Rgba(255, 0, 0), 4, minShare: 0.02);

            // Mirrored, so the red box goes over to the left, and green.
            var p = mesh!.Positions;
            for (var i = 0; i < p.Length; i++)
            {
                p[i] = p[i] with { X = -p[i].X };
                // Only the red box passes 0.5. The black one stays unseen against the sky, and the
                // two trade places at x = 3 and -3, so the bounds remain the same.
                mesh.Colors[i] = mesh.Colors[i].R > 0.5f ? new Color(0f, 1f, 0f) : mesh.Colors[i];
            }

            mesh.Changed();
            var after = window.Snapshot(game);
            PixelAssert.RegionHasColorNear(after, left, new Rgba(0, 255, 0), 4, minShare: 0.02);
            PixelAssert.RegionLacksColor(after, right, new Rgba(255, 0, 0), 40);
            Assert.Equal(inParts ? 2 : 1, window.World.DrawCalls);
        });
    }
}
