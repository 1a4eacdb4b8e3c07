using Railhaul.Platform.Services;

namespace Railhaul.Platform.Engine;

/// <summary>Scenes registered by name and build index; loads happen at the end of the frame that asked for them.</summary>
public sealed class SceneLoader
{
    private readonly Game _game;
    private readonly IDebugLog _log;
    private readonly List<(string Name, SceneBuilder Builder)> _scenes = new();
    private readonly List<SceneLoadOperation> _async = new();
    private string? _pendingSync;

    internal SceneLoader(Game game, IDebugLog log)
    {
        _game = game;
        _log = log;
    }

    /// <summary>Raised after a new scene became active, before its objects wake.</summary>
    public event Action<Scene>? SceneActivated;

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => _scenes.Count;

    public bool IsLoading => _pendingSync is not null || _async.Count > 0;

    /// <summary>Adds a scene; its build index is the order of registration, from 0.</summary>
    public int Register(string name, SceneBuilder builder)
    {
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"Scene \"{name}\" is registered twice.");
        }

        _scenes.Add((name, builder));
        return _scenes.Count - 1;
    }

    /// <summary>Adds a scene built in one go.</summary>
    public int Register(string name, Action<Game> build) => Register(name, game =>
    {
        build(game);
        return Array.Empty<float>();
    });

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex].Name : null;

    public bool Contains(string name) => IndexOf(name) >= 0;

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (Check(name))
        {
            _pendingSync = name;
        }
    }

    public void LoadScene(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            LogUnknown($"build index {buildIndex}");
            return;
        }

        LoadScene(name);
    }

    public void ReloadScene()
    {
        if (ActiveScene is not null)
        {
            LoadScene(ActiveScene.BuildIndex);
        }
    }

    /// <summary>Builds the scene over the coming frames, then makes it active.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Check(name))
        {
            op.Failed = true;
            op.IsDone = true;
            return op;
        }

        _async.Add(op);
        return op;
    }

    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null)
        {
            LogUnknown($"build index {buildIndex}");
            return new SceneLoadOperation($"#{buildIndex}") { Failed = true, IsDone = true };
        }

        return LoadSceneAsync(name);
    }

    /// <summary>Runs at the end of every frame: advances asynchronous builds and performs at most one activation.</summary>
    internal void EndOfFrame()
    {
        for (var i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.Built)
            {
                _async.RemoveAt(i);
                Activate(op.Staged!);
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }

            StepBuild(op);
            if (op.Failed)
            {
                // Step back so the load behind it still builds this frame.
                _async.RemoveAt(i);
                i--;
            }
        }

        if (_pendingSync is { } sync)
        {
            _pendingSync = null;
            var op = new SceneLoadOperation(sync);
            while (!op.Built && !op.Failed)
            {
                StepBuild(op);
            }

            if (op.Built)
            {
                Activate(op.Staged!);
            }
        }
    }

    private void StepBuild(SceneLoadOperation op)
    {
        try
        {
            StepBuildUnguarded(op);
        }
        catch (Exception e)
        {
            // A broken scene must not take the running one down with it.
            _log.Log($"SceneLoader: building \"{op.SceneName}\" failed; staying in \"{ActiveScene?.Name}\": {e}");
            if (op.Staged is not null)
            {
                _game.Unload(op.Staged);
            }

            op.Failed = true;
            op.IsDone = true;
            op.Built = false;
        }
    }

    private void StepBuildUnguarded(SceneLoadOperation op)
    {
        if (op.Staged is null)
        {
            var index = IndexOf(op.SceneName);
            op.Staged = new Scene(op.SceneName, index);
            op.Steps = _game.BuildInto(op.Staged, () => _scenes[index].Builder(_game).GetEnumerator());
        }

        var more = _game.BuildInto(op.Staged, () => op.Steps!.MoveNext());
        if (more)
        {
            op.Progress = 0.9f * Math.Clamp(op.Steps!.Current, 0f, 1f);
        }
        else
        {
            op.Progress = 0.9f;
            op.Built = true;
        }
    }

    private void Activate(Scene scene)
    {
        var old = ActiveScene;
        if (old is not null)
        {
            _game.Unload(old);
        }

        scene.IsLoaded = true;
        ActiveScene = scene;
        _log.Log($"Scene: {scene.Name} (build index {scene.BuildIndex})");
        SceneActivated?.Invoke(scene);
    }

    private bool Check(string name)
    {
        if (Contains(name))
        {
            return true;
        }

        LogUnknown($"\"{name}\"");
        return false;
    }

    private void LogUnknown(string what)
    {
        var known = string.Join(", ", _scenes.Select(s => s.Name));
        _log.Log($"SceneLoader: no scene {what} is in the build; staying in \"{ActiveScene?.Name}\" (the build holds: {known})");
    }
}
