using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>
/// Lays out and paints every canvas, finds what lies under the pointer, and routes pointer, keyboard and
/// gamepad input to the widgets. A headless test clicks exactly as the pointer does: through this system.
/// </summary>
public sealed class UiSystem
{
    private readonly Game _game;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Hit> _hits = new();
    private readonly List<Selectable> _navigable = new();
    private readonly Stack<Rect> _clips = new();
    private Selectable? _pressed;
    private Selectable? _hovered;
    private int _modalStart;
    private int _modalHitStart;

    internal UiSystem(Game game) => _game = game;

    /// <summary>The commands of the last layout pass, in painting order.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The widget keyboard and gamepad act on; reaching a text field this way does not start an edit.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The text field taking typing, if any: one clicked, submitted or focused from code.</summary>
    public TextField? Editing { get; private set; }

    /// <summary>True once keyboard or gamepad moved the focus, so the focus frame is worth drawing.</summary>
    public bool ShowFocus { get; private set; }

    /// <summary>The player's UI size: multiplies the scale that fits the reference resolution into the screen.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Raised when Escape or the gamepad's east button is pressed with no text being edited.</summary>
    public event Action? Cancel;

    /// <summary>Moves the focus; a text field given the focus starts an edit, and the edit it replaces ends.</summary>
    public void Focus(Selectable? target)
    {
        var previous = Editing;
        Focused = target;
        Editing = target as TextField;
        if (previous is not null && previous != Editing && previous.Exists)
        {
            previous.EndEdit();
        }
    }

    /// <summary>
    /// Topmost usable selectable under a screen point, as of the last layout. A graphic of a widget that cannot be
    /// used still hides what lies below it; below a modal panel nothing is reached at all.
    /// </summary>
    public Selectable? SelectableAt(Vector2 screenPoint)
    {
        for (var i = _hits.Count - 1; i >= _modalHitStart; i--)
        {
            var h = _hits[i];
            // The hits are a frame old: skip what has been hidden or destroyed since.
            if (h.Clip.Contains(screenPoint) && h.Rect.Contains(screenPoint) && h.Source.IsActiveAndEnabled)
            {
                return h.Target is { IsActiveAndEnabled: true } ? h.Target : null;
            }
        }

        return null;
    }

    /// <summary>Whether some pointer-catching graphic lies under the point, so a click there is the UI's and not the world's.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        foreach (var h in _hits)
        {
            if (h.Clip.Contains(screenPoint) && h.Rect.Contains(screenPoint) && h.Source.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends the edit in progress while the field keeps the focus (Enter, Escape).</summary>
    internal void EndEditing()
    {
        if (Editing is { } field)
        {
            Editing = null;
            if (field.Exists)
            {
                field.EndEdit();
            }
        }
    }

    internal float ScaleOf(Component c) => c.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    internal void AddCanvas(Canvas canvas) => _canvases.Add(canvas);

    internal void Forget()
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        if (_pressed is { Exists: false })
        {
            _pressed = null;
        }

        if (_hovered is { Exists: false })
        {
            _hovered = null;
        }

        if (Focused is { Exists: false })
        {
            Focused = null;
        }

        if (Editing is { Exists: false })
        {
            Editing = null;
        }
    }

    internal void ProcessInput()
    {
        var input = _game.Input;
        var pointer = input.PointerPosition;
        if (Editing is { } hidden && (!hidden.IsActiveAndEnabled || !hidden.Interactable))
        {
            // A field that can no longer be seen or used must not keep the keyboard.
            EndEditing();
        }

        var over = SelectableAt(pointer);
        if (_hovered != over)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = over;
            if (over is not null)
            {
                over.IsHovered = true;
            }
        }

        if (input.GetPointerDown(PointerButton.Left))
        {
            ShowFocus = false;
            if (Focused is TextField && Focused != over)
            {
                Focus(null);
            }

            if (over is { Interactable: true })
            {
                _pressed = over;
                over.IsPressed = true;
                over.OnPointerDown(ToCanvas(over, pointer));
            }
        }
        else if (_pressed is not null && input.GetPointer(PointerButton.Left))
        {
            if (_pressed.IsActiveAndEnabled)
            {
                _pressed.OnDrag(ToCanvas(_pressed, pointer));
            }
            else
            {
                _pressed.IsPressed = false;
                _pressed = null;
            }
        }

        if (input.GetPointerUp(PointerButton.Left) && _pressed is not null)
        {
            var target = _pressed;
            _pressed = null;
            target.IsPressed = false;
            if (target.IsActiveAndEnabled)
            {
                target.OnPointerUp(ToCanvas(target, pointer), SelectableAt(pointer) == target);
            }
        }

        if (input.WheelDelta != 0f)
        {
            // The row under the pointer is usually a button inside the list's content: scroll the nearest list around it.
            for (var t = over?.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<ScrollView>() is { } view)
                {
                    view.Wheel(input.WheelDelta);
                    break;
                }
            }
        }

        if (Editing is { } editing)
        {
            editing.Type(input.TypedText, input.GetKeyDown(Key.Backspace), input.GetKeyDown(Key.Enter));
            if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East))
            {
                EndEditing();
            }

            return;
        }

        Navigate(input);
    }

    private void Navigate(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East))
        {
            Cancel?.Invoke();
        }

        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp))
        {
            dir = new Vector2(0, -1);
        }
        else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown))
        {
            dir = new Vector2(0, 1);
        }
        else if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft))
        {
            dir = new Vector2(-1, 0);
        }
        else if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight))
        {
            dir = new Vector2(1, 0);
        }
        else if (input.GetKeyDown(Key.Tab))
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            CycleFocus(back ? -1 : 1);
            return;
        }

        if (Focused is not null && !_navigable.Contains(Focused))
        {
            Focused = null;
        }

        if (dir != Vector2.Zero)
        {
            ShowFocus = true;
            if (Focused is null)
            {
                Focused = FirstNavigable();
                return;
            }

            if (dir.X != 0 && Focused.OnMove((int)dir.X))
            {
                return;
            }

            Focused = Nearest(Focused, dir) ?? Focused;
            return;
        }

        var submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South);
        if (submit && Focused is { Exists: true, Interactable: true } && ShowFocus)
        {
            Focused.OnSubmit();
        }
    }

    private void CycleFocus(int step)
    {
        ShowFocus = true;
        if (_navigable.Count == 0)
        {
            return;
        }

        var i = Focused is null ? -1 : _navigable.IndexOf(Focused);
        i = i < 0 ? (step > 0 ? 0 : _navigable.Count - 1) : (i + step + _navigable.Count) % _navigable.Count;
        Focused = _navigable[i];
    }

    private Selectable? FirstNavigable()
    {
        Selectable? best = null;
        var bestKey = float.MaxValue;
        foreach (var s in _navigable)
        {
            var r = s.GetComponent<RectTransform>()!.ScreenRect;
            var key = (r.Y * 10f) + r.X;
            if (key < bestKey)
            {
                bestKey = key;
                best = s;
            }
        }

        return best;
    }

    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        var origin = from.GetComponent<RectTransform>()!.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _navigable)
        {
            if (s == from)
            {
                continue;
            }

            var d = s.GetComponent<RectTransform>()!.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        return best;
    }

    internal void Layout()
    {
        DrawList.Clear();
        _hits.Clear();
        _navigable.Clear();
        _modalStart = 0;
        _modalHitStart = 0;
        var screen = _game.Services.Screen;
        var scale = MathF.Min(screen.Width / Canvas.ReferenceResolution.X, screen.Height / Canvas.ReferenceResolution.Y) * UiScale;
        if (scale <= 0f)
        {
            return;
        }

        var canvasRect = new Rect(0, 0, screen.Width / scale, screen.Height / scale);
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.GameObject.Scene.IsLoaded)
            {
                continue;
            }

            canvas.ScaleFactor = scale;
            _clips.Clear();
            _clips.Push(new Rect(0, 0, screen.Width, screen.Height));
            Visit(canvas.GameObject, canvasRect, scale);
        }

        if (_modalStart > 0)
        {
            _navigable.RemoveRange(0, Math.Min(_modalStart, _navigable.Count));
        }

        if (ShowFocus && Focused is not null && _navigable.Contains(Focused))
        {
            var r = Focused.GetComponent<RectTransform>()!.ScreenRect.Inset(-4f * scale);
            DrawList.Rect(r, Color.Clear, 10f * scale, 3f * scale, new Color(1f, 0.85f, 0.2f));
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is almost always in order already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private void Visit(GameObject go, Rect parentCanvasRect, float scale)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        var rect = parentCanvasRect;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rect = rt.Resolve(parentCanvasRect);
            rt.ScreenRect = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
            rt.LaidOutFrame = _game.Clock.FrameCount;
        }

        var screenRect = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
        var selectable = go.GetComponent<Selectable>();
        var tint = selectable is not null && selectable.Enabled ? selectable.StateTint() : Color.White;
        var clip = _clips.Peek();
        var components = go.Components;
        for (var ci = 0; ci < components.Count; ci++)
        {
            if (components[ci] is not Graphic g || !g.Enabled || g.IsDestroyed)
            {
                continue;
            }

            if (g is Panel { Modal: true })
            {
                _modalStart = _navigable.Count;
                _modalHitStart = _hits.Count;
            }

            g.Paint(DrawList, screenRect, scale, selectable is not null && (selectable.TargetGraphic is null || selectable.TargetGraphic == g) ? tint : Color.White);
            if (g.RaycastTarget)
            {
                _hits.Add(new Hit(screenRect, clip, g, selectable ?? FindSelectableAbove(go)));
            }
        }

        // Navigation measures rectangles, so only widgets with one take part.
        if (selectable is { Enabled: true, Interactable: true } && selectable is not ScrollView && rt is not null)
        {
            _navigable.Add(selectable);
        }

        var clips = go.GetComponent<ScrollView>() is not null;
        if (clips)
        {
            var inner = clip.Intersect(screenRect);
            _clips.Push(inner);
            DrawList.PushClip(inner);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, rect, scale);
        }

        if (clips)
        {
            _clips.Pop();
            DrawList.PopClip();
        }
    }

    // A label or icon inside a button passes the pointer on to the button.
    private static Selectable? FindSelectableAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Selectable>() is { } s)
            {
                return s;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    private static Vector2 ToCanvas(Selectable s, Vector2 screen)
    {
        var scale = s.Game.Ui.ScaleOf(s);
        return screen / MathF.Max(scale, 1e-6f);
    }

    private readonly record struct Hit(Rect Rect, Rect Clip, Graphic Source, Selectable? Target);
}
