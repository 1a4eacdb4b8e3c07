/*
 * Draws small scenes and UI command lists in a real window of 320 by 180, then checks the pixels,
 * the renderer's counts of drawn and culled things, and the bytes a frame allocates. Each test
 * goes the same way: TestWindow.Use lends the window to a callback, Start builds a game through a
 * delegate, and Snapshot or Drawer.Draw renders it. The counts on window.World are read right
 * after the frame they describe, since a later frame changes them. Helpers at the end build the
 * cameras, cubes and ground, and no test turns its camera away from +z.
 */
using System.Numerics;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.Testing;

namespace Railhaul.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class FrameDrawerTests
{
    private const int W = 320;
    private const int H = 180;
    /// <summary>
    /// The same bytes the cameras clear to, written there as 40 / 255, 60 / 255 and 90 / 255, so a
    /// pixel that nothing covers can be compared with it directly.
    /// </summary>
    private static readonly Rgba Sky = new(40, 60, 90);

    [WindowFact]
    public void The_world_shows_as_the_game_sees_it_tinted_lit_and_culled()
    {
        TestWindow.Use(W, H, window =>
        {
            var game = window.Start(g =>
            {
                var camera = g.CreateObject("Camera").AddComponent<Camera>();
                camera.ClearColor = new Color(40 / 255f, 60 / 255f, 90 / 255f);
                camera.Transform.Position = new Vector3(0f, 0f, -10f);

                // The sun shines along the view, so faces turned to the camera get all of it: 0.3 ambient + 0.5 sun.
                var sun = g.CreateObject("Sun").AddComponent<Light>();
                sun.Ambient = new Color(0.3f, 0.3f, 0.3f);
                sun.Color = new Color(0.5f, 0.5f, 0.5f);

                Cube(g, "right, vertex red", new Vector3(3f, 0f, 0f), vertex: new Color(1f, 0f, 0f), material: Color.White, lit: true);
                Cube(g, "left, material blue", new Vector3(-3f, 0f, 0f), vertex: Color.White, material: new Color(0f, 0f, 1f), lit: true);
                Cube(g, "top, unlit green", new Vector3(0f, 2.5f, 0f), vertex: new Color(0f, 1f, 0f), material: Color.White, lit: false);
                // Stands 20 behind the camera at z = -10, which makes it the one culled thing
                // counted below.
                Cube(g, "behind the camera", new Vector3(0f, 0f, -30f), vertex: Color.White, material: Color.White, lit: false);
            });

            var image = window.Snapshot(game);

            // +x is on the right of a camera looking along +z; lit faces show 0.8 of their colour, unlit ones all of it.
            var right = new PixelRect(W / 2, 0, W / 2, H);
            var left = new PixelRect(0, 0, W / 2, H);
            // Vertex and material colours multiply, so the white one leaves the other as it is,
            // and 0.8 of 255 gives 204. Each side is also checked for the absence of the other
            // cube's colour, since a mirrored picture would pass a check on presence alone.
            PixelAssert.RegionHasColorNear(image, right, new Rgba(204, 0, 0), 6, minShare: 0.02);
            PixelAssert.RegionLacksColor(image, left, new Rgba(204, 0, 0), 40);
            PixelAssert.RegionHasColorNear(image, left, new Rgba(0, 0, 204), 6, minShare: 0.02);
            PixelAssert.RegionLacksColor(image, right, new Rgba(0, 0, 204), 40);
            PixelAssert.RegionHasColorNear(image, new PixelRect(0, 0, W, H / 2), new Rgba(0, 255, 0), 6, minShare: 0.01);
            PixelAssert.RegionHasColorNear(image, new PixelRect(0, 0, 8, 8), Sky, 2, minShare: 1.0);
            Assert.Equal(3, window.World.Drawn);
            Assert.Equal(1, window.World.Culled);
        });
    }

    [WindowFact]
    public void Fog_fades_the_far_world_into_the_sky()
    {
        TestWindow.Use(W, H, window =>
        {
            Camera? camera = null;
            var game = window.Start(g =>
            {
                camera = g.CreateObject("Camera").AddComponent<Camera>();
                camera.ClearColor = new Color(40 / 255f, 60 / 255f, 90 / 255f);
                camera.Far = 500f;
                // Centred at 60 and 20 deep, so it spans 50 to 70 from the camera, and the far
                // plane at 500 cannot cut it off.
                Cube(g, "far", new Vector3(0f, 0f, 60f), vertex: new Color(1f, 0f, 0f), material: Color.White, lit: false, size: 20f);
            });

            // The near face stands 50 away; fog thickens from 30% of its distance to all of it.
            var clear = window.Snapshot(game);
            // At 200 the fog starts at 60, behind the near face at 50, so the face must stay as
            // red as with the camera's default fog distance.
            camera!.FogDistance = 200f;
            var thin = window.Snapshot(game);
            camera.FogDistance = 100f;
            var half = window.Snapshot(game);
            // At 45 the fog is complete before the near face, so the middle shows plain sky
            // whether the cube is drawn fully fogged or left out.
            camera.FogDistance = 45f;
            var thick = window.Snapshot(game);

            var middle = new PixelRect((W / 2) - 10, (H / 2) - 10, 20, 20);
            PixelAssert.RegionHasColorNear(clear, middle, new Rgba(255, 0, 0), 4, minShare: 1.0);
            PixelAssert.RegionHasColorNear(thin, middle, new Rgba(255, 0, 0), 4, minShare: 1.0);
            // At 100 the fog runs from 30 to 100, so the face is 20 / 70, about 0.29, of the way
            // to the sky colour: roughly (194, 17, 26).
            PixelAssert.RegionHasColorNear(half, middle, Rgba.Lerp(new Rgba(255, 0, 0), Sky, (50f - 30f) / 70f), 6, minShare: 0.5);
            PixelAssert.RegionHasColorNear(thick, middle, Sky, 4, minShare: 1.0);
        });
    }

    [WindowFact]
    public void A_ground_strip_draws_only_its_squares_in_view_and_still_shows_whole_on_screen()
    {
        TestWindow.Use(W, H, window =>
        {
            var game = window.Start(g =>
            {
                var camera = SkyCamera(g);
                camera.Transform.Position = new Vector3(20f, 3f, 0f);
                camera.Far = 120f;

                // 800 m of ground from far behind the camera to far past its far plane, inside one row of squares.
                var strip = g.CreateObject("Strip").AddComponent<MeshRenderer>();
                strip.Mesh = new MeshBuilder("strip").Plane(new Vector3(20f, 0f, 0f), new Vector2(12f, 800f), new Color(1f, 0f, 0f)).Build();
                // Cut into 80 rows of 10 m each, so the renderer has triangles it can share out
                // among squares 40 m long, the 800 m divided by 20.
                strip.Mesh = Tessellated(strip.Mesh, 80);
                strip.Material = new Material("Strip", Color.White) { Lit = false };
            });

            var image = window.Snapshot(game);

            // Of its 20 squares, the three or four the far plane reaches are drawn; the ground below the horizon shows.
            Assert.Equal(1, window.World.Drawn);
            // Three squares of 40 m reach from the camera to the far plane at 120. A neighbour
            // that only touches the view at its edge may be kept too, hence a range.
            Assert.InRange(window.World.DrawCalls, 3, 4);
            // One area holds the ground close to the camera and the next starts 4 pixels under the
            // horizon, so a square wrongly dropped near or farther off would let the sky through.
            PixelAssert.RegionHasColorNear(image, new PixelRect((W / 2) - 20, H - 30, 40, 30), new Rgba(255, 0, 0), 2, minShare: 1.0);
            PixelAssert.RegionHasColorNear(image, new PixelRect((W / 2) - 4, (H / 2) + 4, 8, 8), new Rgba(255, 0, 0), 2, minShare: 1.0);
        });
    }

    [WindowFact]
    public void Things_wholly_past_the_fog_are_left_out_unless_they_stand_clear_of_fog()
    {
        TestWindow.Use(W, H, window =>
        {
            var game = window.Start(g =>
            {
                var camera = SkyCamera(g);
                camera.FogDistance = 50f;
                camera.Far = 500f;

                // Off to the side, so the frustum's far plane alone would keep it: only its distance puts it past the fog.
                Cube(g, "past the fog", new Vector3(45f, 0f, 45f), vertex: new Color(1f, 0f, 0f), material: Color.White, lit: false, size: 10f);
                // Its nearest corner is 35 ahead and 25 aside, about 43 away, so part of it is
                // still short of the fog's end and it must be drawn.
                Cube(g, "reaching into the fog", new Vector3(-30f, 0f, 40f), vertex: new Color(1f, 0f, 0f), material: Color.White, lit: false, size: 10f);
                var clear = Cube(g, "clear of fog", new Vector3(0f, 0f, 300f), vertex: new Color(0f, 1f, 0f), material: Color.White, lit: false, size: 40f);
                // Takes the place of the material Cube gave it. The front face is 280 away, far
                // past the fog at 50, yet must show in pure green.
                clear.Material = new Material("clear of fog", Color.White) { Lit = false, Fogged = false };
            });

            var image = window.Snapshot(game);

            Assert.Equal(2, window.World.Drawn);
            Assert.Equal(1, window.World.Culled);
            PixelAssert.RegionHasColorNear(image, new PixelRect((W / 2) - 5, (H / 2) - 5, 10, 10), new Rgba(0, 255, 0), 2, minShare: 1.0);
        });
    }

    [WindowFact]
    public void Ui_boxes_frames_text_pies_and_clips_paint_where_the_commands_say()
    {
        TestWindow.Use(W, H, window =>
        {
            var game = window.Start(g => g.CreateObject("Camera").AddComponent<Camera>().ClearColor = new Color(40 / 255f, 60 / 255f, 90 / 255f));
            var ui = new DrawList();
            ui.Rect(new Rect(10, 10, 60, 40), new Color(0f, 1f, 0f), radius: 8f);
            // The clear fill leaves only the outline, which the white check below expects within
            // the rectangle's own edge, from x = 90 to 94.
            ui.Rect(new Rect(90, 10, 60, 40), Color.Clear, radius: 6f, outline: 4f, outlineColor: Color.White);
            ui.Text(new Rect(170, 10, 140, 40), "Hello", 32f, Color.White, TextAlign.MiddleCenter);
            ui.Shape(new Rect(10, 70, 60, 60), Shape.Circle, new Color(1f, 1f, 0f), fill: 0.25f);
            ui.PushClip(new Rect(90, 70, 60, 30));
            ui.Rect(new Rect(90, 70, 60, 60), new Color(1f, 0f, 1f));
            // Must come before the star, which lies wholly outside the clip and would otherwise
            // not show.
            ui.PopClip();
            ui.Shape(new Rect(170, 70, 60, 60), Shape.Star, new Color(1f, 0.5f, 0f));

            var image = window.Snapshot(game, ui);

            PixelAssert.RegionHasColorNear(image, new PixelRect(25, 20, 30, 20), new Rgba(0, 255, 0), 2, minShare: 1.0);
            // The radius of 8 rounds the corner away, so these 2 by 2 pixels inside the rectangle
            // still show the sky.
            PixelAssert.RegionHasColorNear(image, new PixelRect(10, 10, 2, 2), Sky, 6, minShare: 1.0);

            // A frame only: its inside keeps the background and its border is white.
            PixelAssert.RegionHasColorNear(image, new PixelRect(100, 20, 40, 20), Sky, 2, minShare: 1.0);
            PixelAssert.RegionHasColorNear(image, new PixelRect(90, 25, 4, 10), new Rgba(255, 255, 255), 4, minShare: 0.9);

            PixelAssert.RegionHasColorNear(image, new PixelRect(170, 10, 140, 40), new Rgba(255, 255, 255), 10);
            // Smoothed letter edges mix white with the sky in many steps; letters with hard edges
            // would give only two colours.
            PixelAssert.RegionIsNotUniform(image, new PixelRect(200, 15, 80, 30), minColors: 8);
            PixelAssert.RegionHasColorNear(image, new PixelRect(170, 10, 20, 40), Sky, 2, minShare: 1.0);

            // A quarter pie fills clockwise from twelve o'clock: the upper right quarter only.
            PixelAssert.RegionHasColorNear(image, new PixelRect(45, 80, 15, 15), new Rgba(255, 255, 0), 2, minShare: 1.0);
            // The circle's centre is (10 + 30, 70 + 30) = (40, 100). This area ends 2 pixels left
            // of it and the next starts 2 below, which leaves room for the pie's smoothed edges.
            PixelAssert.RegionLacksColor(image, new PixelRect(10, 70, 28, 60), new Rgba(255, 255, 0), 60);
            PixelAssert.RegionLacksColor(image, new PixelRect(10, 102, 60, 28), new Rgba(255, 255, 0), 60);

            // The clip keeps the magenta box to its top half.
            PixelAssert.RegionHasColorNear(image, new PixelRect(90, 70, 60, 30), new Rgba(255, 0, 255), 0, minShare: 1.0);
            PixelAssert.RegionLacksColor(image, new PixelRect(90, 100, 60, 30), new Rgba(255, 0, 255), 60);

            PixelAssert.RegionHasColorNear(image, new PixelRect(195, 95, 10, 10), new Rgba(255, 128, 0), 2, minShare: 1.0);
        });
    }

    [WindowFact]
    public void Without_DejaVu_text_still_shows_in_the_built_in_font_and_the_log_says_why()
    {
        TestWindow.Use(W, H, window =>
        {
            var game = window.Start(g => g.CreateObject("Camera").AddComponent<Camera>().ClearColor = new Color(40 / 255f, 60 / 255f, 90 / 255f));
            var ui = new DrawList();
            ui.Text(new Rect(10, 10, 300, 60), "Built-in font text", 30f, Color.White, TextAlign.MiddleCenter);

            var image = window.Snapshot(game, ui);

            Assert.True(window.Fonts.IsFallback);
            // Single asks for exactly one such line, so the message must not repeat with each text
            // or frame.
            Assert.Single(window.Log.Lines, l => l.Contains("DejaVu Sans not found", StringComparison.Ordinal));
            PixelAssert.RegionHasColorNear(image, new PixelRect(10, 10, 300, 60), new Rgba(255, 255, 255), 10, minShare: 0.02);
            // A solid white block would pass the check above; asking for half the box to remain
            // sky rules it out.
            PixelAssert.RegionHasColorNear(image, new PixelRect(10, 10, 300, 60), Sky, 2, minShare: 0.5);
        }, builtInFont: true);
    }

    [WindowFact]
    public void A_steady_frame_draws_without_allocating()
    {
        TestWindow.Use(W, H, window =>
        {
            var game = window.Start(g =>
            {
                g.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
                g.CreateObject("Sun").AddComponent<Light>();
                for (var i = 0; i < 20; i++)
                {
                    // Cubes 0, 4, 8, 12 and 16 are half transparent and the even ones are lit, so
                    // one frame takes in opaque and see-through, lit and unlit drawing.
                    Cube(g, $"cube {i}", new Vector3((i % 5) - 2f, (i / 5) - 2f, (i % 3) * 4f), Color.White, new Color(1f, 1f, 1f, i % 4 == 0 ? 0.5f : 1f), lit: i % 2 == 0);
                }
            });
            var ui = new DrawList();
            foreach (var shape in Enum.GetValues<Shape>())
            {
                ui.Shape(new Rect((int)shape * 12, 0, 12, 12), shape, Color.White, rotation: 15f, fill: 0.6f);
            }

            ui.Rect(new Rect(0, 20, 100, 30), Color.Gray, 6f, 2f, Color.White);
            ui.PushClip(new Rect(0, 60, 200, 40));
            // The text is wider than its box, holds characters outside ASCII and runs under a
            // clip, so wrapping, glyph lookup and clipping are all part of the measured frame.
            ui.Text(new Rect(0, 60, 120, 80), "Some words that wrap over lines ×3 …", 18f, Color.White, TextAlign.UpperLeft);
            ui.PopClip();

            void Frames()
            {
                for (var i = 0; i < 50; i++)
                {
                    // Goes straight to the drawer, because Snapshot hands back an image and that
                    // alone would allocate.
                    window.Drawer.Draw(game, W, H, ui, game.Gui.DrawList);
                }
            }

            // The counted frames are drawn several times over first: the first one uploads the meshes, and the drawing
            // code only reaches its final tier after a few runs.
            Assert.Equal(0, Allocations.OfSteadyRun(Frames));
            // A frame that drew nothing would also allocate nothing, so this makes the zero above
            // count.
            Assert.True(window.World.Drawn > 0);
        });
    }

    [WindowFact]
    public void Scenery_that_comes_into_view_shows_up_or_switches_detail_without_allocating()
    {
        TestWindow.Use(W, H, window =>
        {
            MeshRenderer? hidden = null, behind = null, switched = null;
            var game = window.Start(g =>
            {
                g.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
                Cube(g, "in view", new Vector3(-3f, 0f, 0f), Color.White, Color.White, lit: true);
                hidden = Cube(g, "hidden", new Vector3(3f, 0f, 0f), Color.White, Color.White, lit: true);
                hidden.Visible = false;
                behind = Cube(g, "behind", new Vector3(0f, 0f, -30f), Color.White, Color.White, lit: true);
                switched = Cube(g, "near", new Vector3(0f, 2.5f, 0f), Color.White, Color.White, lit: true);
                // A second, smaller mesh for the same renderer, swapped with the current one
                // further down as a change of detail would.
                switched.Standby = new MeshBuilder("far").Box(Vector3.Zero, new Vector3(1f), Color.White).Build();
            });

            void Frames()
            {
                for (var i = 0; i < 20; i++)
                {
                    window.Drawer.Draw(game, W, H, game.Ui.DrawList, game.Gui.DrawList);
                }
            }

            // Whatever hidden, off-screen and standby meshes need prepared has to happen in these
            // frames, since the one measured later gets no warm-up.
            Assert.Equal(0, Allocations.OfSteadyRun(Frames));
            Assert.Equal(2, window.World.Drawn);

            hidden!.Visible = true;
            behind!.Transform.Position = new Vector3(0f, -2.5f, 0f);
            (switched!.Mesh, switched.Standby) = (switched.Standby, switched.Mesh);
            // Measures just the first frame after the change, where late preparation would show.
            // The difference is taken before the asserts, so nothing they allocate is counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            window.Drawer.Draw(game, W, H, game.Ui.DrawList, game.Gui.DrawList);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // The two from before plus the one made visible and the one moved in front of the
            // camera; the swap changes a mesh but not the count.
            Assert.Equal(4, window.World.Drawn);
        });
    }

    private static Camera SkyCamera(Game g)
    {
        var camera = g.CreateObject("Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f);
        return camera;
    }

    // The plane cut into rows across its length, so its triangles lie along the ground as a level's do.
    private static Mesh Tessellated(Mesh plane, int rows)
    {
        // Works only for a plane of one colour at height 0: the first vertex colour is used for
        // all rows, and y is written as 0.
        var b = new MeshBuilder(plane.Name);
        var min = plane.Bounds.Min;
        var size = plane.Bounds.Size;
        var colour = plane.Colors[0];
        for (var i = 0; i < rows; i++)
        {
            // Both edges come from the row number and not from a running sum, so rows meet without
            // gaps. With 800 m from -400 and 80 rows, row 0 runs from -400 to -390 and row 1
            // starts at -390.
            var z0 = min.Z + (size.Z * i / rows);
            var z1 = min.Z + (size.Z * (i + 1) / rows);
            b.Quad(new Vector3(min.X, 0f, z0), new Vector3(min.X, 0f, z1), new Vector3(min.X + size.X, 0f, z1), new Vector3(min.X + size.X, 0f, z0), colour);
        }

        return b.Build();
    }

    private static MeshRenderer Cube(Game g, string name, Vector3 at, Color vertex, Color material, bool lit, float size = 2f)
    {
        var go = g.CreateObject(name);
        go.Transform.Position = at;
        var renderer = go.AddComponent<MeshRenderer>();
        // The box is built round the origin and placed by the transform, so it reaches size / 2 to
        // each side of the given point.
        renderer.Mesh = new MeshBuilder(name).Box(Vector3.Zero, new Vector3(size), vertex).Build();
        renderer.Material = new Material(name, material) { Lit = lit };
        return renderer;
    }
}
