namespace Railhaul.Platform.UI;

/// <summary>
/// A list of listeners, called in the order they were added. Listeners may add or remove others (or themselves)
/// while it runs: a call goes to the listeners present when it started, like a C# event.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    // Rebuilt only after a change, so a steady UI raises events without allocating.
    private Action[] _calling = Array.Empty<Action>();
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed)
        {
            _calling = _listeners.ToArray();
            _changed = false;
        }

        foreach (var listener in _calling)
        {
            listener();
        }
    }
}
