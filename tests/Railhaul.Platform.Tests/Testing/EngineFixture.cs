using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Testing;

/// <summary>
/// A bare game on a stepped clock with an in-memory log, store and screen. Objects made here are probed into
/// one shared call list; pointer, keys and pads are scripted through the same input a backend fills.
/// </summary>
public sealed class EngineFixture : GameDriver
{
    public EngineFixture(int width = 1280, int height = 720)
        : this(new MemoryLog(), new SaveStore(), new FixedScreen(width, height))
    {
    }

    private EngineFixture(MemoryLog log, SaveStore store, FixedScreen screen)
        : base(new Game(new GameServices { Log = log, Store = store, Screen = screen }))
    {
        Log = log;
        Store = store;
        Screen = screen;
    }

    public MemoryLog Log { get; }

    public SaveStore Store { get; }

    public FixedScreen Screen { get; }

    /// <summary>Every call the fixture's probes heard, in order.</summary>
    public List<string> Calls { get; } = new();

    public long Frame => Clock.FrameCount;

    /// <summary>The calls heard while <paramref name="work"/> ran.</summary>
    public List<string> During(Action work)
    {
        var from = Calls.Count;
        work();
        return Calls.GetRange(from, Calls.Count - from);
    }

    /// <summary>A new, bare object in the game.</summary>
    public GameObject Create(string name, Transform? parent = null) => Game.CreateObject(name, parent);

    /// <summary>A new object with a probe labelled by the object's name.</summary>
    public Probe Probe(string name, Transform? parent = null) => Probe(Create(name, parent));

    public Probe Probe(GameObject go, string? label = null) => Probe<Probe>(go, label);

    public T Probe<T>(GameObject go, string? label = null)
        where T : Probe, new()
    {
        var probe = go.AddComponent<T>();
        probe.Calls = Calls;
        probe.Label = label ?? go.Name;
        return probe;
    }

    public QuietProbe Quiet(GameObject go, string? label = null)
    {
        var probe = go.AddComponent<QuietProbe>();
        probe.Calls = Calls;
        probe.Label = label ?? go.Name;
        return probe;
    }

    /// <summary>Registers a scene whose builder makes one quiet-probed object per name.</summary>
    public int Scene(string name, params string[] objects) => Game.Scenes.Register(name, g =>
    {
        foreach (var o in objects)
        {
            Quiet(g.CreateObject(o));
        }
    });

    /// <summary>Loads a scene at the end of one frame; its objects wake at the start of the next.</summary>
    public void Load(string name)
    {
        Game.Scenes.LoadScene(name);
        Frames(1);
    }

    public string[] Logged(string fragment) => Log.Lines.Where(l => l.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = Create(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public RectTransform Node(Component parent, string name, Anchor anchor, Vector2 position, Vector2 size) =>
        Create(name, parent.Transform).AddComponent<RectTransform>().Set(anchor, position, size);

    public Image Image(Component parent, string name, Anchor anchor, Vector2 position, Vector2 size, bool raycast = true)
    {
        var image = Node(parent, name, anchor, position, size).GameObject.AddComponent<Image>();
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A button with an image, counting its clicks into the call list as "name.Click".</summary>
    public Button Button(Component parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = Image(parent, name, anchor, position, size).GameObject;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => Calls.Add(name + ".Click"));
        return button;
    }

    public T Widget<T>(Component parent, string name, Anchor anchor, Vector2 position, Vector2 size)
        where T : Selectable, new()
    {
        var go = Image(parent, name, anchor, position, size).GameObject;
        return go.AddComponent<T>();
    }
}
