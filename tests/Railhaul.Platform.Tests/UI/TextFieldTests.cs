/*
 * Checks when a text field starts and ends an edit, what typing does to its text, and who gets the
 * Escape key. The constructor builds a field with label and placeholder, and records ended edits
 * in _ended and UI cancels in _cancels. Tests click, type, press keys or set focus through the
 * fixture, then compare the text with those two records. Focus and editing are separate states: a
 * click or focus from code starts an edit, while focus by keyboard waits for a submit.
 */
using System.Numerics;
using Railhaul.Platform.Input;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.UI;

public class TextFieldTests
{
    private readonly EngineFixture _f = new();
    private readonly Canvas _canvas;
    private readonly TextField _field;
    private readonly List<string> _ended = new();
    /// <summary>
    /// Counts only cancels that reach the UI as a whole; an Escape that ends an edit must not add
    /// to it.
    /// </summary>
    private int _cancels;

    public TextFieldTests()
    {
        _canvas = _f.Canvas();
        _field = _f.Widget<TextField>(_canvas, "name", Anchor.Center, Vector2.Zero, new Vector2(400, 60));
        _field.Label = _f.Node(_field, "text", Anchor.Stretch, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        _field.Placeholder = _f.Node(_field, "hint", Anchor.Stretch, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        _field.Placeholder.Value = "Type your name";
        _field.OnEndEdit.AddListener(_ended.Add);
        _f.Game.Ui.Cancel += () => _cancels++;
        _f.Frames(1);
    }

    [Fact]
    public void Clicking_focuses_the_field_typing_edits_it_and_enter_ends_the_edit_once()
    {
        var values = new List<string>();
        _field.OnValueChanged.AddListener(values.Add);

        _f.Click(_field);
        Assert.True(_field.IsEditing);
        // The four characters arrive together and raise one change, "Adda", not four.
        _f.TypeBurst("Adda");
        _f.Press(Key.Backspace);
        // The tab and the bell character are dropped, so only "!" is added.
        _f.TypeBurst("\t\u0007!");
        _f.Press(Key.Enter);
        // Extra frames would reveal a second end of the same edit.
        _f.Frames(2);

        Assert.Equal("Add!", _field.Text);
        Assert.Equal("Add!", _field.Label!.Value);
        Assert.Equal(["Adda", "Add", "Add!"], values);
        Assert.Equal(["Add!"], _ended);
        Assert.False(_field.IsEditing);
        Assert.Equal(0, _cancels);
    }

    /// <summary>
    /// The three readings cover empty and idle, empty but editing, and empty after the edit; the
    /// last assertion covers idle with text.
    /// </summary>
    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty_and_not_being_edited()
    {
        var shown = _field.Placeholder!.Enabled;
        _f.Click(_field);
        var editing = _field.Placeholder.Enabled;
        _f.Press(Key.Enter);
        var emptyAgain = _field.Placeholder.Enabled;
        _f.Click(_field);
        _f.TypeBurst("x");
        _f.Press(Key.Enter);

        Assert.Equal((true, false, true), (shown, editing, emptyAgain));
        Assert.False(_field.Placeholder.Enabled);
    }

    [Fact]
    public void The_character_limit_cuts_typed_and_assigned_text()
    {
        _field.CharacterLimit = 4;
        _field.Text = "Locomotive";
        Assert.Equal("Loco", _field.Text);

        _f.Click(_field);
        // Backspace leaves "Loc", so there is room for the "k" alone; "s" and "!" are cut.
        _f.Press(Key.Backspace);
        _f.TypeBurst("ks!");

        Assert.Equal("Lock", _field.Text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_typing_then_goes_nowhere()
    {
        _f.Click(_field);
        _f.TypeBurst("Bo");

        // The field spans 440 to 840 by 330 to 390, so (10, 10) is well outside it.
        _f.Click(new Vector2(10, 10));
        _f.TypeBurst("b");

        Assert.Equal(["Bo"], _ended);
        Assert.Equal("Bo", _field.Text);
        Assert.False(_field.IsEditing);
    }

    [Fact]
    public void Escape_while_editing_ends_the_edit_and_only_a_later_escape_is_a_cancel()
    {
        _f.Click(_field);
        _f.TypeBurst("Cy");

        // This Escape ends the edit and keeps "Cy". With no edit open, the next Escape and the
        // pad's East button each count as a cancel.
        _f.Press(Key.Escape);
        Assert.Equal(0, _cancels);
        Assert.Equal(["Cy"], _ended);
        _f.Press(Key.Escape);
        _f.Press(GamepadButton.East);

        Assert.Equal(2, _cancels);
    }

    [Fact]
    public void A_field_reached_by_keyboard_is_edited_only_after_submit_so_navigation_can_pass_it()
    {
        var ok = _f.Button(_canvas, "ok", Anchor.Center, new Vector2(0, 120), new Vector2(200, 60));
        // Lays out the new button, which sits 120 units below the field, before navigation looks
        // for it.
        _f.Frames(1);

        _f.Press(Key.Tab);
        Assert.True(_field.HasFocus);
        Assert.False(_field.IsEditing);
        _f.TypeBurst("zz");
        Assert.Equal(string.Empty, _field.Text);
        _f.Press(GamepadButton.DpadDown);
        Assert.True(ok.HasFocus);
        _f.Press(Key.Up);
        _f.Press(Key.Enter);
        Assert.True(_field.IsEditing);
        _f.TypeBurst("Di");
        // Enter ends the edit but focus stays on the field, so Down can then move to the button
        // and the next Enter clicks it.
        _f.Press(Key.Enter);
        _f.Press(Key.Down);
        _f.Press(Key.Enter);

        Assert.Equal("Di", _field.Text);
        Assert.Equal(["Di"], _ended);
        Assert.Contains("ok.Click", _f.Calls);
    }

    [Fact]
    public void A_field_hidden_while_it_is_edited_lets_go_of_the_keyboard()
    {
        _f.Click(_field);
        _f.TypeBurst("Ed");

        _field.GameObject.SetActive(false);
        _f.Frames(1);
        // Were the hidden field still editing, it would take this Escape and no cancel would be
        // counted.
        _f.Press(Key.Escape);

        Assert.Equal(1, _cancels);
        Assert.Equal(["Ed"], _ended);
        Assert.False(_field.IsEditing);
    }

    [Fact]
    public void Focusing_a_field_from_code_starts_an_edit_and_focusing_nothing_ends_it()
    {
        _f.Game.Ui.Focus(_field);
        _f.TypeBurst("Flo");
        // Dropping the focus ends the edit at once; no frame has to run before the assertions.
        _f.Game.Ui.Focus(null);

        Assert.Equal("Flo", _field.Text);
        Assert.Equal(["Flo"], _ended);
        Assert.Null(_f.Game.Ui.Focused);
    }
}
