using System.Collections.Concurrent;
using System.Reflection;
using Railhaul.Platform.Audio;
using Railhaul.Platform.Gui;
using Railhaul.Platform.Input;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Engine;

/// <summary>
/// One running game: the objects of the loaded scenes and the frame that drives them.
/// A frame runs input, fixed steps, Update, due calls and routines, LateUpdate, then the UI and GUI passes.
/// </summary>
public sealed class Game
{
    private static readonly ConcurrentDictionary<Type, Phases> PhaseCache = new();

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _pending = new();
    private List<Component> _toStart = new();
    private List<Component> _starting = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _guiDrawers = new();
    private readonly List<Action> _fixedStepHooks = new();
    private readonly List<GameObject> _teardown = new();
    private readonly List<Component> _dyingComponents = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroys = new(16);
    private Scene? _buildTarget;
    private bool _hasDestroyed;
    private bool? _focused;

    public Game(GameServices services)
    {
        Services = services;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock, services.Log);
        Scenes = new SceneLoader(this, services.Log);
        Persistent = new Scene("KeptAcrossLoads", -1) { IsLoaded = true };
        Ui = new UiSystem(this);
        Gui = new ImmediateGui(this);
        Scenes.SceneActivated += _ => Store.Flush();
    }

    public GameServices Services { get; }

    /// <summary>The owners of the game's state and the scene managers, handed out by type.</summary>
    public Registry Registry { get; } = new();

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public SceneLoader Scenes { get; }

    public UiSystem Ui { get; }

    public ImmediateGui Gui { get; }

    public IDebugLog Log => Services.Log;

    public SaveStore Store => Services.Store;

    public InputState Input => Services.Input;

    public AudioMixer Mixer => Services.Mixer;

    /// <summary>The scene of objects that survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Every mesh renderer not yet destroyed, shown or not, for the host's drawing pass.</summary>
    public List<MeshRenderer> Renderers { get; } = new();

    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    /// <summary>Runs at the end of every fixed step, after FixedUpdate; physics hooks in here.</summary>
    public void AddFixedStepHook(Action hook) => _fixedStepHooks.Add(hook);

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? _buildTarget ?? Scenes.ActiveScene ?? Persistent;
        var go = new GameObject(this, scene, name);
        scene.Objects.Add(go);
        _objects.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }

        return go;
    }

    /// <summary>Destroys an object and its subtree: no callbacks reach it from now on; teardown runs at the end of the step.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.TimeAsDouble + delay));
            return;
        }

        MarkDestroyed(target);
    }

    /// <summary>Destroys one component: it counts as gone at once, and is torn down and removed at the end of the step.</summary>
    public void Destroy(Component component)
    {
        if (!component.Exists)
        {
            return;
        }

        component.Dying = true;
        _dyingComponents.Add(component);
        _hasDestroyed = true;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Scene.IsLoaded && go.Tag == tag)
            {
                return go;
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Scene.IsLoaded && go.Tag == tag)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>The first active object of that name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Scene.IsLoaded && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Any loaded object of that name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.Scene.IsLoaded && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    public T? FindComponent<T>()
        where T : class
    {
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Scene.IsLoaded && go.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, without drawing.</summary>
    public void RunFrame(float realDelta)
    {
        Clock.BeginFrame(realDelta);
        Input.BeginFrame();
        WakePending();
        TellOfFocus();
        Ui.ProcessInput();
        EndStep();

        var steps = 0;
        while (Clock.TryBeginFixedStep())
        {
            RunPhase(_fixedUpdaters, static c => c.FixedUpdate());
            foreach (var hook in _fixedStepHooks)
            {
                hook();
            }

            Clock.EndFixedStep();
            EndStep();
            if (++steps >= 8)
            {
                break;
            }
        }

        RunPhase(_updaters, static c => c.Update());
        EndStep();
        Scheduler.Run();
        RunDueDestroys();
        EndStep();
        RunPhase(_lateUpdaters, static c => c.LateUpdate());
        EndStep();

        Ui.Layout();
        Gui.BeginPass();
        foreach (var c in _guiDrawers)
        {
            if (c.IsActiveAndEnabled)
            {
                c.OnGui(Gui);
            }
        }

        Gui.EndPass();
        EndStep();
        Compact();
        Scenes.EndOfFrame();
        if (Store.IsDirty)
        {
            Store.Flush();
        }

        Input.EndFrame();
    }

    // The window going to the background (or back) is told to every live component once, as the app being paused.
    private void TellOfFocus()
    {
        var focused = Services.Screen.IsFocused;
        if (_focused == focused)
        {
            return;
        }

        var first = _focused is null;
        _focused = focused;
        if (first && focused)
        {
            return;
        }

        for (var i = 0; i < _objects.Count; i++)
        {
            var components = _objects[i].Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is { Exists: true, Awoken: true } c)
                {
                    c.OnApplicationPause(!focused);
                }
            }
        }

        EndStep();
    }

    /// <summary>Ends the run: every object is destroyed with its callbacks, then the store is flushed.</summary>
    public void Shutdown()
    {
        if (Scenes.ActiveScene is { } active)
        {
            Unload(active);
        }

        Unload(Persistent);
        Store.Flush();
    }

    internal T BuildInto<T>(Scene scene, Func<T> work)
    {
        var previous = _buildTarget;
        _buildTarget = scene;
        try
        {
            return work();
        }
        finally
        {
            _buildTarget = previous;
        }
    }

    internal void KeepAcrossLoads(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.GameObject;
        }

        MoveToScene(root, Persistent);
    }

    internal void Unload(Scene scene)
    {
        foreach (var go in scene.Objects)
        {
            if (!go.IsDestroyed && go.Scene == scene)
            {
                MarkDestroyed(go);
            }
        }

        scene.IsLoaded = false;
        EndStep();
        Compact();
    }

    internal void OnComponentAdded(Component component)
    {
        _pending.Add(component);

        // Renderers are known from the moment they are made, shown or not, so a mesh goes up with its scene instead
        // of mid-drive, the first time a lamp is lit.
        if (component is Rendering.MeshRenderer renderer)
        {
            Renderers.Add(renderer);
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (!active)
        {
            Scheduler.StopRoutines(go);
        }

        // A destroyed object hears OnDisable from its teardown, not from the hierarchy changing under it.
        if (go.IsDestroyed)
        {
            return;
        }

        // By index: a callback may add components, which wait for the next wake pass.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Exists || (!c.Awoken && !active) || !IsLive(c))
            {
                continue;
            }

            if (active)
            {
                Wake(c);
            }
            else if (c.EnableNotified)
            {
                c.EnableNotified = false;
                c.OnDisable();
            }
        }
    }

    internal void OnEnabledChanged(Component c, bool enabled)
    {
        if (!c.Awoken || !c.Exists || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (enabled)
        {
            Wake(c);
        }
        else if (c.EnableNotified)
        {
            c.EnableNotified = false;
            c.OnDisable();
        }
    }

    // A component is live once its scene is loaded and the first wake-up pass has seen it.
    private bool IsLive(Component c) => c.GameObject.Scene.IsLoaded && !_pending.Contains(c);

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
        }

        if (c.Enabled && !c.EnableNotified && c.Exists && c.GameObject.ActiveInHierarchy)
        {
            c.EnableNotified = true;
            c.OnEnable();
            if (!c.Started)
            {
                _toStart.Add(c);
            }
        }
    }

    private void WakePending()
    {
        if (_pending.Count > 0)
        {
            var count = _pending.Count;
            var woken = 0;
            for (var i = 0; i < count; i++)
            {
                var c = _pending[i];
                if (!c.Exists)
                {
                    _pending[i] = null!;
                    woken++;
                    continue;
                }

                if (!c.GameObject.Scene.IsLoaded)
                {
                    continue;
                }

                // Leave the pending list first, so activation inside Awake treats it as live.
                _pending[i] = null!;
                woken++;
                if (c.GameObject.ActiveInHierarchy)
                {
                    Wake(c);
                }
            }

            if (woken > 0)
            {
                _pending.RemoveAll(static c => c is null);
            }
        }

        if (_toStart.Count == 0)
        {
            return;
        }

        // Swapped, not copied: a Start that wakes more components queues them for the next pass, and nothing is made.
        var starting = _toStart;
        (_toStart, _starting) = (_starting, _toStart);
        foreach (var c in starting)
        {
            if (c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            c.Start();
            Enlist(c);
        }

        starting.Clear();
        EndStep();
    }

    private void Enlist(Component c)
    {
        // Bit tests rather than HasFlag: this runs rarely, so it stays unoptimised, where HasFlag boxes both sides.
        var phases = PhaseCache.GetOrAdd(c.GetType(), DetectPhases);
        if ((phases & Phases.Fixed) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((phases & Phases.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((phases & Phases.Late) != 0)
        {
            _lateUpdaters.Add(c);
        }

        if ((phases & Phases.Gui) != 0)
        {
            _guiDrawers.Add(c);
        }
    }

    private static void RunPhase(List<Component> list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled)
            {
                call(c);
            }
        }
    }

    private void RunDueDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Clock.TimeAsDouble;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due <= now)
            {
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    // Queues the whole subtree, parents first, so teardown never has to walk a hierarchy that callbacks may change.
    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        _hasDestroyed = true;
        _teardown.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].GameObject.IsDestroyed)
            {
                MarkDestroyed(children[i].GameObject);
            }
        }
    }

    private void EndStep()
    {
        // Teardown callbacks may destroy more; keep going until both queues are empty.
        while (_teardown.Count > 0 || _dyingComponents.Count > 0)
        {
            for (var i = 0; i < _dyingComponents.Count; i++)
            {
                var c = _dyingComponents[i];
                TearDown(c);
                c.GameObject.RemoveComponent(c);
            }

            _dyingComponents.Clear();
            for (var i = 0; i < _teardown.Count; i++)
            {
                var components = _teardown[i].Components;
                for (var j = 0; j < components.Count; j++)
                {
                    TearDown(components[j]);
                }
            }

            // Only the tops of destroyed subtrees leave their (living) parents; a destroyed subtree keeps its shape.
            foreach (var go in _teardown)
            {
                if (go.Transform.Parent is not { GameObject.IsDestroyed: true })
                {
                    go.Transform.DetachForDestroy();
                }
            }

            _teardown.Clear();
        }
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroyed = true;
        Scheduler.Forget(c);
        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            c.OnDisable();
        }

        if (c.Awoken)
        {
            c.OnDestroy();
        }
    }

    private void Compact()
    {
        if (!_hasDestroyed)
        {
            return;
        }

        _hasDestroyed = false;
        _objects.RemoveAll(static go => go.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _guiDrawers.RemoveAll(static c => c.IsDestroyed);
        Renderers.RemoveAll(static r => r.IsDestroyed);
        Cameras.RemoveAll(static r => r.IsDestroyed);
        Lights.RemoveAll(static r => r.IsDestroyed);
        Persistent.Objects.RemoveAll(static go => go.IsDestroyed);
        Scenes.ActiveScene?.Objects.RemoveAll(static go => go.IsDestroyed);
        Ui.Forget();
    }

    private static void MoveToScene(GameObject go, Scene scene)
    {
        go.Scene.Objects.Remove(go);
        go.Scene = scene;
        scene.Objects.Add(go);
        foreach (var child in go.Transform.Children)
        {
            MoveToScene(child.GameObject, scene);
        }
    }

    private static Phases DetectPhases(Type type)
    {
        var phases = Phases.None;
        if (Overrides(type, nameof(Component.FixedUpdate), Type.EmptyTypes))
        {
            phases |= Phases.Fixed;
        }

        if (Overrides(type, nameof(Component.Update), Type.EmptyTypes))
        {
            phases |= Phases.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate), Type.EmptyTypes))
        {
            phases |= Phases.Late;
        }

        if (Overrides(type, nameof(Component.OnGui), new[] { typeof(ImmediateGui) }))
        {
            phases |= Phases.Gui;
        }

        return phases;
    }

    private static bool Overrides(Type type, string name, Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);

    [Flags]
    private enum Phases
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
        Gui = 8,
    }
}
