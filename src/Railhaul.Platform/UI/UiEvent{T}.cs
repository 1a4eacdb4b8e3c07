namespace Railhaul.Platform.UI;

/// <summary>A listener list with one argument; the same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _calling = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        Changed();
    }

    public void RemoveListener(Action<T> listener)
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

    public void Invoke(T value)
    {
        foreach (var listener in _calling)
        {
            listener(value);
        }
    }

    // The copy a call walks is made when the list changes, as a screen is built, so the first press mid-drive makes nothing.
    private void Changed() => _calling = _listeners.ToArray();
}
