using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

/// <summary>Root of a UI tree; it maps the reference resolution onto the screen and paints in sort order.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Higher orders paint on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    protected internal override void Awake() => Game.Ui.AddCanvas(this);
}

/// <summary>Something the UI paints inside its object's rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and so hides what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>Paints into the list; <paramref name="scale"/> converts canvas units to pixels.</summary>
    internal abstract void Paint(DrawList list, Rect screen, float scale, Color tint);
}

/// <summary>A named picture: an icon shape in a colour. Its name can carry meaning, such as the train it shows.</summary>
public sealed record Sprite(string Name, Shape Shape, Color Color);

/// <summary>A filled rectangle, rounded box or icon shape, with an optional fill amount for bars.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;

    /// <summary>The picture shown; setting it takes its shape and colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value is not null)
            {
                Shape = value.Shape;
                Color = value.Color;
            }
        }
    }

    public Shape Shape { get; set; } = Shape.Rectangle;

    /// <summary>Corner radius in canvas units (rectangles only).</summary>
    public float CornerRadius { get; set; }

    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Share of the image shown, 0 to 1, filled from the left (or clockwise for round shapes); values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Rotation { get; set; }

    internal override void Paint(DrawList list, Rect screen, float scale, Color tint)
    {
        var color = Multiply(Color, tint);
        if (Shape == Shape.Rectangle)
        {
            var rect = _fillAmount < 1f ? screen with { Width = screen.Width * _fillAmount } : screen;
            if (rect.Width > 0f)
            {
                list.Rect(rect, color, CornerRadius * scale, Outline * scale, OutlineColor);
            }
        }
        else
        {
            list.Shape(screen, Shape, color, Rotation, _fillAmount);
        }
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

/// <summary>A line or block of text.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    internal override void Paint(DrawList list, Rect screen, float scale, Color tint)
    {
        if (Value.Length > 0)
        {
            list.Text(screen, Value, FontSize * scale, Image.Multiply(Color, tint), Align);
        }
    }
}

/// <summary>A background box; a modal panel keeps keyboard and gamepad focus inside itself.</summary>
public sealed class Panel : Graphic
{
    public Panel() => Color = new Color(0f, 0f, 0f, 0.6f);

    public float CornerRadius { get; set; }

    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.White;

    public bool Modal { get; set; }

    internal override void Paint(DrawList list, Rect screen, float scale, Color tint) =>
        list.Rect(screen, Image.Multiply(Color, tint), CornerRadius * scale, Outline * scale, OutlineColor);
}

/// <summary>Base of the widgets that take pointer, keyboard and gamepad input.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool HasFocus => Game.Ui.Focused == this;

    /// <summary>The graphic tinted by state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    internal virtual void OnPointerDown(Vector2 canvasPoint)
    {
    }

    internal virtual void OnDrag(Vector2 canvasPoint)
    {
    }

    internal virtual void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
    }

    /// <summary>Enter, Space or the gamepad's south button while focused.</summary>
    internal virtual void OnSubmit()
    {
    }

    /// <summary>Left or right while focused; returns true when the widget used it.</summary>
    internal virtual bool OnMove(int direction) => false;

    internal Color StateTint()
    {
        if (!Interactable)
        {
            return new Color(0.55f, 0.55f, 0.55f, 0.8f);
        }

        if (IsPressed)
        {
            return new Color(0.78f, 0.78f, 0.78f);
        }

        return IsHovered || HasFocus ? new Color(1.08f, 1.08f, 1.08f) : Color.White;
    }
}

/// <summary>A push button that raises <see cref="OnClick"/> on release inside it.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    internal override void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside)
        {
            Press();
        }
    }

    internal override void OnSubmit() => Press();

    private void Press()
    {
        if (Interactable && Exists)
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;

    /// <summary>Lower end of the range; a value outside a changed range is brought inside without notifying.</summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            SetValue(_value, notify: false);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            SetValue(_value, notify: false);
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValue(_value, notify: false);
        }
    }

    /// <summary>The value, clamped to the range (and rounded for whole numbers); listeners hear changes only.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Position of the value within the range, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public Image? FillImage { get; set; }

    public RectTransform? Handle { get; set; }

    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    internal override void OnPointerDown(Vector2 canvasPoint) => OnDrag(canvasPoint);

    internal override void OnDrag(Vector2 canvasPoint)
    {
        if (!Interactable || GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var rect = rt.ScreenRect;
        var scale = Game.Ui.ScaleOf(this);
        var x = (canvasPoint.X * scale) - rect.X;
        var t = rect.Width > 0f ? Math.Clamp(x / rect.Width, 0f, 1f) : 0f;
        Value = MinValue + (t * (MaxValue - MinValue));
    }

    internal override bool OnMove(int direction)
    {
        if (!Interactable)
        {
            return false;
        }

        var step = WholeNumbers ? 1f : (MaxValue - MinValue) / 10f;
        Value = _value + (direction * step);
        return true;
    }

    protected internal override void LateUpdate() => SyncVisuals();

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            return;
        }

        var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        SyncVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void SyncVisuals()
    {
        if (FillImage is not null)
        {
            FillImage.FillAmount = Normalized;
        }

        if (Handle is not null)
        {
            var x = Normalized;
            Handle.AnchorMin = new Vector2(x, 0.5f);
            Handle.AnchorMax = new Vector2(x, 0.5f);
        }
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            if (Checkmark is not null)
            {
                Checkmark.SetActive(value);
            }

            OnValueChanged.Invoke(value);
        }
    }

    public GameObject? Checkmark { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    internal override void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && Interactable)
        {
            IsOn = !IsOn;
        }
    }

    internal override void OnSubmit()
    {
        if (Interactable)
        {
            IsOn = !IsOn;
        }
    }
}

/// <summary>A one-line text entry; it takes typing while focused and reports the text when editing ends.</summary>
public sealed class TextField : Selectable
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? string.Empty;
            if (CharacterLimit > 0 && v.Length > CharacterLimit)
            {
                v = v[..CharacterLimit];
            }

            if (v == _text)
            {
                return;
            }

            _text = v;
            if (Label is not null)
            {
                Label.Value = v;
            }

            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Longest text accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Text? Label { get; set; }

    public Text? Placeholder { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>True while typing goes into this field; a field reached by keyboard or pad starts editing on submit.</summary>
    public bool IsEditing => Game.Ui.Editing == this;

    internal override void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && Interactable)
        {
            Game.Ui.Focus(this);
        }
    }

    internal override void OnSubmit()
    {
        if (Interactable)
        {
            Game.Ui.Focus(this);
        }
    }

    /// <summary>Typing arrives from the UI system while focused.</summary>
    internal void Type(ReadOnlySpan<char> typed, bool backspace, bool enter)
    {
        if (backspace && _text.Length > 0)
        {
            Text = _text[..^1];
        }

        if (!typed.IsEmpty)
        {
            var clean = new System.Text.StringBuilder(_text.Length + typed.Length).Append(_text);
            foreach (var c in typed)
            {
                if (!char.IsControl(c))
                {
                    clean.Append(c);
                }
            }

            Text = clean.ToString();
        }

        if (enter)
        {
            Game.Ui.EndEditing();
        }
    }

    internal void EndEdit() => OnEndEdit.Invoke(_text);

    protected internal override void LateUpdate()
    {
        if (Placeholder is not null)
        {
            Placeholder.Enabled = _text.Length == 0 && !IsEditing;
        }
    }
}

/// <summary>A clipped viewport over a taller or wider content child, scrolled by drag, wheel and keys.</summary>
public sealed class ScrollView : Selectable
{
    private Vector2 _dragStart;
    private Vector2 _offsetAtDragStart;

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>How far the content is scrolled, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    internal override void OnPointerDown(Vector2 canvasPoint)
    {
        _dragStart = canvasPoint;
        _offsetAtDragStart = Offset;
    }

    internal override void OnDrag(Vector2 canvasPoint)
    {
        var d = canvasPoint - _dragStart;
        ScrollTo(_offsetAtDragStart - new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f));
    }

    internal override bool OnMove(int direction)
    {
        ScrollTo(Offset + (Horizontal && !Vertical ? new Vector2(direction * 80f, 0f) : new Vector2(0f, direction * 80f)));
        return true;
    }

    internal void Wheel(float delta) => ScrollTo(Offset - (Vertical ? new Vector2(0f, delta * 60f) : new Vector2(delta * 60f, 0f)));

    public void ScrollTo(Vector2 offset)
    {
        if (Content is null || GetComponent<RectTransform>() is not { } view)
        {
            Offset = offset;
            return;
        }

        var scale = Game.Ui.ScaleOf(this);
        var viewSize = new Vector2(view.ScreenRect.Width, view.ScreenRect.Height) / MathF.Max(scale, 1e-6f);
        var contentSize = Content.SizeDelta;
        var max = Vector2.Max(Vector2.Zero, contentSize - viewSize);
        Offset = Vector2.Clamp(offset, Vector2.Zero, max);
        Content.AnchoredPosition = -Offset;
    }
}
