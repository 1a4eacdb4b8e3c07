namespace Railhaul.Platform.Engine;

/// <summary>Progress of an asynchronous load; a routine can yield it to wait until the new scene has taken over.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>0 to 0.9 while building, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the scene does not exist in the build; such an operation is done at once.</summary>
    public bool Failed { get; internal set; }

    public bool KeepWaiting => !IsDone;

    internal IEnumerator<float>? Steps { get; set; }

    internal Scene? Staged { get; set; }

    internal bool Built { get; set; }
}
