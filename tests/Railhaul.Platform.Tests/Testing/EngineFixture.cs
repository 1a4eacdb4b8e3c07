using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;

namespace Railhaul.Platform.Tests.Testing;

/// <summary>
/// A bare game on a stepped clock with an in-memory log, store and screen. Objects made here are probed into
/// one shared call list; pointer, keys and pads are scripted through the same input a backend fills.
/// </summary>
public sealed class EngineFixture
{
    public const float FrameTime = 1f / 60f;

    public EngineFixture(int width = 1280, int height = 720)
    {
        Screen = new FixedScreen(width, height);
        Game = new Game(new GameServices { Log = Log, Store = Store, Screen = Screen });
    }

    public Game Game { get; }

    public MemoryLog Log { get; } = new();

    public SaveStore Store { get; } = new();

    public FixedScreen Screen { get; }

    public InputState Input => Game.Input;

    public GameClock Clock => Game.Clock;

    /// <summary>Every call the fixture's probes heard, in order.</summary>
    public List<string> Calls { get; } = new();

    public long Frame => Clock.FrameCount;

    public void Frames(int count = 1, float delta = FrameTime)
    {
        for (var i = 0; i < count; i++)
        {
            Game.RunFrame(delta);
        }
    }

    /// <summary>Runs whole frames covering at least <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds) => Frames((int)MathF.Ceiling((seconds / FrameTime) - 1e-3f));

    /// <summary>The calls heard while <paramref name="work"/> ran.</summary>
    public List<string> During(Action work)
    {
        var from = Calls.Count;
        work();
        return Calls.GetRange(from, Calls.Count - from);
    }

    public GameObject Object(string name, Transform? parent = null) => Game.CreateObject(name, parent);

    /// <summary>A new object with a probe labelled by the object's name.</summary>
    public Probe Probe(string name, Transform? parent = null) => Probe(Object(name, parent));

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
        var canvas = Object(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public RectTransform Node(Component parent, string name, Anchor anchor, Vector2 position, Vector2 size) =>
        Object(name, parent.Transform).AddComponent<RectTransform>().Set(anchor, position, size);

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

    public void PointerAt(Vector2 at, bool down = false)
    {
        Input.SetPointer(at, down);
        Frames(1);
    }

    /// <summary>Moves the pointer there, presses for a frame and lets go.</summary>
    public void Click(Vector2 at) => Drag(at, at);

    public void Click(Component widget) => Click(Center(widget));

    /// <summary>Presses at one point, holds while moving to another, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        PointerAt(from);
        PointerAt(from, down: true);
        PointerAt(to, down: true);
        PointerAt(to);
    }

    public static Vector2 Center(Component widget) => Rect(widget).Center;

    public static Rect Rect(Component widget) =>
        (widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{widget.Name} has no rectangle")).ScreenRect;

    /// <summary>Holds a key for one frame, then lets go for one.</summary>
    public void Press(Key key, Key? modifier = null)
    {
        if (modifier is { } m)
        {
            Input.SetKey(m, true);
        }

        Input.SetKey(key, true);
        Frames(1);
        Input.SetKey(key, false);
        if (modifier is { } held)
        {
            Input.SetKey(held, false);
        }

        Frames(1);
    }

    public void Press(GamepadButton button)
    {
        Input.SetButton(button, true);
        Frames(1);
        Input.SetButton(button, false);
        Frames(1);
    }

    /// <summary>Types the text in one frame, as a fast typist's burst arrives.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Input.AddTypedChar(c);
        }

        Frames(1);
    }
}
