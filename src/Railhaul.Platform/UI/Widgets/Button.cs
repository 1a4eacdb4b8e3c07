using System.Numerics;

namespace Railhaul.Platform.UI;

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
