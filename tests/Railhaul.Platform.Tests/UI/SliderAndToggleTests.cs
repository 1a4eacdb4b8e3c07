/*
 * Checks that sliders and toggles turn pointer and key input into values, and which changes reach
 * their listeners. MakeSlider builds a laid-out slider with a list of the values it reported, and
 * At converts a fraction of its width into a screen point. Slider tests act through those two and
 * compare the value, the fill and the list; the toggle test builds its own widget. At reads the
 * laid-out rectangle, so a frame must have run before it is called.
 */
using System.Numerics;
using Railhaul.Platform.Input;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

public class SliderAndToggleTests
{
    /// <summary>
    /// The listener is attached after the range is set, so Heard holds nothing that setting up the
    /// range may have raised.
    /// </summary>
    private static (EngineFixture Fixture, Slider Slider, List<float> Heard) MakeSlider(int width = 1280, int height = 720, float min = 0f, float max = 10f, bool whole = false)
    {
        var f = new EngineFixture(width, height);
        var canvas = f.Canvas();
        var slider = f.Widget<Slider>(canvas, "volume", Anchor.Center, Vector2.Zero, new Vector2(400, 40));
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.FillImage = f.Image(slider, "fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, raycast: false);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        f.Frames(1);
        return (f, slider, heard);
    }

    /// <summary>
    /// Fractions outside 0 to 1 are allowed and give points beyond the slider's ends.
    /// </summary>
    private static Vector2 At(Slider slider, float fraction)
    {
        var r = EngineFixture.Rect(slider);
        return new Vector2(r.X + (r.Width * fraction), r.Center.Y);
    }

    /// <summary>
    /// The range is 0 to 10, so 0.25 gives 2.5. With 1.4 or -0.3 the pointer leaves the slider
    /// while held, and the value stops at 10 or 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.25f, 2.5f)]
    [InlineData(1920, 1080, 0.75f, 7.5f)]
    [InlineData(640, 360, 0.5f, 5f)]
    [InlineData(1280, 720, 1.4f, 10f)]
    [InlineData(2560, 1440, -0.3f, 0f)]
    public void Dragging_sets_the_value_under_the_pointer_at_any_screen_size(int width, int height, float fraction, float expected)
    {
        var (f, slider, heard) = MakeSlider(width, height);

        // The press starts at 0.05, inside the slider, so the drag belongs to it even when it ends
        // outside.
        f.Drag(At(slider, 0.05f), At(slider, fraction));

        Assert.Equal(expected, slider.Value, 0.01f);
        Assert.Equal(expected, heard[^1], 0.01f);
        Assert.Equal(expected / 10f, slider.FillImage!.FillAmount, 0.01f);
    }

    [Fact]
    public void Whole_numbers_round_and_only_changes_are_heard()
    {
        var (f, slider, heard) = MakeSlider(whole: true);

        // 3.1 and 3.3 both round to 3, so the drag is heard once; assigning 3 again changes
        // nothing, and the 8 is set silently.
        f.Drag(At(slider, 0.31f), At(slider, 0.33f));
        slider.Value = 3f;
        slider.SetValueWithoutNotify(8f);

        Assert.Equal([3f], heard);
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, slider.Normalized, 1e-5f);
    }

    /// <summary>
    /// A step is 1 on this range, whole numbers or not: 2 goes to 3, then three steps down to 0.
    /// From 9.5 the step up is cut to 10, and three down give 7.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 3f, 0f)]
    [InlineData(true, 2f, 3f, 0f)]
    [InlineData(false, 9.5f, 10f, 7f)]
    public void Arrow_keys_move_a_focused_slider_by_a_step_within_its_range(bool whole, float start, float afterRight, float afterThreeLeft)
    {
        var (f, slider, _) = MakeSlider(whole: whole);
        slider.Value = start;

        f.Press(Key.Tab);
        Assert.True(slider.HasFocus);
        f.Press(Key.Right);
        var right = slider.Value;
        f.Press(Key.Left);
        f.Press(Key.Left);
        f.Press(Key.Left);

        Assert.Equal(afterRight, right, 1e-4f);
        Assert.Equal(afterThreeLeft, slider.Value, 1e-4f);
    }

    [Fact]
    public void A_slider_whose_range_is_set_after_it_was_made_reads_a_value_inside_it()
    {
        var (_, slider, heard) = MakeSlider(min: 2f, max: 5f);

        Assert.Equal(2f, slider.Value);
        // The maximum now lies below the minimum of 2; the value must still read between the two,
        // without an event.
        slider.MaxValue = 1.5f;
        Assert.InRange(slider.Value, 1.5f, 2f);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var (f, slider, heard) = MakeSlider();
        slider.Interactable = false;

        f.Drag(At(slider, 0.1f), At(slider, 0.9f));

        Assert.Equal(0f, slider.Value);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_on_submit_and_shows_its_checkmark_only_when_on()
    {
        var f = new EngineFixture();
        var canvas = f.Canvas();
        var toggle = f.Widget<Toggle>(canvas, "music", Anchor.Center, Vector2.Zero, new Vector2(60, 60));
        var check = f.Image(toggle, "check", Anchor.Center, Vector2.Zero, new Vector2(40, 40), raycast: false).GameObject;
        check.SetActive(false);
        toggle.Checkmark = check;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        f.Frames(1);

        // The click turns the toggle on, Enter on the focused toggle turns it off, and the last
        // click is ignored, so two changes are heard.
        f.Click(toggle);
        var afterClick = (toggle.IsOn, check.ActiveSelf);
        f.Press(Key.Tab);
        f.Press(Key.Enter);
        var afterSubmit = (toggle.IsOn, check.ActiveSelf);
        toggle.Interactable = false;
        f.Click(toggle);

        Assert.Equal((true, true), afterClick);
        Assert.Equal((false, false), afterSubmit);
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], heard);
    }
}
