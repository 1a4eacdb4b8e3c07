namespace Railhaul.Platform.Engine;

/// <summary>
/// The owners one game shares, by type: state objects made with the game, and scene managers that register
/// when their scene starts. A registered component counts only while it exists, so a manager of an unloaded
/// scene is never handed out, and nothing outlives the game that made it.
/// </summary>
public sealed class Registry
{
    private readonly Dictionary<Type, object> _owners = new();

    /// <summary>Registers <paramref name="owner"/> as the one <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Add<T>(T owner)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owners[typeof(T)] = owner;
    }

    /// <summary>The registered <typeparamref name="T"/>, or null when there is none or its component was destroyed.</summary>
    public T? Get<T>()
        where T : class
    {
        if (!_owners.TryGetValue(typeof(T), out var owner))
        {
            return null;
        }

        return owner is Component { Exists: false } ? null : (T)owner;
    }

    /// <summary>The registered <typeparamref name="T"/>; throws when the game was built without one.</summary>
    public T Require<T>()
        where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with this game.");

    /// <summary>Removes <paramref name="owner"/> if it is the registered one; a newer owner stays.</summary>
    public void Remove<T>(T owner)
        where T : class
    {
        if (_owners.TryGetValue(typeof(T), out var current) && ReferenceEquals(current, owner))
        {
            _owners.Remove(typeof(T));
        }
    }
}
