/*
 * Holds an on/off state that a pointer release inside the widget or a submit flips while it is
 * interactable. Both go through IsOn, which updates the checkmark before telling listeners.
 */
using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the current state again raises no event, so a listener may write the same
            // value back without looping.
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
