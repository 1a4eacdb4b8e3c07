namespace Railhaul.Platform.Networking;

/// <summary>A component that a <see cref="NetView"/> observes: the view's owner writes its state, every other peer reads it.</summary>
public interface IStateObserver
{
    /// <summary>Serialises the state in place, in one fixed field order for both directions.</summary>
    void SerializeState(StateStream stream);
}
