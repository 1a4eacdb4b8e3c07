/*
 * Checks which widget gets a hover, a press or a click, and when listeners hear of it. Widgets are
 * sized in canvas units, but the pointer moves in screen pixels, and this screen scales by 1.5, so
 * mixing up the two shows. A test makes its widgets, runs a frame to lay them out, moves the
 * pointer and then counts the entries logged in Calls. The last test uses an event on its own,
 * without any widget.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// In canvas units; on this screen it comes to 300 by 120 pixels.
    /// </summary>
    private static readonly Vector2 Size = new(200, 80);

    private readonly EngineFixture _f = new(1920, 1080);
    private readonly Canvas _canvas;

    public PointerTests() => _canvas = _f.Canvas();

    private Button Button(string name, Vector2? at = null, Component? parent = null) =>
        _f.Button(parent ?? _canvas, name, Anchor.Center, at ?? Vector2.Zero, Size);

    /// <summary>
    /// Compares the whole entry, so a name that is the start of another is not counted for it.
    /// </summary>
    private int Clicks(string name) => _f.Calls.Count(c => c == name + ".Click");

    [Fact]
    public void A_button_clicks_on_release_inside_it_once()
    {
        var button = Button("play");
        _f.Frames(1);
        var center = EngineFixture.Center(button);

        // The pointer comes to rest on the button first, so the next call is a fresh press and not
        // a pointer arriving already held down.
        _f.PointerAt(center);
        _f.PointerAt(center, down: true);
        Assert.True(button.IsPressed);
        Assert.True(button.IsHovered);
        Assert.Equal(0, Clicks("play"));
        _f.PointerAt(center);
        // Extra frames with the pointer up and still over the button, to catch a release that is
        // handled more than once.
        _f.Frames(3);

        Assert.Equal(1, Clicks("play"));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_click_is_handled_at_the_start_of_its_frame_before_any_update()
    {
        var button = Button("pause");
        _f.Probe("world");
        _f.Frames(1);
        var center = EngineFixture.Center(button);
        _f.PointerAt(center);
        _f.PointerAt(center, down: true);

        // Records only the frame of the release. The click must come before the probe's update, so
        // game code in that frame already sees its effect.
        var frame = _f.During(() => _f.PointerAt(center));

        Assert.Equal(["pause.Click", "world.Update"], frame.Take(2));
    }

    /// <summary>
    /// Offsets are in pixels from the centre. The button reaches 150 to each side and 60 up and
    /// down, so 200 is outside, while (60, 20) and (-60, -20) are inside. A press that slides
    /// within the button still clicks.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 200f, 0f, 0)]
    [InlineData(200f, 0f, 0f, 0f, 0)]
    [InlineData(0f, 0f, 60f, 20f, 1)]
    [InlineData(60f, 20f, -60f, -20f, 1)]
    public void Only_a_press_and_release_both_inside_the_button_click_it(float fromX, float fromY, float toX, float toY, int clicks)
    {
        var button = Button("play");
        _f.Frames(1);
        var center = EngineFixture.Center(button);

        _f.Drag(center + new Vector2(fromX, fromY), center + new Vector2(toX, toY));

        Assert.Equal(clicks, Clicks("play"));
    }

    [Fact]
    public void The_topmost_graphic_under_the_pointer_takes_the_press()
    {
        var low = _f.Canvas("low", sortOrder: -1);
        Button("below-sorted", parent: low);
        Button("first");
        // Shifted by 20 units, or 30 pixels, it still covers the middle of the screen, as do the
        // other two. It wins over "first" by being made later on the same canvas, and over the
        // third by its canvas's sort order.
        Button("second", new Vector2(20, 0));
        _f.Frames(1);

        _f.Click(new Vector2(960, 540));

        Assert.Equal(1, Clicks("second"));
        Assert.Equal(0, Clicks("first"));
        Assert.Equal(0, Clicks("below-sorted"));
    }

    [Fact]
    public void A_higher_sort_order_canvas_wins_even_when_it_was_made_first()
    {
        var high = _f.Canvas("high", sortOrder: 10);
        var low = _f.Canvas("low", sortOrder: 1);
        Button("on-high", parent: high);
        // Made last, so this button would win if creation order counted before sort order.
        Button("on-low", parent: low);
        _f.Frames(1);

        _f.Click(new Vector2(960, 540));

        Assert.Equal(1, Clicks("on-high"));
        Assert.Equal(0, Clicks("on-low"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_image_above_a_button_blocks_it_unless_it_lets_the_pointer_through(bool raycast, int clicks)
    {
        var button = Button("play");
        _f.Image(_canvas, "cover", Anchor.Center, Vector2.Zero, new Vector2(400, 400), raycast);
        _f.Frames(1);

        _f.Click(button);

        Assert.Equal(clicks, Clicks("play"));
        // The cover reaches 300 pixels from the centre and the button only 150, so a point 200 to
        // the right is over the cover alone. With raycast off nothing there takes the pointer, so
        // it is not over the UI.
        Assert.Equal(raycast, _f.Game.Ui.IsPointerOverUi(EngineFixture.Center(button) + new Vector2(200, 0)));
    }

    [Fact]
    public void An_icon_or_label_inside_a_button_passes_the_click_to_it()
    {
        var button = Button("shop");
        _f.Image(button, "icon", Anchor.Left, Vector2.Zero, new Vector2(40, 40));
        var label = _f.Node(button, "label", Anchor.Stretch, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        label.Value = "SHOP";
        _f.Frames(1);

        // The icon is 40 units, or 60 pixels, wide at the left edge, so 20 pixels in lands on it.
        // The label covers the whole button, and each click must reach the button behind.
        _f.Click(EngineFixture.Rect(button).Center with { X = EngineFixture.Rect(button).X + 20 });
        _f.Click(label);

        Assert.Equal(2, Clicks("shop"));
    }

    /// <summary>
    /// Ways to make a button unusable. Each is applied after the button has been laid out, so it
    /// once had a place on the screen that could be hit.
    /// </summary>
    public enum Blocked
    {
        NotInteractable,
        Disabled,
        Hidden,
        Destroyed,
    }

    [Theory]
    [InlineData(Blocked.NotInteractable)]
    [InlineData(Blocked.Disabled)]
    [InlineData(Blocked.Hidden)]
    [InlineData(Blocked.Destroyed)]
    public void A_button_that_cannot_be_used_never_clicks(Blocked how)
    {
        var button = Button("buy");
        _f.Frames(1);
        // Taken before the change, while the button still exists and has its layout.
        var center = EngineFixture.Center(button);

        switch (how)
        {
            case Blocked.NotInteractable:
                button.Interactable = false;
                break;
            case Blocked.Disabled:
                button.Enabled = false;
                break;
            case Blocked.Hidden:
                button.GameObject.SetActive(false);
                break;
            case Blocked.Destroyed:
                _f.Game.Destroy(button.GameObject);
                break;
        }

        // Pressed straight after the change with no idle frame between, so a hit based on the
        // previous frame's state would show up as a click.
        _f.PointerAt(center, down: true);
        _f.PointerAt(center);

        Assert.Equal(0, Clicks("buy"));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_widget_of_the_scene_just_unloaded_hears_nothing_from_a_press_in_the_first_frame_after()
    {
        _f.Game.Scenes.Register("Settings", g =>
        {
            var canvas = _f.Canvas("settings-canvas");
            var slider = _f.Widget<Slider>(canvas, "volume", Anchor.Center, Vector2.Zero, new Vector2(400, 40));
            slider.OnValueChanged.AddListener(v => _f.Calls.Add("volume=" + v));
        });
        _f.Game.Scenes.Register("Level", g => { });
        _f.Load("Settings");
        _f.Frames(1);
        // The reference is kept across the unloading, so that the test can still ask the old
        // slider whether it was pressed.
        var slider = _f.Game.FindComponent<Slider>()!;
        // The slider is 400 units, or 600 pixels, wide, so 100 pixels from its middle is well on
        // it.
        var at = EngineFixture.Rect(slider).Center + new Vector2(100, 0);
        _f.PointerAt(at);

        _f.Load("Level");
        _f.PointerAt(at, down: true);
        _f.PointerAt(at);

        Assert.DoesNotContain(_f.Calls, c => c.StartsWith("volume=", StringComparison.Ordinal));
        Assert.False(slider.IsPressed);
    }

    [Fact]
    public void A_modal_panel_blocks_every_click_below_it_even_outside_its_box()
    {
        // Spans -600 to -400 units from the centre, outside the panel, which reaches only to -300.
        // The button made next lies behind the panel.
        var below = Button("below", new Vector2(-500, 0));
        var under = Button("under");
        var modal = _f.Node(_canvas, "modal", Anchor.Center, Vector2.Zero, new Vector2(600, 400)).GameObject.AddComponent<Panel>();
        modal.Modal = true;
        var ok = Button("ok", new Vector2(0, 100), modal);
        _f.Frames(1);

        _f.Click(below);
        _f.Click(under);
        _f.Click(ok);
        modal.GameObject.SetActive(false);
        _f.Frames(1);
        // The same spot as the first click, now with the panel hidden. The expected count of one
        // comes from this click, as the first was blocked.
        _f.Click(below);

        Assert.Equal(1, Clicks("below"));
        Assert.Equal(0, Clicks("under"));
        Assert.Equal(1, Clicks("ok"));
    }

    [Fact]
    public void Hover_follows_the_pointer()
    {
        var a = Button("a", new Vector2(-300, 0));
        var b = Button("b", new Vector2(300, 0));
        _f.Frames(1);

        _f.PointerAt(EngineFixture.Center(a));
        var first = (a.IsHovered, b.IsHovered);
        _f.PointerAt(EngineFixture.Center(b));
        var second = (a.IsHovered, b.IsHovered);
        // The corner of the screen, where there is no widget, so leaving a button must clear its
        // hover even when no other takes over.
        _f.PointerAt(Vector2.Zero);
        var none = (a.IsHovered, b.IsHovered);

        Assert.Equal((true, false), first);
        Assert.Equal((false, true), second);
        Assert.Equal((false, false), none);
        Assert.Null(_f.Game.Ui.SelectableAt(Vector2.Zero));
    }

    [Fact]
    public void A_listener_may_remove_itself_without_the_next_one_missing_the_click()
    {
        var button = Button("go");
        Action? once = null;
        once = () =>
        {
            _f.Calls.Add("once");
            button.OnClick.RemoveListener(once!);
        };
        // Drops the listener that logs clicks, so Calls holds only what the listeners below add.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => _f.Calls.Add("always"));
        // Adds another listener during each click. One added mid-call waits for the next click, so
        // the first click logs no "late" and the second logs exactly one, although two have been
        // added by then.
        button.OnClick.AddListener(() => button.OnClick.AddListener(() => _f.Calls.Add("late")));
        _f.Frames(1);

        _f.Click(button);
        var first = _f.Calls.ToArray();
        _f.Click(button);

        Assert.Equal(["once", "always"], first);
        Assert.Equal(["once", "always", "always", "late"], _f.Calls);
    }

    [Fact]
    public void Listeners_with_a_value_may_also_remove_themselves_mid_call()
    {
        var changed = new UiEvent<int>();
        var heard = new List<string>();
        // Declared before the lambda so that the lambda can refer to itself and remove the very
        // delegate that was added.
        Action<int>? first = null;
        first = v =>
        {
            heard.Add("first" + v);
            changed.RemoveListener(first!);
        };
        changed.AddListener(first);
        changed.AddListener(v => heard.Add("second" + v));

        // The first listener leaves during this call. Walking the live list by index would then
        // skip the second, so "second1" is the entry that matters.
        changed.Invoke(1);
        changed.Invoke(2);

        Assert.Equal(["first1", "second1", "second2"], heard);
        Assert.Equal(1, changed.ListenerCount);
    }
}
