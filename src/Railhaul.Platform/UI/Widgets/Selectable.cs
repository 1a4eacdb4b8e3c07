using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Platform.UI;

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
