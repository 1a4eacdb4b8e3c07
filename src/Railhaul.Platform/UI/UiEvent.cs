namespace Railhaul.Platform.UI;

/// <summary>
/// A list of listeners, called in the order they were added. Listeners may add or remove others (or themselves)
/// while it runs: a call goes to the listeners present when it started, like a C# event.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _calling = Array.Empty<Action>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        Changed();
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            Changed();
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        Changed();
    }

    public void Invoke()
    {
        foreach (var listener in _calling)
        {
            listener();
        }
    }

    // The copy a call walks is made when the list changes, as a screen is built, so the first press mid-drive makes nothing.
    private void Changed() => _calling = _listeners.ToArray();
}
