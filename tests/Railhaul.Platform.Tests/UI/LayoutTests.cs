/*
 * Checks how rectangles are worked out from anchors, pivot, offset and size, and how a canvas
 * turns them into screen pixels and draw items. The first tests resolve a RectTransform against a
 * fixed parent without running a game. The later ones build widgets through an EngineFixture and
 * run a frame before reading anything, since layout and painting happen during the frame.
 */
using System.Numerics;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Spans x 100 to 500 and y 50 to 250. The origin is not zero, so a result that forgets to add
    /// the parent's position fails.
    /// </summary>
    private static readonly Rect Parent = new(100, 50, 400, 200);

    /// <summary>
    /// Y grows downwards. Center gives x = 100 + (400 - 80) / 2 = 260 and y = 50 + (200 - 40) / 2 =
    /// 130. BottomLeft with offset (10, -5) gives x = 110 and y = 250 - 40 - 5 = 205, so a negative
    /// y offset lifts the rectangle from the bottom edge.
    /// </summary>
    [Theory]
    [InlineData(Anchor.TopLeft, 0f, 0f, 100f, 50f)]
    [InlineData(Anchor.Top, 0f, 0f, 260f, 50f)]
    [InlineData(Anchor.TopRight, 0f, 0f, 420f, 50f)]
    [InlineData(Anchor.Center, 0f, 0f, 260f, 130f)]
    [InlineData(Anchor.BottomLeft, 10f, -5f, 110f, 205f)]
    [InlineData(Anchor.Right, -20f, 0f, 400f, 130f)]
    [InlineData(Anchor.BottomRight, 0f, 0f, 420f, 210f)]
    public void A_preset_hangs_a_fixed_size_rectangle_at_its_point_of_the_parent(Anchor anchor, float px, float py, float x, float y)
    {
        var rt = new RectTransform().Set(anchor, new Vector2(px, py), new Vector2(80, 40));

        Assert.Equal(new Rect(x, y, 80, 40), rt.Resolve(Parent));
    }

    [Fact]
    public void Stretch_and_fill_follow_the_parent_with_margins()
    {
        var filled = new RectTransform().Fill(10f);
        // When stretched, the size is added to the parent's: 400 - 20 = 380 wide and 200 - 40 =
        // 160 high. The loss is shared by both sides, so x = 100 + 10 + 5 = 115 and y = 50 + 20 =
        // 70.
        var stretched = new RectTransform().Set(Anchor.Stretch, new Vector2(5, 0), new Vector2(-20, -40));

        Assert.Equal(new Rect(110, 60, 380, 180), filled.Resolve(Parent));
        Assert.Equal(new Rect(115, 70, 380, 160), stretched.Resolve(Parent));
    }

    [Fact]
    public void Anchors_and_pivot_combine_as_fractions_of_the_parent_and_of_the_rectangle()
    {
        var rt = new RectTransform
        {
            AnchorMin = new Vector2(0.25f, 0f),
            AnchorMax = new Vector2(0.75f, 0f),
            Pivot = new Vector2(0f, 1f),
            AnchoredPosition = new Vector2(10, 60),
            SizeDelta = new Vector2(-40, 30),
        };

        // Width: half the parent (200) less 40; the pivot (left, bottom) sits 10 right of the anchors' left and 60 down.
        Assert.Equal(new Rect(210, 80, 160, 30), rt.Resolve(Parent));
    }

    /// <summary>
    /// The factor is the smaller of width / 1280 and height / 720. For 640 by 720 that is min(0.5,
    /// 1) = 0.5, and for 2560 by 720 it is min(2, 1) = 1, so fixed-size widgets still fit on the
    /// tighter axis.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 720, 0.5f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(1280, 1024, 1f)]
    public void The_canvas_scales_by_the_smaller_ratio_to_1280_by_720_and_spreads_stretched_widgets_over_the_screen(int width, int height, float scale)
    {
        var f = new EngineFixture(width, height);
        var canvas = f.Canvas();
        var centered = f.Image(canvas, "centered", Anchor.Center, Vector2.Zero, new Vector2(200, 100));
        var corner = f.Image(canvas, "corner", Anchor.BottomRight, new Vector2(-10, -10), new Vector2(50, 50));
        var back = f.Node(canvas, "back", Anchor.Stretch, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Panel>();

        f.Frames(1);

        Assert.Equal(scale, canvas.ScaleFactor);
        Assert.Equal(new Rect((width / 2f) - (100 * scale), (height / 2f) - (50 * scale), 200 * scale, 100 * scale), EngineFixture.Rect(centered));
        // The margin of 10 and the size of 50 both scale, so the left and top edges lie 60 units
        // times the scale from the screen's far edges.
        Assert.Equal(new Rect(width - (60 * scale), height - (60 * scale), 50 * scale, 50 * scale), EngineFixture.Rect(corner));
        Assert.Equal(new Rect(0, 0, width, height), EngineFixture.Rect(back));
        Assert.Equal(f.Frame, centered.GetComponent<RectTransform>()!.LaidOutFrame);
    }

    [Fact]
    public void Resizing_the_window_lays_the_canvas_out_again_in_the_next_frame()
    {
        var f = new EngineFixture();
        var canvas = f.Canvas();
        var image = f.Image(canvas, "logo", Anchor.TopLeft, new Vector2(20, 20), new Vector2(100, 50));
        // Lays out at the old size first, so the result below can only come from a second layout.
        // The new size has factor 2, which turns position 20 into 40 and size 100 by 50 into 200
        // by 100.
        f.Frames(1);

        f.Screen.Width = 2560;
        f.Screen.Height = 1440;
        f.Frames(1);

        Assert.Equal(new Rect(40, 40, 200, 100), EngineFixture.Rect(image));
    }

    [Fact]
    public void The_draw_list_paints_canvases_by_sort_order_and_children_after_parents_with_sizes_scaled()
    {
        var f = new EngineFixture(1920, 1080);
        // Made before the other canvas but with a higher sort order, so painting in order of
        // creation would put its bar first and fail.
        var top = f.Canvas("top", sortOrder: 5);
        var bottom = f.Canvas("bottom");
        var panel = f.Node(bottom, "panel", Anchor.Center, Vector2.Zero, new Vector2(400, 300)).GameObject.AddComponent<Panel>();
        panel.CornerRadius = 10f;
        var label = f.Node(panel, "label", Anchor.Top, Vector2.Zero, new Vector2(400, 40)).GameObject.AddComponent<Text>();
        label.Value = "LEVEL 3";
        label.FontSize = 20f;
        var bar = f.Image(top, "bar", Anchor.TopLeft, Vector2.Zero, new Vector2(100, 10));
        bar.FillAmount = 0.25f;
        bar.Color = Color.Green;

        f.Frames(1);

        var items = f.Game.Ui.DrawList.Items.ToArray();
        // The order is the panel, its label, then the bar of the upper canvas. At factor 1.5 the
        // radius 10 becomes 15, the font size 20 becomes 30, and the bar is 100 * 0.25 * 1.5 =
        // 37.5 wide.
        Assert.Equal([DrawKind.Rect, DrawKind.Text, DrawKind.Rect], items.Select(i => i.Kind));
        Assert.Equal(15f, items[0].Radius);
        Assert.Equal("LEVEL 3", items[1].Text);
        Assert.Equal(30f, items[1].FontSize);
        Assert.Equal(new Rect(0, 0, 37.5f, 15), items[2].Rect);
        Assert.Equal(Color.Green, items[2].Color);
        Assert.True(f.Game.Ui.DrawList.ContainsText("LEVEL 3"));
    }

    /// <summary>
    /// The NaN row matters because Math.Clamp hands NaN back unchanged, so clamping alone would let
    /// it through to the painted width.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_between_zero_and_one(float set, float kept) =>
        Assert.Equal(kept, new Image { FillAmount = set }.FillAmount);

    [Fact]
    public void Hidden_widgets_are_neither_painted_nor_laid_out()
    {
        var f = new EngineFixture();
        var canvas = f.Canvas();
        var group = f.Node(canvas, "group", Anchor.Center, Vector2.Zero, new Vector2(300, 300));
        var shown = f.Image(group, "shown", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        f.Frames(1);

        // Hides the parent, not the image itself, so this also shows that hiding reaches the
        // children. The image keeps the frame number of its last layout, one behind the current
        // frame.
        group.GameObject.SetActive(false);
        f.Frames(1);

        Assert.Equal(0, f.Game.Ui.DrawList.Count);
        Assert.Equal(f.Frame - 1, shown.GetComponent<RectTransform>()!.LaidOutFrame);
    }
}
