/*
 * Runs controls that draw and answer within the call, keeping only a little state between passes.
 * BeginPass must come before the controls and EndPass after them. Each control takes its id from
 * its place in the call order, and the pressed button and focused field are remembered by that id,
 * so controls should be called in the same order from pass to pass. Layout calls take a rectangle
 * from the group on top of the stack and hand it to the plain control.
 */
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Gui;

/// <summary>
/// Immediate-mode GUI in screen pixels. Controls are called each pass, draw themselves into <see cref="DrawList"/>
/// and report clicks of that pass. Layout groups stack controls without explicit rectangles.
/// </summary>
public sealed class ImmediateGui
{
    private const float LineHeight = 24f;
    private const float Gap = 4f;

    private readonly Game _game;
    private readonly Stack<Group> _groups = new();
    /// <summary>
    /// Raised before use, so the first id is 1 and 0 is free to mean that nothing is pressed or
    /// focused.
    /// </summary>
    private int _nextId;
    private int _active;
    private int _focused;
    private int _focusedSeenThisPass;

    internal ImmediateGui(Game game) => _game = game;

    public DrawList DrawList { get; } = new();

    public int ScreenWidth => _game.Services.Screen.Width;

    public int ScreenHeight => _game.Services.Screen.Height;

    public void Label(Rect rect, string text, GuiStyle? style = null)
    {
        NextId();
        style ??= GuiStyle.Label;
        DrawList.Text(rect, text, style.FontSize, style.TextColor, style.Align);
    }

    public void Box(Rect rect, string text = "", GuiStyle? style = null)
    {
        NextId();
        style ??= GuiStyle.Box;
        DrawList.Rect(rect, style.Background, 4f);
        if (text.Length > 0)
        {
            DrawList.Text(rect.Inset(4f), text, style.FontSize, style.TextColor, style.Align);
        }
    }

    /// <summary>Returns true in the pass where the button was released over itself.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        var id = NextId();
        style ??= GuiStyle.Button;
        var input = _game.Input;
        // The pointer does not count as over the button while the game's other UI reports being
        // under it.
        var over = rect.Contains(input.PointerPosition) && !_game.Ui.IsPointerOverUi(input.PointerPosition);
        var clicked = false;
        if (over && input.GetPointerDown(PointerButton.Left))
        {
            _active = id;
        }
        else if (_active == id && input.GetPointerUp(PointerButton.Left))
        {
            // Only the button that took the press can report a click, and dragging off it before
            // release cancels.
            clicked = over;
            _active = 0;
        }

        var background = _active == id ? style.Background.Scale(0.75f) : over ? style.Background.Scale(1.25f) : style.Background;
        DrawList.Rect(rect, background, 4f);
        DrawList.Text(rect, text, style.FontSize, style.TextColor, style.Align);
        return clicked;
    }

    public bool Toggle(Rect rect, bool value, string text)
    {
        // The box is centred in the row: a 24 pixel row leaves 3 above and below. Only the box
        // takes clicks, not the text.
        var box = new Rect(rect.X, rect.Y + ((rect.Height - 18f) / 2f), 18f, 18f);
        var clicked = Button(box, value ? "x" : string.Empty, GuiStyle.Field);
        DrawList.Text(new Rect(rect.X + 24f, rect.Y, rect.Width - 24f, rect.Height), text, GuiStyle.Label.FontSize, Color.White, TextAlign.MiddleLeft);
        return clicked ? !value : value;
    }

    /// <summary>A one-line text field; click to type, Enter or a click elsewhere ends editing.</summary>
    public string TextField(Rect rect, string value, int maxLength = 64)
    {
        var id = NextId();
        var input = _game.Input;
        if (input.GetPointerDown(PointerButton.Left))
        {
            if (rect.Contains(input.PointerPosition))
            {
                // With two fields, the clicked one ends up focused whichever is called first,
                // since the other clears only its own id.
                _focused = id;
            }
            else if (_focused == id)
            {
                _focused = 0;
            }
        }

        var editing = _focused == id;
        if (editing)
        {
            // Tells EndPass that the focused field is still being shown.
            _focusedSeenThisPass = id;
            if (input.GetKeyDown(Key.Backspace) && value.Length > 0)
            {
                value = value[..^1];
            }

            foreach (var c in input.TypedText)
            {
                // The limit only stops new characters; a longer value passed in is not cut.
                if (!char.IsControl(c) && value.Length < maxLength)
                {
                    value += c;
                }
            }

            // Both keys end editing and keep the text typed so far.
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
            {
                _focused = 0;
            }
        }

        DrawList.Rect(rect, GuiStyle.Field.Background, 3f, editing ? 2f : 1f, editing ? new Color(1f, 0.85f, 0.2f) : Color.Gray);
        // The caret shows for the first half of each second, at 3.25 but not at 3.75, and is never
        // part of the returned value.
        DrawList.Text(rect.Inset(4f), editing && (_game.Clock.UnscaledTime % 1f) < 0.5f ? value + "|" : value, GuiStyle.Field.FontSize, Color.White, TextAlign.MiddleLeft);
        return value;
    }

    public bool IsEditingText => _focused != 0;

    /// <summary>Starts a vertical stack of controls inside an area.</summary>
    public void BeginArea(Rect area) => _groups.Push(new Group(area, Vertical: true));

    public void EndArea() => _groups.TryPop(out _);

    public void BeginHorizontal(float height = LineHeight)
    {
        // The row's height is taken from the parent group here, so ending the row only has to pop
        // it.
        var r = Reserve(-1f, height);
        _groups.Push(new Group(r, Vertical: false));
    }

    public void EndHorizontal() => EndGroup();

    /// <summary>Starts a column: by default the rest of a vertical group's height, or the full height of a row.</summary>
    public void BeginVertical(float width = -1f, float height = -1f)
    {
        var inRow = _groups.TryPeek(out var parent) && !parent.Vertical;
        // In a vertical group 200 high with the cursor at 56, the column gets the remaining 144.
        var r = Reserve(width, height >= 0 ? height : inRow ? -1f : RemainingInCurrent());
        _groups.Push(new Group(r, Vertical: true));
    }

    public void EndVertical() => EndGroup();

    public void Space(float pixels)
    {
        if (_groups.TryPeek(out var g))
        {
            g.Cursor += pixels;
        }
    }

    /// <summary>Pushes what follows in the group to its far end (for right-aligned or bottom rows).</summary>
    public void FlexibleSpace(float followingSize)
    {
        if (_groups.TryPeek(out var g))
        {
            var extent = g.Vertical ? g.Area.Height : g.Area.Width;
            // In a row 300 wide, a following size of 80 moves the cursor to 220, but a cursor
            // already at 250 stays there. The size must include gaps between the controls that
            // follow: two of 80 need 164.
            g.Cursor = MathF.Max(g.Cursor, extent - followingSize);
        }
    }

    public void LayoutLabel(string text, float width = -1f, GuiStyle? style = null) => Label(Reserve(width, LineHeight), text, style);

    public bool LayoutButton(string text, float width = -1f, float height = LineHeight) => Button(Reserve(width, height), text);

    public string LayoutTextField(string value, float width = -1f, int maxLength = 64) => TextField(Reserve(width, LineHeight), value, maxLength);

    public bool LayoutToggle(bool value, string text, float width = -1f) => Toggle(Reserve(width, LineHeight), value, text);

    /// <summary>Takes the next rectangle of the current group; a negative width fills the group's width.</summary>
    public Rect Reserve(float width, float height)
    {
        if (!_groups.TryPeek(out var g))
        {
            // Without a group there is no cursor to advance, so each call starts at the top left
            // corner.
            return new Rect(0, 0, width < 0 ? ScreenWidth : width, height < 0 ? LineHeight : height);
        }

        Rect r;
        if (g.Vertical)
        {
            r = new Rect(g.Area.X, g.Area.Y + g.Cursor, width < 0 ? g.Area.Width : width, height < 0 ? LineHeight : height);
            // Default rows advance by 28, line height plus gap, so they start at 0, 28 and 56.
            g.Cursor += r.Height + Gap;
        }
        else
        {
            // In a row, a negative width means what is left, not the whole width: 300 wide with
            // the cursor at 104 gives 196.
            var w = width < 0 ? MathF.Max(0f, g.Area.Width - g.Cursor) : width;
            r = new Rect(g.Area.X + g.Cursor, g.Area.Y, w, height < 0 ? g.Area.Height : MathF.Min(height, g.Area.Height));
            g.Cursor += r.Width + Gap;
        }

        return r;
    }

    internal void BeginPass()
    {
        DrawList.Clear();
        // Drops groups left open in the last pass so they cannot shift this one. The pressed and
        // focused ids are kept on purpose.
        _groups.Clear();
        _nextId = 0;
        _focusedSeenThisPass = 0;
    }

    internal void EndPass()
    {
        // A focused field that was not called this pass loses focus, so IsEditingText does not
        // stay true for a field that is gone.
        if (_focused != 0 && _focusedSeenThisPass != _focused)
        {
            _focused = 0;
        }

        // Clears a press whose button did not see the release. It has to follow the controls, or
        // the click would be lost before Button could report it.
        if (_active != 0 && !_game.Input.GetPointer(PointerButton.Left))
        {
            _active = 0;
        }
    }

    private void EndGroup()
    {
        _groups.TryPop(out _);
    }

    private float RemainingInCurrent() =>
        _groups.TryPeek(out var g) ? MathF.Max(0f, (g.Vertical ? g.Area.Height : g.Area.Width) - g.Cursor) : ScreenHeight;

    private int NextId() => ++_nextId;

    /// <summary>
    /// A class, so the group peeked from the stack is the stored one and cursor changes last; a
    /// struct would change only a copy.
    /// </summary>
    private sealed class Group(Rect area, bool Vertical)
    {
        public Rect Area { get; } = area;

        public bool Vertical { get; } = Vertical;

        public float Cursor { get; set; }
    }
}
