using Railhaul.Platform.Engine;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>
/// Relays its object's show and hide, and the 2D triggers it hears, to actions bound by the scene. One object
/// name is awaited; with <see cref="CheckOthers"/> set, any other entering object has its own actions.
/// </summary>
public sealed class TriggerRelay : Component, ITrigger2DListener
{
    /// <summary>The name of the object whose entering and leaving run <see cref="TriggerEvent"/> and <see cref="TriggerExit"/>.</summary>
    public new string Name { get; set; } = string.Empty;

    public bool CheckOthers { get; set; }

    public readonly UiEvent Enable = new();
    public readonly UiEvent Disable = new();
    public readonly UiEvent TriggerEvent = new();
    public readonly UiEvent TriggerExit = new();

    /// <summary>Run when some other object enters, while <see cref="CheckOthers"/> is set.</summary>
    public readonly UiEvent TriggerEnterWrong = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Name == Name)
        {
            TriggerEvent.Invoke();
        }
        else if (CheckOthers)
        {
            TriggerEnterWrong.Invoke();
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.Name == Name)
        {
            TriggerExit.Invoke();
        }
    }

    protected override void OnEnable() => Enable.Invoke();

    protected override void OnDisable() => Disable.Invoke();
}
