/*
 * Drives the focus with keys and gamepad buttons and checks where it lands and which button gets
 * pressed. The constructor lays out the grid and runs one frame, so the buttons have rectangles
 * before the first press. xUnit makes a new instance for each test, so every test starts with its
 * own game and an empty call log.
 */
using System.Numerics;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

/// <summary>Four buttons in a two by two grid: a b on top, c d below.</summary>
public class NavigationTests
{
    private readonly EngineFixture _f = new();
    private readonly Canvas _canvas;
    private readonly Dictionary<string, Button> _grid = new();

    public NavigationTests()
    {
        _canvas = _f.Canvas();
        // Y grows downwards, so the negative values are the top row. The order of creation, a to
        // d, is also the order that the Tab test expects.
        foreach (var (name, x, y) in new[] { ("a", -150f, -100f), ("b", 150f, -100f), ("c", -150f, 100f), ("d", 150f, 100f) })
        {
            _grid[name] = _f.Button(_canvas, name, Anchor.Center, new Vector2(x, y), new Vector2(200, 80));
        }

        _f.Frames(1);
    }

    private string? Focused => _f.Game.Ui.Focused?.Name;

    [Fact]
    public void Arrows_start_at_the_top_left_and_move_to_the_nearest_widget_that_way()
    {
        var path = new List<string?>();
        // The first Down only gives the focus to a, as nothing had it yet. Right, Down, Left and
        // Up then go round through b, d and c back to a, and the last two presses find no widget
        // that way and leave it there.
        foreach (var key in new[] { Key.Down, Key.Right, Key.Down, Key.Left, Key.Up, Key.Up, Key.Left })
        {
            _f.Press(key);
            path.Add(Focused);
        }

        Assert.Equal(["a", "b", "d", "c", "a", "a", "a"], path);
    }

    [Fact]
    public void The_dpad_and_south_button_navigate_and_press_like_arrows_and_enter()
    {
        // The first DpadRight only focuses a, so the second reaches b and DpadDown reaches d. The
        // arrow key then carries on from d to c, which shows that both devices move the same
        // focus.
        _f.Press(GamepadButton.DpadRight);
        _f.Press(GamepadButton.DpadRight);
        _f.Press(GamepadButton.DpadDown);
        _f.Press(GamepadButton.South);
        _f.Press(Key.Left);
        _f.Press(Key.Space);

        Assert.Equal(["d.Click", "c.Click"], _f.Calls);
    }

    [Fact]
    public void Tab_cycles_in_painting_order_and_shift_tab_goes_back()
    {
        var path = new List<string?>();
        for (var i = 0; i < 5; i++)
        {
            _f.Press(Key.Tab);
            path.Add(Focused);
        }

        // The fifth Tab has wrapped from d to a, so going back must wrap the other way to d and
        // then reach c. Either Shift key counts.
        _f.Press(Key.Tab, Key.LeftShift);
        path.Add(Focused);
        _f.Press(Key.Tab, Key.RightShift);
        path.Add(Focused);

        Assert.Equal(["a", "b", "c", "d", "a", "d", "c"], path);
    }

    [Fact]
    public void The_focus_frame_is_painted_around_the_focused_widget_and_enter_presses_it()
    {
        _f.Press(Key.Tab);
        _f.Press(Key.Tab);

        // Last in the list means painted over everything else. The fill is clear and only the
        // outline shows; the inset of -4 grows the 200 by 80 button to 208 by 88.
        var frame = _f.Game.Ui.DrawList.Items[^1];
        Assert.Equal(Color.Clear, frame.Color);
        Assert.True(frame.Outline > 0f);
        var b = EngineFixture.Rect(_grid["b"]);
        Assert.Equal(b.Inset(-4f), frame.Rect);

        _f.Press(Key.Enter);
        Assert.Equal(["b.Click"], _f.Calls);
    }

    [Fact]
    public void Enter_does_nothing_until_the_keyboard_has_moved_the_focus()
    {
        // Puts the focus on a before the pointer clicks d. Enter must then press neither of them,
        // so the only call is the click itself.
        _f.Press(Key.Tab);
        _f.Click(_grid["d"]);

        _f.Press(Key.Enter);

        Assert.Equal(["d.Click"], _f.Calls);
    }

    [Fact]
    public void A_modal_panel_keeps_navigation_among_the_widgets_drawn_after_it()
    {
        var modal = _f.Node(_canvas, "modal", Anchor.Center, Vector2.Zero, new Vector2(500, 300)).GameObject.AddComponent<Panel>();
        modal.Modal = true;
        _f.Button(modal, "yes", Anchor.Center, new Vector2(-100, 0), new Vector2(150, 60));
        _f.Button(modal, "no", Anchor.Center, new Vector2(100, 0), new Vector2(150, 60));
        _f.Frames(1);

        var path = new List<string?>();
        // Up gives the focus to yes and Right moves to no. Down has nowhere to go although c and d
        // lie outside the panel, and the two Tabs cycle through yes and no only.
        _f.Press(Key.Up);
        path.Add(Focused);
        foreach (var key in new[] { Key.Right, Key.Down, Key.Tab, Key.Tab })
        {
            _f.Press(key);
            path.Add(Focused);
        }

        modal.GameObject.SetActive(false);
        _f.Frames(1);
        // The focused button went away with the panel, so this press starts afresh at the top left
        // of the grid.
        _f.Press(Key.Down);
        path.Add(Focused);

        Assert.Equal(["yes", "no", "no", "yes", "no", "a"], path);
    }

    [Fact]
    public void A_focused_widget_that_is_hidden_loses_the_focus()
    {
        _f.Press(Key.Tab);
        _grid["a"].GameObject.SetActive(false);
        _f.Frames(1);

        _f.Press(Key.Enter);
        // Nothing has the focus now, so this press picks a starting widget. With a hidden, that is
        // b.
        _f.Press(Key.Right);

        Assert.Empty(_f.Calls);
        Assert.Equal("b", Focused);
    }
}
