/*
 * Exercises the immediate-mode GUI, where a control is a method call that draws itself and returns
 * its result in the same pass. GuiHost runs a test's drawing code in OnGui, so state such as a
 * field's text lives in the test and goes in and out on each pass. The tests send pointer and key
 * input through the fixture, then read the returned values or look up the drawn text's rectangles
 * in the draw list.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Input;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.Gui;

public class ImmediateGuiTests
{
    private static readonly Rect ButtonRect = new(100, 100, 200, 50);

    /// <summary>Draws whatever the test hands it in the GUI pass.</summary>
    private sealed class GuiHost : Component
    {
        /// <summary>
        /// Read again on each pass, so a test can swap what is drawn between frames. Null draws
        /// nothing.
        /// </summary>
        public Action<ImmediateGui>? Draw { get; set; }

        protected internal override void OnGui(ImmediateGui gui) => Draw?.Invoke(gui);
    }

    private readonly EngineFixture _f = new();
    /// <summary>
    /// Holds the frame number of each pass in which the button returned true, so both the count and
    /// the timing can be checked.
    /// </summary>
    private readonly List<long> _clicks = new();
    private string _name = string.Empty;

    private GuiHost Host(Action<ImmediateGui> draw)
    {
        var host = _f.Create("gui").AddComponent<GuiHost>();
        host.Draw = draw;
        // One pass runs before the host is returned, so the controls have been drawn once before
        // any input arrives.
        _f.Frames(1);
        return host;
    }

    private void ButtonHost() => Host(gui =>
    {
        if (gui.Button(ButtonRect, "Restart"))
        {
            _clicks.Add(_f.Frame);
        }
    });

    private void FieldHost() => Host(gui => _name = gui.TextField(new Rect(100, 300, 200, 30), _name, maxLength: 6));

    /// <summary>
    /// Returns the first text command whose string matches exactly, and fails the test if there is
    /// none. Layout tests rely on the text having its control's rectangle.
    /// </summary>
    private Rect TextRect(string text)
    {
        foreach (var c in _f.Game.Gui.DrawList.Items)
        {
            if (c.Kind == DrawKind.Text && c.Text == text)
            {
                return c.Rect;
            }
        }

        throw new Xunit.Sdk.XunitException($"no text \"{text}\" was drawn");
    }

    [Fact]
    public void A_button_reports_true_in_the_one_pass_where_it_is_released_over_itself()
    {
        ButtonHost();

        _f.PointerAt(ButtonRect.Center);
        _f.PointerAt(ButtonRect.Center, down: true);
        Assert.Empty(_clicks);
        _f.PointerAt(ButtonRect.Center);
        _f.Frames(2);

        // Two more frames ran after the release, so the click belongs to the frame two back, and
        // the later passes returned false.
        Assert.Equal([_f.Frame - 2], _clicks);
        Assert.True(_f.Game.Gui.DrawList.ContainsText("Restart"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(0f, 0f, 150f, 0f, 0)]
    [InlineData(150f, 0f, 0f, 0f, 0)]
    [InlineData(-90f, -20f, 90f, 20f, 1)]
    public void Only_a_press_and_release_both_over_the_button_count(float fromX, float fromY, float toX, float toY, int clicks)
    {
        // The centre is (200, 125) and the button reaches 100 to either side, so an offset of 150
        // is outside. The last case travels from (110, 105) to (290, 145), and still counts
        // because both ends are inside.
        ButtonHost();

        _f.Drag(ButtonRect.Center + new Vector2(fromX, fromY), ButtonRect.Center + new Vector2(toX, toY));

        Assert.Equal(clicks, _clicks.Count);
    }

    [Fact]
    public void A_retained_ui_graphic_over_the_button_takes_the_pointer_instead()
    {
        ButtonHost();
        var canvas = _f.Canvas();
        _f.Image(canvas, "banner", Anchor.TopLeft, new Vector2(50, 50), new Vector2(400, 200));
        // The banner gets a frame of its own before the click, so it is already in place when the
        // pointer arrives.
        _f.Frames(1);

        _f.Click(ButtonRect.Center);

        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_toggle_flips_its_value_when_its_box_is_clicked()
    {
        var on = false;
        // The control keeps no value itself: the pass hands in the current one and stores what
        // comes back.
        Host(gui => on = gui.Toggle(new Rect(20, 20, 200, 24), on, "Sound"));

        _f.Click(new Vector2(25, 30));
        var first = on;
        _f.Click(new Vector2(25, 30));

        Assert.True(first);
        Assert.False(on);
        Assert.True(_f.Game.Gui.DrawList.ContainsText("Sound"));
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_click_and_stops_at_enter()
    {
        FieldHost();

        _f.Click(new Vector2(150, 315));
        Assert.True(_f.Game.Gui.IsEditingText);
        // The control character is dropped and the limit of 6 leaves "Gwendo". Backspace makes it
        // "Gwend".
        _f.TypeBurst("Gwen\u0001doline");
        _f.Press(Key.Backspace);
        _f.Press(Key.Enter);
        // The text is one short of the limit here, so "x" is refused because Enter ended the
        // editing and not for lack of room.
        _f.TypeBurst("x");

        Assert.Equal("Gwend", _name);
        Assert.False(_f.Game.Gui.IsEditingText);
        Assert.True(_f.Game.Gui.DrawList.ContainsText("Gwend"));
    }

    [Fact]
    public void A_text_field_lets_go_on_a_click_elsewhere_or_when_it_is_no_longer_drawn()
    {
        var host = Host(gui => _name = gui.TextField(new Rect(100, 300, 200, 30), _name));

        _f.Click(new Vector2(150, 315));
        _f.TypeBurst("ab");
        _f.Click(new Vector2(600, 600));
        _f.TypeBurst("c");
        // Saved now, because the next click puts the field back into editing.
        var afterClickAway = (_name, _f.Game.Gui.IsEditingText);

        _f.Click(new Vector2(150, 315));
        // One pass without the field is enough to lose the focus. Drawing it again at the same
        // place doesn't bring it back, so "d" goes nowhere.
        host.Draw = _ => { };
        _f.Frames(1);
        host.Draw = gui => _name = gui.TextField(new Rect(100, 300, 200, 30), _name);
        _f.TypeBurst("d");

        Assert.Equal(("ab", false), afterClickAway);
        Assert.Equal("ab", _name);
        Assert.False(_f.Game.Gui.IsEditingText);
    }

    [Fact]
    public void Layout_groups_stack_rows_downward_and_controls_across_a_row()
    {
        Host(gui =>
        {
            gui.BeginArea(new Rect(10, 20, 300, 400));
            gui.LayoutButton("A");
            gui.LayoutLabel("B");
            gui.BeginHorizontal(30f);
            gui.LayoutButton("C", 100f);
            // The argument is the width to keep free for what follows: the row ends at 310, so D
            // starts at 310 - 80 = 230.
            gui.FlexibleSpace(80f);
            gui.LayoutButton("D", 80f);
            gui.EndHorizontal();
            gui.LayoutButton("E");
            gui.Space(10f);
            gui.LayoutLabel("F", 50f);
            gui.EndArea();
        });

        Assert.Equal(new Rect(10, 20, 300, 24), TextRect("A"));
        Assert.Equal(new Rect(10, 48, 300, 24), TextRect("B"));
        Assert.Equal(new Rect(10, 76, 100, 24), TextRect("C"));
        Assert.Equal(new Rect(230, 76, 80, 24), TextRect("D"));
        // Controls are 24 high with gaps of 4. The row starts at 76 and is 30 high, so E lands at
        // 76 + 30 + 4 = 110.
        Assert.Equal(new Rect(10, 110, 300, 24), TextRect("E"));
        // E ends at 134, the gap makes 138 and Space adds 10, with no second gap for the space
        // itself.
        Assert.Equal(new Rect(10, 148, 50, 24), TextRect("F"));
    }

    [Theory]
    [InlineData(350f, 40f)]
    [InlineData(100f, 120f)]
    public void A_column_inside_a_row_is_as_tall_as_the_row(float before, float columnWidth)
    {
        // One case has a column narrower than the row's height of 100 and the other a wider one,
        // so mixing up width and height would show.
        Host(gui =>
        {
            gui.BeginArea(new Rect(0, 0, 400, 300));
            gui.BeginHorizontal(100f);
            gui.LayoutButton("left", before);
            gui.BeginVertical(columnWidth);
            gui.LayoutButton("top");
            gui.FlexibleSpace(24f);
            gui.LayoutButton("bottom");
            gui.EndVertical();
            gui.EndHorizontal();
            gui.LayoutButton("below");
            gui.EndArea();
        });

        Assert.Equal(new Rect(before + 4, 0, columnWidth, 24), TextRect("top"));
        // The space keeps 24 free at the bottom of the 100 high row, which puts the button at 76.
        Assert.Equal(new Rect(before + 4, 76, columnWidth, 24), TextRect("bottom"));
        Assert.Equal(new Rect(0, 104, 400, 24), TextRect("below"));
    }
}
