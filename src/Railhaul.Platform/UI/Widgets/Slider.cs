/*
 * Keeps a number within a range and shows it through an optional fill image and handle. Pointer,
 * keys and property setters lead to SetValue, which clamps, rounds, stores, redraws and then
 * notifies if asked. Input goes through Value, so listeners hear it, while range changes and
 * SetValueWithoutNotify stay silent.
 */
using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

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
        // The canvas point is scaled to screen pixels to match ScreenRect. With scale 2, a rect at
        // X 100 and 200 wide, canvas X 75 lands 50 pixels in: t is 0.25, or 2.5 on a range of 0 to
        // 10.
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
        // A step past either end is clamped by SetValue, yet the move still counts as used.
        Value = _value + (direction * step);
        return true;
    }

    /// <summary>
    /// Repeated each frame because SetValue returns before drawing when the value is unchanged, as
    /// when only the range moved or a handle was assigned later.
    /// </summary>
    protected internal override void LateUpdate() => SyncVisuals();

    private void SetValue(float value, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value, so it is dropped
        // here.
        if (float.IsNaN(value))
        {
            return;
        }

        // Bounds are sorted first because Math.Clamp throws when the minimum exceeds the maximum,
        // which can happen while the two ends are set one after the other.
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
            // Raised last, so listeners read the new value and one that sets the same value again
            // ends at the equality check.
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
