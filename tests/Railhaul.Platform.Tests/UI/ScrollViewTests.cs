/*
 * Checks how a scroll view clips its content, turns wheel and drag input into an offset, and stops
 * at the content's ends. The constructor builds the view, content and rows on a shared fixture and
 * runs a frame, so rectangles are laid out before a test reads them. Each test then sends input
 * through the fixture and reads the view's offset, the draw list or the recorded button calls.
 * xUnit makes a new instance per test, so scrolling does not carry over.
 */
using System.Numerics;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

/// <summary>A 400 by 300 view in the middle of a 1280 by 720 screen over a list of ten 100-unit rows.</summary>
public class ScrollViewTests
{
    /// <summary>
    /// Centred: (1280 - 400) / 2 = 440 and (720 - 300) / 2 = 210.
    /// </summary>
    private static readonly Rect ViewRect = new(440, 210, 400, 300);

    private readonly EngineFixture _f = new();
    private readonly ScrollView _view;
    private readonly RectTransform _content;
    private readonly List<Button> _rows = new();

    public ScrollViewTests()
    {
        var canvas = _f.Canvas();
        _view = _f.Widget<ScrollView>(canvas, "list", Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        _content = _f.Node(_view, "content", Anchor.Top, Vector2.Zero, new Vector2(400, 1000));
        _view.Content = _content;
        for (var i = 0; i < 10; i++)
        {
            _rows.Add(_f.Button(_content, "row" + i, Anchor.Top, new Vector2(0, 20 + (i * 100)), new Vector2(300, 80)));
        }

        _f.Frames(1);
    }

    private void Wheel(float delta, Vector2 at)
    {
        _f.Input.SetPointer(at, left: false);
        _f.Input.SetWheel(delta);
        _f.Frames(1);
    }

    [Fact]
    public void Rows_outside_the_view_are_clipped_from_the_pointer_and_the_painting()
    {
        Assert.Equal(ViewRect, EngineFixture.Rect(_view));
        // Row 3 is placed at 20 + 300 = 320 in the content, past the view's 300 units.
        var hidden = EngineFixture.Center(_rows[3]);
        Assert.False(ViewRect.Contains(hidden));

        _f.Click(hidden);
        _f.Click(_rows[1]);

        Assert.Equal(["row1.Click"], _f.Calls);
        var items = _f.Game.Ui.DrawList.Items.ToArray();
        var push = Array.FindIndex(items, i => i.Kind == DrawKind.PushClip);
        var pop = Array.FindIndex(items, i => i.Kind == DrawKind.PopClip);
        Assert.Equal(ViewRect, items[push].Rect);
        // All ten rows are still drawn between push and pop; the clip alone hides those outside.
        Assert.Equal(10, items[(push + 1)..pop].Count(i => i.Kind == DrawKind.Rect));
        Assert.Equal(pop, items.Length - 1);
    }

    [Fact]
    public void The_wheel_over_a_row_scrolls_the_list_and_brings_hidden_rows_in_reach()
    {
        var overRow = EngineFixture.Center(_rows[1]);

        // Three notches in total give 180, so one notch moves 60 units.
        Wheel(-1f, overRow);
        Wheel(-2f, overRow);

        Assert.Equal(new Vector2(0, 180), _view.Offset);
        Assert.Equal(new Vector2(0, -180), _content.AnchoredPosition);
        Assert.True(ViewRect.Contains(EngineFixture.Center(_rows[3])));
        _f.Click(_rows[3]);
        Assert.Equal(["row3.Click"], _f.Calls);
    }

    /// <summary>
    /// The furthest offset is 1000 - 300 = 700. The first wheel leaves 120, so +5 would reach -180
    /// and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(-100f, 700f)]
    [InlineData(5f, 0f)]
    public void Scrolling_stops_at_either_end_of_the_content(float wheel, float offset)
    {
        Wheel(-2f, ViewRect.Center);

        Wheel(wheel, ViewRect.Center);

        Assert.Equal(new Vector2(0, offset), _view.Offset);
    }

    [Fact]
    public void Dragging_the_background_scrolls_by_the_distance_moved()
    {
        // Rows are 300 wide in a 400-wide view, so x + 20 falls in the 50-unit margin beside them.
        var background = new Vector2(ViewRect.X + 20, ViewRect.Y + 250);

        _f.Drag(background, background - new Vector2(30, 120));

        Assert.Equal(new Vector2(0, 120), _view.Offset);
        Assert.Empty(_f.Calls);
    }

    [Fact]
    public void The_wheel_elsewhere_leaves_the_list_alone()
    {
        Wheel(-3f, new Vector2(100, 100));

        Assert.Equal(Vector2.Zero, _view.Offset);
    }
}
