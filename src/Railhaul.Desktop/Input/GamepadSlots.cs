using Railhaul.Platform.Input;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Input;

/// <summary>
/// Finds and loses gamepads while the game runs: each frame it asks which of the first few slots holds a pad, keeps
/// the one in use while it stays, and logs every connection and disconnection.
/// </summary>
internal sealed class GamepadSlots(IDebugLog log)
{
    /// <summary>Slots checked for a pad; a pad plugged in after another was pulled may come back in a later one.</summary>
    public const int Count = 4;

    /// <summary>The slot read for input, or -1 with no pad.</summary>
    public int Slot { get; private set; } = -1;

    /// <summary>Updates the connection state; true if a pad is there to be read this frame.</summary>
    public bool Poll(InputState input, Func<int, bool> available, Func<int, string> name)
    {
        if (Slot >= 0 && available(Slot))
        {
            return true;
        }

        var found = -1;
        for (var slot = 0; slot < Count && found < 0; slot++)
        {
            if (available(slot))
            {
                found = slot;
            }
        }

        if (Slot >= 0)
        {
            log.Log($"Input: gamepad disconnected: {input.GamepadName}");
            input.SetGamepad(false);
        }

        Slot = found;
        if (found >= 0)
        {
            var padName = name(found);
            input.SetGamepad(true, padName);
            log.Log($"Input: gamepad connected: {padName}");
        }

        return found >= 0;
    }
}
