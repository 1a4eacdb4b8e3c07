/*
 * Checks a list that shows one page at a time and snaps to a whole page after drags, keys and
 * commands. Position is measured in pages, so 0.25 means a quarter of the list's width past the
 * first page. A drag moves it directly; on release a target page is chosen and reported, and the
 * list glides there over the next frames. Tests therefore check CurrentPage and the reported
 * changes at once, but call Settle before they expect a whole position.
 */
using System.Numerics;
using Railhaul.Platform.Input;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.UI;

/// <summary>
/// A 600 by 300 list in the middle of the screen over three pages; the first page holds a button, and a second
/// button sits outside the list below it.
/// </summary>
public class ScrollSnapTests
{
    /// <summary>
    /// Centred on a 1280 by 720 screen: x = (1280 - 600) / 2 = 340 and y = (720 - 300) / 2 = 210.
    /// </summary>
    private static readonly Rect ViewRect = new(340, 210, 600, 300);

    private readonly EngineFixture _f = new();
    private readonly ScrollSnap _snap;
    private readonly List<RectTransform> _pages = new();
    private readonly Button _onPage;
    private readonly Button _below;
    private readonly List<int> _changes = new();

    public ScrollSnapTests()
    {
        var canvas = _f.Canvas();
        _snap = _f.Widget<ScrollSnap>(canvas, "list", Anchor.Center, Vector2.Zero, new Vector2(600, 300));
        var content = _f.Node(_snap, "content", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        _snap.Content = content;
        for (var i = 0; i < 3; i++)
        {
            // The pages do not take the pointer themselves, so a press on their empty area can
            // reach the list and start a drag.
            var page = _f.Image(content, "page" + i, Anchor.Stretch, Vector2.Zero, Vector2.Zero, raycast: false).GetComponent<RectTransform>()!;
            _pages.Add(page.Fill());
        }

        _onPage = _f.Button(_pages[0], "onPage", Anchor.Center, Vector2.Zero, new Vector2(200, 100));
        _below = _f.Button(canvas, "below", Anchor.Bottom, new Vector2(0, -40), new Vector2(200, 80));
        // Connected before the first frames, so a change reported during the setup would also land
        // here and fail the tests that expect an exact list.
        _snap.OnPageChanged.AddListener(_changes.Add);
        _f.Frames(2);
    }

    /// <summary>
    /// A point x pixels from the list's left edge and 100 above its middle. That is inside the list
    /// but clear of the page's button, which reaches only 50 up.
    /// </summary>
    private static Vector2 Inside(float x) => new(ViewRect.X + x, ViewRect.Center.Y - 100);

    /// <summary>Drags in steps of 10 pixels a frame, holds still for a while and lets go: a slow, deliberate drag.</summary>
    private void SlowDrag(Vector2 from, float dx)
    {
        _f.PointerAt(from);
        _f.PointerAt(from, down: true);
        // A distance of -360 gives 36 moves of exactly 10, and -55 would give 6 moves of about 9.
        // A distance of zero gives no moves, so the division in the loop never sees a zero.
        var steps = (int)MathF.Ceiling(MathF.Abs(dx) / 10f);
        for (var i = 1; i <= steps; i++)
        {
            _f.PointerAt(from + new Vector2(dx * i / steps, 0), down: true);
        }

        // Holding still lets the speed of the drag die away, so that the release is judged by
        // position and not taken for a swipe.
        for (var i = 0; i < 20; i++)
        {
            _f.PointerAt(from + new Vector2(dx, 0), down: true);
        }

        _f.PointerAt(from + new Vector2(dx, 0));
    }

    /// <summary>
    /// Long enough for a glide to reach its page.
    /// </summary>
    private void Settle() => _f.Step(1.5f);

    [Fact]
    public void Pages_are_as_wide_as_the_list_and_only_pages_in_view_are_shown()
    {
        Assert.Equal(3, _snap.PageCount);
        Assert.Equal(0, _snap.CurrentPage);
        Assert.Equal(ViewRect, EngineFixture.Rect(_pages[0]));
        Assert.True(_pages[0].GameObject.ActiveSelf);
        Assert.False(_pages[1].GameObject.ActiveSelf);
        Assert.False(_pages[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_slow_drag_past_half_a_page_snaps_to_the_next_page_and_tells_once()
    {
        // 360 of 600 pixels is 0.6 of a page, just past half. The new page is reported on release,
        // while the list is still between the two and shows both.
        SlowDrag(Inside(500), -360);

        Assert.Equal(1, _snap.CurrentPage);
        Assert.Equal([1], _changes);
        Assert.True(_snap.IsGliding);
        Assert.InRange(_snap.Position, 0.55f, 0.999f);
        Assert.True(_pages[0].GameObject.ActiveSelf && _pages[1].GameObject.ActiveSelf);

        Settle();

        Assert.Equal(1f, _snap.Position);
        Assert.False(_snap.IsGliding);
        Assert.Equal(ViewRect, EngineFixture.Rect(_pages[1]));
        Assert.False(_pages[0].GameObject.ActiveSelf);
        // Arriving must not report the page a second time.
        Assert.Equal([1], _changes);
    }

    /// <summary>
    /// 200 of 600 pixels is a third of a page and falls back to page 0. Dragging right by 200 pulls
    /// past the first page and returns, and 420 is 0.7 of a page and goes on to page 1.
    /// </summary>
    [Theory]
    [InlineData(500f, -200f, 0)]
    [InlineData(100f, 200f, 0)]
    [InlineData(500f, -420f, 1)]
    public void A_slow_drag_settles_on_the_nearest_page(float from, float dx, int page)
    {
        SlowDrag(Inside(from), dx);
        Settle();

        Assert.Equal(page, _snap.CurrentPage);
        Assert.Equal(page, _snap.Position);
        Assert.Equal(page == 0 ? [] : [page], _changes);
    }

    [Fact]
    public void The_list_follows_the_pointer_while_held_and_stretches_only_a_little_past_the_first_page()
    {
        _f.PointerAt(Inside(300));
        _f.PointerAt(Inside(300), down: true);
        // 150 pixels to the left is 150 / 600 = 0.25 of a page.
        _f.PointerAt(Inside(150), down: true);
        Assert.Equal(0.25f, _snap.Position, 3);
        Assert.True(_snap.IsDragging);

        // Now 290 pixels to the right of the press. Following the pointer fully would give about
        // -0.48, so the range shows that the list resists beyond its end.
        _f.PointerAt(Inside(590), down: true);
        Assert.InRange(_snap.Position, -0.3f, -0.1f);
        _f.PointerAt(Inside(590));
        Settle();

        Assert.Equal(0f, _snap.Position);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_quick_short_swipe_turns_one_page_either_way()
    {
        // 80 pixels is only 0.13 of a page and would fall back if position decided, so it is the
        // speed at release that turns the page.
        _f.Drag(Inside(400), Inside(320));
        Settle();
        Assert.Equal(1, _snap.CurrentPage);

        _f.Drag(Inside(400), Inside(480));
        Settle();
        Assert.Equal(0, _snap.CurrentPage);
        Assert.Equal([1, 0], _changes);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_pages_without_clicking_it_and_the_button_works_after()
    {
        var on = EngineFixture.Center(_onPage);

        // 380 pixels is 0.63 of a page. The pointer ends at x = 260, left of the list's edge at
        // 340, so the drag has to keep hold of the pointer outside the list.
        SlowDrag(on, -380);
        Settle();

        Assert.Equal(1, _snap.CurrentPage);
        Assert.Empty(_f.Calls);

        // Brings the first page back under the same point. The frame after it lays the page out
        // again before the click.
        _snap.JumpTo(0);
        _f.Frames(1);
        _f.Click(on);
        Assert.Equal(["onPage.Click"], _f.Calls);
        Assert.Equal(0, _snap.CurrentPage);
    }

    [Fact]
    public void Drags_that_start_outside_the_list_or_go_up_and_down_leave_it_alone()
    {
        // Moves far enough to turn a page, but starts on the button below the list, and the place
        // of the press decides who gets the drag.
        _f.Drag(EngineFixture.Center(_below), EngineFixture.Center(_below) - new Vector2(300, 0));
        _f.PointerAt(Inside(300));
        _f.PointerAt(Inside(300), down: true);
        // The first movement is 60 down and only 8 across, so it is not taken as paging. The 200
        // pixels across that follow in the same press must not change that.
        _f.PointerAt(Inside(300) + new Vector2(-8, 60), down: true);
        _f.PointerAt(Inside(300) + new Vector2(-200, 60), down: true);
        _f.PointerAt(Inside(300) + new Vector2(-200, 60));
        Settle();

        Assert.Equal(0f, _snap.Position);
        Assert.Empty(_changes);
    }

    /// <summary>
    /// A positive step calls Next and a negative one Previous. In the last row the leading -1 fails
    /// at page 0, two steps succeed and the final two fail at page 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, new[] { 1, 2 }, 2)]
    [InlineData(new[] { 1, -1, -1 }, new[] { 1, 0 }, 0)]
    [InlineData(new[] { -1, 1, 1, 1, 1 }, new[] { 1, 2 }, 2)]
    public void Next_and_previous_glide_one_page_and_stop_at_the_ends(int[] steps, int[] changes, int last)
    {
        var answers = new List<bool>();
        foreach (var step in steps)
        {
            answers.Add(step > 0 ? _snap.Next() : _snap.Previous());
            _f.Frames(3);
        }

        Settle();

        Assert.Equal(changes, _changes);
        // The commands answer true exactly as often as a page change is reported.
        Assert.Equal(changes.Length, answers.Count(a => a));
        Assert.Equal(last, _snap.CurrentPage);
        Assert.Equal(ViewRect, EngineFixture.Rect(_pages[last]));
    }

    [Fact]
    public void Go_to_and_jump_to_check_the_range_and_tell_only_changes()
    {
        Assert.False(_snap.GoTo(3));
        Assert.False(_snap.GoTo(-1));
        // In range, but already the current page, so there is nothing to do and the answer is
        // false.
        Assert.False(_snap.GoTo(0));
        Assert.True(_snap.GoTo(2));
        _f.Frames(1);
        Assert.InRange(_snap.Position, 0.01f, 1.99f);

        // Cuts the glide to page 2 short and sets the position at once. Page 2 was reported when
        // its glide began, so it stays in the list of changes although it was never reached; the
        // repeated jump adds nothing.
        _snap.JumpTo(1);
        Assert.Equal(1f, _snap.Position);
        _snap.JumpTo(1);
        _f.Frames(1);

        Assert.Equal([2, 1], _changes);
        Assert.True(_pages[1].GameObject.ActiveSelf);
        Assert.False(_pages[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void Focused_arrows_and_dpad_turn_pages_and_past_the_last_page_the_focus_moves_on()
    {
        _f.Game.Ui.Focus(_snap);

        _f.Press(Key.Right);
        _f.Press(GamepadButton.DpadRight);
        Assert.Equal(2, _snap.CurrentPage);
        Assert.Equal("list", _f.Game.Ui.Focused?.Name);

        _f.Press(Key.Left);
        Assert.Equal(1, _snap.CurrentPage);
        _f.Press(Key.Right);
        // Already on the last page, so no page turns. Nothing lies to the right of the list
        // either, so the focus stays until Down leads to the button below.
        _f.Press(Key.Right);
        Assert.Equal(2, _snap.CurrentPage);
        Assert.Equal("list", _f.Game.Ui.Focused?.Name);

        _f.Press(Key.Down);
        Assert.Equal("below", _f.Game.Ui.Focused?.Name);
        Assert.Equal([1, 2, 1, 2], _changes);
    }

    /// <summary>
    /// Three presses forward with only three pages, so the last has no page left and the result is
    /// 2. Without focus or the setting, all three are ignored.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    public void Shoulders_and_page_keys_turn_pages_when_focused_or_when_allowed_anywhere(bool focused, bool anywhere, int page)
    {
        _snap.ShouldersAnywhere = anywhere;
        if (focused)
        {
            _f.Game.Ui.Focus(_snap);
        }

        _f.Press(GamepadButton.RightShoulder);
        _f.Press(Key.PageDown);
        _f.Press(GamepadButton.RightShoulder);

        Assert.Equal(page, _snap.CurrentPage);
        if (page > 0)
        {
            _f.Press(GamepadButton.LeftShoulder);
            _f.Press(Key.PageUp);
            Assert.Equal(0, _snap.CurrentPage);
        }
    }

    [Fact]
    public void A_list_that_cannot_be_used_ignores_drags_keys_and_commands()
    {
        _snap.Interactable = false;
        // Lets the shoulder buttons through without focus, so that it is Interactable alone that
        // stops them here.
        _snap.ShouldersAnywhere = true;

        SlowDrag(Inside(500), -400);
        _f.Press(GamepadButton.RightShoulder);

        Assert.False(_snap.Next());
        Settle();
        Assert.Equal(0f, _snap.Position);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Painting_of_the_pages_is_clipped_to_the_list()
    {
        _f.PointerAt(Inside(500));
        _f.PointerAt(Inside(500), down: true);
        // Held 300 pixels to the left, half a page, so the first page starts at x = 40 and the
        // second ends at 1240, both beyond the list.
        _f.PointerAt(Inside(200), down: true);

        var items = _f.Game.Ui.DrawList.Items.ToArray();
        var push = Array.FindIndex(items, i => i.Kind == DrawKind.PushClip);
        var pop = Array.FindIndex(items, i => i.Kind == DrawKind.PopClip);
        Assert.Equal(ViewRect, items[push].Rect);
        // Takes what is painted between the two clip marks. The rectangles keep their full size;
        // it is the clip that cuts them.
        var pageRects = items[push..pop].Where(i => i.Kind == DrawKind.Rect).Select(i => i.Rect).ToArray();
        Assert.Contains(pageRects, r => r.X < ViewRect.X);
        Assert.Contains(pageRects, r => r.Right > ViewRect.Right);
        // The button outside the list is painted after the clip is lifted, so the clip must not
        // leak into later widgets.
        Assert.Contains(items[pop..], i => i.Kind == DrawKind.Rect && i.Rect == EngineFixture.Rect(_below));
    }

    [Fact]
    public void A_page_added_later_is_placed_and_hidden_until_reached()
    {
        var extra = _f.Image(_snap.Content!, "page3", Anchor.Stretch, Vector2.Zero, Vector2.Zero, raycast: false).GetComponent<RectTransform>()!.Fill();
        // Gives the list time to notice the new child, place it and hide it, after which index 3
        // is a valid page.
        _f.Frames(2);
        Assert.False(extra.GameObject.ActiveSelf);

        _snap.JumpTo(3);
        _f.Frames(1);

        Assert.Equal(ViewRect, EngineFixture.Rect(extra));
    }

    [Fact]
    public void A_resting_list_allocates_nothing_per_frame()
    {
        // Switched on so that listening for the shoulder buttons without focus is part of what is
        // measured.
        _snap.ShouldersAnywhere = true;
        _snap.Next();
        // Lets the glide end first, because the claim is about a list at rest.
        Settle();

        var allocated = Allocations.OfSteadyRun(() => _f.Frames(300));

        Assert.Equal(0, allocated);
    }
}
