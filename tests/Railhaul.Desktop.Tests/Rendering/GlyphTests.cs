/*
 * Compares the game's own glyph drawing with Raylib's, pixel by pixel. Both draw the same word on
 * black from the same pen position, with the same font, size and spacing, and Shot turns each
 * frame into a picture. The largest difference found anywhere decides the result.
 */
using System.Numerics;
using Railhaul.Desktop.Tests.Window;
using Raylib_cs;

namespace Railhaul.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class GlyphTests
{
    private const int W = 320;
    private const int H = 180;

    [WindowTheory]
    [InlineData(20f)] // drawn from the 24 px atlas, scaled down
    [InlineData(24f)] // at the atlas' own size
    [InlineData(104f)] // the largest bold atlas, scaled up
    public void Glyphs_keep_every_smooth_edge_pixel_that_Raylibs_own_text_drawing_shows(float size)
    {
        TestWindow.Use(W, H, window =>
        {
            var face = window.Fonts.Pick(size);
            // Size 20 from the 24 px atlas gives about 0.83.
            var scale = size / face.BaseSize;
            var pen = new Vector2(12f, 20f);
            const string Text = "Wag@";

            var ours = Shot(window, () =>
            {
                var at = pen;
                foreach (var c in Text)
                {
                    face.Draw(c, at, scale, Raylib_cs.Color.White);
                    // A step that differed from Raylib's would shift all later letters and show up
                    // as a large difference.
                    at.X += face.Advance(c, scale);
                }
            });

            // Raylib's text drawing takes each glyph with the atlas' whole clear border round it.
            var raylibs = Shot(window, () => Raylib.DrawTextEx(face.Font, Text, pen, size, face.Spacing, Raylib_cs.Color.White));

            var worst = 0;
            var inked = 0;
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    worst = Math.Max(worst, ours[x, y].DistanceTo(raylibs[x, y]));
                    inked += raylibs[x, y].R > 0 ? 1 : 0;
                }
            }

            // Two empty pictures would match perfectly, so some ink is required first.
            Assert.True(inked > 50, $"only {inked} pixels of text");
            Assert.True(worst <= 2, $"a pixel differs by {worst}");
        });
    }

    private static PngImage Shot(TestWindow window, Action draw)
    {
        using var folder = new TempFolder();
        var path = folder.File("glyphs.png");
        // The capture is requested before drawing, read before EndDrawing swaps the buffers, and
        // written to disk before it is loaded.
        window.Drawer.Capture.Capture(path);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        window.Drawer.Capture.ReadFrame();
        Raylib.EndDrawing();
        window.Drawer.Capture.WriteTaken();
        return PngImage.Load(path);
    }
}
