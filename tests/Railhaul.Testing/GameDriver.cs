using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.UI;
using Xunit.Sdk;

namespace Railhaul.Testing;

/// <summary>
/// A game on a stepped clock at 60 frames a second, driven through the same input a backend fills: key, pad and
/// pointer presses, drags and typing, and lookups of objects, widgets and immediate-mode text by what they show.
/// </summary>
public class GameDriver
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Frames a key, pad button or pointer button stays down in a press. A window sees a key only while it is down
    /// when the window is polled, and a single frame can fall between polls, so every press is held this long.
    /// </summary>
    public const int PressFrames = 2;

    public GameDriver(Game game) => Game = game;

    public Game Game { get; }

    public InputState Input => Game.Input;

    public GameClock Clock => Game.Clock;

    public string? SceneName => Game.Scenes.ActiveScene?.Name;

    public void Frames(int count = 1, float delta = FrameTime)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame(delta);
        }
    }

    /// <summary>One frame of the game; a driver that keeps something else in step with the game adds it here.</summary>
    protected virtual void RunFrame(float delta) => Game.RunFrame(delta);

    /// <summary>Runs whole frames covering at least <paramref name="seconds"/> of game time.</summary>
    public void Step(float seconds) => Frames((int)MathF.Ceiling((seconds / FrameTime) - 1e-3f));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames && !condition(); i++)
        {
            RunFrame(FrameTime);
        }

        Assert.True(condition(), $"condition not reached within {maxSeconds} s");
    }

    /// <summary>Holds a key (with a modifier held around it, if given) for <see cref="PressFrames"/> frames, then lets go for one.</summary>
    public void Press(Key key, Key? modifier = null)
    {
        if (modifier is { } held)
        {
            Input.SetKey(held, true);
        }

        Input.SetKey(key, true);
        Frames(PressFrames);
        Input.SetKey(key, false);
        if (modifier is { } released)
        {
            Input.SetKey(released, false);
        }

        Frames(1);
    }

    /// <summary>Holds a pad button for <see cref="PressFrames"/> frames, then lets go for one.</summary>
    public void Press(GamepadButton button)
    {
        Input.SetButton(button, true);
        Frames(PressFrames);
        Input.SetButton(button, false);
        Frames(1);
    }

    /// <summary>Pushes a stick axis to <paramref name="value"/> for <see cref="PressFrames"/> frames, then lets it spring back for one.</summary>
    public void PushStick(GamepadAxis axis, float value)
    {
        Input.SetPadAxis(axis, value);
        Frames(PressFrames);
        Input.SetPadAxis(axis, 0f);
        Frames(1);
    }

    /// <summary>Types the text a character a frame, as a player types.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Input.AddTypedChar(c);
            Frames(1);
        }
    }

    /// <summary>Types the whole text in one frame, as a fast typist's burst arrives at a low frame rate.</summary>
    public void TypeBurst(string text)
    {
        foreach (var c in text)
        {
            Input.AddTypedChar(c);
        }

        Frames(1);
    }

    /// <summary>Moves the pointer there, with the left button down or up, for one frame.</summary>
    public void PointerAt(Vector2 at, bool down = false)
    {
        Input.SetPointer(at, left: down);
        Frames(1);
    }

    /// <summary>Moves the pointer there for a frame, holds the button for <see cref="PressFrames"/> frames and lets go.</summary>
    public void Click(Vector2 at)
    {
        PointerAt(at);
        for (var i = 0; i < PressFrames; i++)
        {
            PointerAt(at, down: true);
        }

        PointerAt(at);
    }

    public void Click(Component widget) => Click(Center(widget));

    /// <summary>Clicks the centre of the visible widget named <paramref name="name"/>.</summary>
    public void Click(string name) => Click(Widget(name).ScreenRect.Center);

    /// <summary>Presses at one point, holds while moving to another, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        PointerAt(from);
        PointerAt(from, down: true);
        PointerAt(to, down: true);
        PointerAt(to);
    }

    /// <summary>Drags across the visible widget named <paramref name="name"/> from its left edge to a fraction of its width.</summary>
    public void Drag(string name, float toFraction)
    {
        var rect = Widget(name).ScreenRect;
        var y = rect.Center.Y;
        Drag(new Vector2(rect.X + 1, y), new Vector2(rect.X + (rect.Width * toFraction), y));
    }

    /// <summary>The object of that name in the game, shown or hidden; fails when there is none.</summary>
    public GameObject Object(string name) =>
        Game.FindIncludingInactive(name) ?? throw new XunitException($"no object named \"{name}\" in scene {SceneName}");

    public T Get<T>(string name)
        where T : class =>
        Object(name).GetComponent<T>() ?? throw new XunitException($"\"{name}\" has no {typeof(T).Name}");

    public string Text(string name) => Get<Text>(name).Value;

    public bool IsShown(string name) => Game.FindIncludingInactive(name) is { ActiveInHierarchy: true };

    /// <summary>The rectangle of a visible widget as the player sees it, laid out by the last frame.</summary>
    public RectTransform Widget(string name)
    {
        var go = Object(name);
        Assert.True(go.ActiveInHierarchy, $"\"{name}\" is hidden");
        var rt = go.GetComponent<RectTransform>() ?? throw new XunitException($"\"{name}\" is not a UI object");
        if (rt.LaidOutFrame < Clock.FrameCount - 1)
        {
            // Shown by code since the last frame: let the layout place it, as the player would see it first.
            Frames(1);
        }

        Assert.True(rt.LaidOutFrame >= Clock.FrameCount - 1, $"\"{name}\" was not laid out in the last frame");
        return rt;
    }

    public static Vector2 Center(Component widget) => Rect(widget).Center;

    public static Rect Rect(Component widget) =>
        (widget.GetComponent<RectTransform>() ?? throw new XunitException($"{widget.Name} has no rectangle")).ScreenRect;

    /// <summary>True when some immediate-mode text reads exactly <paramref name="text"/> in the last frame.</summary>
    public bool Shows(string text) => Game.Gui.DrawList.ContainsText(text);

    /// <summary>Where the immediate-mode text <paramref name="text"/> was drawn in the last frame, or null.</summary>
    public Rect? FindGui(string text)
    {
        foreach (ref readonly var c in Game.Gui.DrawList.Items)
        {
            if (c.Kind == DrawKind.Text && c.Text == text)
            {
                return c.Rect;
            }
        }

        return null;
    }

    /// <summary>Where the immediate-mode text <paramref name="text"/> was drawn in the last frame; fails when it was not.</summary>
    public Rect GuiRect(string text) => FindGui(text) ?? throw new XunitException($"no \"{text}\" on screen");

    /// <summary>Clicks the immediate-mode button labelled <paramref name="text"/>.</summary>
    public void ClickGui(string text) => Click(GuiRect(text).Center);
}
