namespace Railhaul.Platform.Engine;

/// <summary>Anything a routine can wait on by polling; a scene load is one.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
