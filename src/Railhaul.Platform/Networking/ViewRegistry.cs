using System.Diagnostics.CodeAnalysis;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Networking;

/// <summary>This peer's views by address, where calls and states for them arrive; also in address order, the order states are written in.</summary>
internal sealed class ViewRegistry(IDebugLog log)
{
    private readonly Dictionary<int, NetView> _byAddress = new();
    private readonly List<NetView> _inOrder = new();

    public bool TryGet(int address, [MaybeNullWhen(false)] out NetView view) => _byAddress.TryGetValue(address, out view);

    public int Count => _inOrder.Count;

    /// <summary>The view at <paramref name="index"/> in address order.</summary>
    public NetView this[int index] => _inOrder[index];

    /// <summary>The views in address order, without allocating.</summary>
    public List<NetView>.Enumerator GetEnumerator() => _inOrder.GetEnumerator();

    public void Register(NetView view)
    {
        if (view.Address <= 0 || !_byAddress.TryAdd(view.Address, view))
        {
            log.Log($"Net: view {view.Name} has address {view.Address}, which is not free; it will hear nothing");
            return;
        }

        var at = _inOrder.FindIndex(v => v.Address > view.Address);
        _inOrder.Insert(at < 0 ? _inOrder.Count : at, view);
    }

    public void Unregister(NetView view)
    {
        if (_byAddress.TryGetValue(view.Address, out var known) && known == view)
        {
            _byAddress.Remove(view.Address);
            _inOrder.Remove(view);
        }
    }
}
