using System.Numerics;

namespace Railhaul.Platform.Input;

/// <summary>
/// Input of one frame. A backend (or a test) writes the current state before the frame; edges are the
/// difference to the previous frame, so a press must be held across a frame boundary to be seen.
/// </summary>
public sealed class InputState
{
    private const float StickDeadZone = 0.2f;
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    // Names only: Enum.TryParse would also take numbers ("12") and flag lists ("a,b").
    private static readonly Dictionary<string, Key> KeysByName = Enum.GetValues<Key>()
        .Where(static k => k != Key.None)
        .ToDictionary(static k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _pointer = new bool[3];
    private readonly bool[] _prevPointer = new bool[3];
    private readonly bool[] _pad = new bool[PadButtonCount];
    private readonly bool[] _prevPad = new bool[PadButtonCount];
    private readonly float[] _padAxes = new float[6];
    private readonly float[] _prevPadAxes = new float[6];
    private readonly char[] _typed = new char[64];
    private readonly bool[] _heldKeys = new bool[KeyCount];
    private readonly bool[] _heldPad = new bool[PadButtonCount];
    private readonly List<object> _backOwners = new();
    private int _typedCount;
    private Vector2 _prevPointerPosition;
    private bool _pointerSeen;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in screen pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    public bool GamepadConnected { get; private set; }

    public string GamepadName { get; private set; } = string.Empty;

    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardMouse;

    /// <summary>The game's named actions and what they are bound to, read against this state.</summary>
    public InputBindings Bindings { get; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    public InputState() => Bindings = new InputBindings(this);

    public bool GetKey(Key key) => _keys[(int)key] && !Hidden(key);

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key] && !Hidden(key);

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key] && !Hidden(key);

    /// <summary>Key by its lower-case name ("f9", "space", "a").</summary>
    public bool GetKeyDown(string name) => TryParseKey(name, out var key) && GetKeyDown(key);

    public bool GetPointer(PointerButton button) => _pointer[(int)button];

    public bool GetPointerDown(PointerButton button) => _pointer[(int)button] && !_prevPointer[(int)button];

    public bool GetPointerUp(PointerButton button) => !_pointer[(int)button] && _prevPointer[(int)button];

    public bool GetButton(GamepadButton button) => _pad[(int)button] && !Hidden(button);

    public bool GetButtonDown(GamepadButton button) => _pad[(int)button] && !_prevPad[(int)button] && !Hidden(button);

    public float GetPadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>
    /// Gives the back and pause presses (Escape and P; the pad's east, start and select buttons) to an overlay laid
    /// over the game, such as an ad: until it lets go, everyone else reads them as up, so the screen behind never
    /// hears them. The last owner to take them is the one that hears them.
    /// </summary>
    public void TakeBackKeys(object owner)
    {
        _backOwners.Remove(owner);
        _backOwners.Add(owner);
    }

    /// <summary>An overlay holds the back presses; bound actions read idle meanwhile.</summary>
    public bool OverlayUp => _backOwners.Count > 0;

    /// <summary>Lets go of the back presses; a press still held at that moment stays hidden until it is released.</summary>
    public void ReleaseBackKeys(object owner)
    {
        if (!_backOwners.Remove(owner))
        {
            return;
        }

        // The press that closed the overlay must not reach the screen behind it, nor the overlay below.
        foreach (var key in BackKeys)
        {
            _heldKeys[(int)key] |= _keys[(int)key];
        }

        foreach (var button in BackButtons)
        {
            _heldPad[(int)button] |= _pad[(int)button];
        }
    }

    /// <summary>Whether the top owner of the back presses got one this frame: Escape or the pad's east button.</summary>
    public bool BackPressedFor(object owner) =>
        _backOwners.Count > 0 && _backOwners[^1] == owner
        && ((_keys[(int)Key.Escape] && !_prevKeys[(int)Key.Escape] && !_heldKeys[(int)Key.Escape])
            || (_pad[(int)GamepadButton.East] && !_prevPad[(int)GamepadButton.East] && !_heldPad[(int)GamepadButton.East]));

    internal bool GetKeyPrevious(Key key) => _prevKeys[(int)key];

    internal bool GetButtonPrevious(GamepadButton button) => _prevPad[(int)button];

    internal float GetPadAxisPrevious(GamepadAxis axis) => _prevPadAxes[(int)axis];

    /// <summary>
    /// Named axes from -1 to 1: "Horizontal" and "Vertical" from arrows, WASD and the left stick;
    /// "Mouse X" and "Mouse Y" from pointer movement (pixels scaled by 0.1) and the right stick.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Combine(Digital(Key.Right, Key.D) - Digital(Key.Left, Key.A), GetPadAxis(GamepadAxis.LeftX)),
        "Vertical" => Combine(Digital(Key.Up, Key.W) - Digital(Key.Down, Key.S), -GetPadAxis(GamepadAxis.LeftY)),
        "Mouse X" => (PointerDelta.X * 0.1f) + DeadZone(GetPadAxis(GamepadAxis.RightX)),
        "Mouse Y" => (-PointerDelta.Y * 0.1f) - DeadZone(GetPadAxis(GamepadAxis.RightY)),
        _ => 0f,
    };

    public void SetKey(Key key, bool down)
    {
        if (down && !_keys[(int)key])
        {
            LastDevice = InputDevice.KeyboardMouse;
        }

        _keys[(int)key] = down;
        _heldKeys[(int)key] &= down;
    }

    public void SetPointer(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        if (_pointerSeen && (position != PointerPosition || left != _pointer[0]))
        {
            LastDevice = InputDevice.KeyboardMouse;
        }

        if (!_pointerSeen)
        {
            // The first position is where the pointer is, not a jump from the corner.
            _prevPointerPosition = position;
        }

        _pointerSeen = true;
        PointerPosition = position;
        _pointer[0] = left;
        _pointer[1] = right;
        _pointer[2] = middle;
    }

    public void SetWheel(float delta)
    {
        if (delta != 0f)
        {
            LastDevice = InputDevice.KeyboardMouse;
        }

        WheelDelta = delta;
    }

    public void SetGamepad(bool connected, string name = "")
    {
        GamepadConnected = connected;
        GamepadName = connected ? name : string.Empty;
        if (!connected)
        {
            Array.Clear(_pad);
            Array.Clear(_heldPad);
            Array.Clear(_padAxes);

            // With the pad gone, prompts go back to the keys the player can still press.
            LastDevice = InputDevice.KeyboardMouse;
        }
    }

    public void SetButton(GamepadButton button, bool down)
    {
        if (down && !_pad[(int)button])
        {
            LastDevice = InputDevice.Gamepad;
        }

        _pad[(int)button] = down;
        _heldPad[(int)button] &= down;
    }

    /// <summary>Sets a stick or trigger; pushing a stick past half travel makes the gamepad the last used device.</summary>
    public void SetPadAxis(GamepadAxis axis, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        // Sticks only (a trigger may read half-pressed before the pad first reports it), and only the push past half
        // travel, so a stick held still does not take the prompts back from the keyboard every frame.
        if (axis <= GamepadAxis.RightY && MathF.Abs(value) > 0.5f && MathF.Abs(_padAxes[(int)axis]) <= 0.5f)
        {
            LastDevice = InputDevice.Gamepad;
        }

        _padAxes[(int)axis] = value;
    }

    public void AddTypedChar(char c)
    {
        if (_typedCount < _typed.Length)
        {
            _typed[_typedCount++] = c;
        }
    }

    /// <summary>Called by the game at the end of a frame: the current state becomes the previous one.</summary>
    public void EndFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_pointer, _prevPointer, _pointer.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_padAxes, _prevPadAxes, _padAxes.Length);
        Bindings.EndFrame();
        _typedCount = 0;
        WheelDelta = 0f;
    }

    /// <summary>Called by the game at the start of a frame to derive the pointer movement.</summary>
    public void BeginFrame()
    {
        PointerDelta = PointerPosition - _prevPointerPosition;
        _prevPointerPosition = PointerPosition;
    }

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }

        return KeysByName.TryGetValue(name, out key);
    }

    private static readonly Key[] BackKeys = [Key.Escape, Key.P];
    private static readonly GamepadButton[] BackButtons = [GamepadButton.East, GamepadButton.Start, GamepadButton.Select];

    private bool Hidden(Key key) => _heldKeys[(int)key] || (_backOwners.Count > 0 && Array.IndexOf(BackKeys, key) >= 0);

    private bool Hidden(GamepadButton button) => _heldPad[(int)button] || (_backOwners.Count > 0 && Array.IndexOf(BackButtons, button) >= 0);

    private float Digital(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private static float Combine(float keys, float stick) => Math.Clamp(keys + DeadZone(stick), -1f, 1f);

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
