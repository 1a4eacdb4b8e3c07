namespace Railhaul.Platform.Input;

/// <summary>
/// Named actions bound to keys, gamepad buttons and stick or trigger directions. Bindings are written as tokens
/// ("Key:W", "Pad:South", "Axis:RightTrigger+", "Axis:LeftY-") so a settings file stays readable. The game defines
/// the actions and their defaults; queries read the owning <see cref="InputState"/> and allocate nothing.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Stick or trigger travel below this reads as rest.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Stick or trigger travel at which a direction counts as held, like a button.</summary>
    public const float PressThreshold = 0.5f;

    private static readonly string[] KeyTokens = Enum.GetValues<Key>().Select(static k => "Key:" + k).ToArray();
    private static readonly string[] ButtonTokens = Enum.GetValues<GamepadButton>().Select(static b => "Pad:" + b).ToArray();
    private static readonly string[] AxisTokens = Enum.GetValues<GamepadAxis>()
        .SelectMany(static a => new[] { "Axis:" + a + "+", "Axis:" + a + "-" })
        .ToArray();

    private readonly InputState _input;
    private bool _resumeAtFrameEnd;
    private readonly Dictionary<string, ActionEntry> _actions = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public InputBindings(InputState input) => _input = input;

    /// <summary>Raised after the player (or code) rebinds, unbinds or resets; not raised by <see cref="Import"/>.</summary>
    public event Action? Changed;

    /// <summary>Action names in the order they were defined.</summary>
    public IReadOnlyList<string> Actions => _order;

    /// <summary>Goes up on every change of any binding, including imports, so labels can refresh cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>While true every action reads idle, so a key pressed for a listening prompt drives nothing.</summary>
    public bool Suspended { get; private set; }

    // An overlay (an ad, the store's dialog) covers the whole game, so no action may reach what lies behind it.
    private bool Idle => Suspended || _input.OverlayUp;

    /// <summary>Makes every action read idle until <see cref="Resume"/>.</summary>
    public void Suspend()
    {
        Suspended = true;
        _resumeAtFrameEnd = false;
    }

    /// <summary>
    /// Ends a suspension at the end of the frame, so the press that closed the prompt is not also seen as an action
    /// by whatever runs after it in the same frame.
    /// </summary>
    public void Resume() => _resumeAtFrameEnd = Suspended;

    private enum Kind
    {
        Key,
        Button,
        Axis,
    }

    /// <summary>Adds an action (or replaces one with the same name) bound to its defaults; bad default tokens are skipped.</summary>
    public void Define(string action, string displayName, params string[] defaults)
    {
        var parsed = new List<Binding>();
        foreach (var token in defaults)
        {
            if (TryParse(token, out var binding) && !parsed.Contains(binding))
            {
                parsed.Add(binding);
            }
        }

        if (!_actions.ContainsKey(action))
        {
            _order.Add(action);
        }

        var entry = new ActionEntry(action, displayName, parsed.ToArray());
        entry.Set(parsed);
        _actions[action] = entry;
        Version++;
    }

    public bool IsDefined(string action) => _actions.ContainsKey(action);

    /// <summary>The name shown to the player; the action's own name if it is not defined.</summary>
    public string DisplayName(string action) => _actions.TryGetValue(action, out var entry) ? entry.DisplayName : action;

    /// <summary>The action's current tokens in order; empty for an unknown action.</summary>
    public IReadOnlyList<string> Tokens(string action) => _actions.TryGetValue(action, out var entry) ? entry.Tokens : [];

    public IReadOnlyList<string> DefaultTokens(string action) =>
        _actions.TryGetValue(action, out var entry) ? entry.Defaults.Select(static b => b.Token).ToArray() : [];

    /// <summary>True while any binding of the action is down (a stick or trigger past half travel).</summary>
    public bool Held(string action)
    {
        if (Idle || !_actions.TryGetValue(action, out var entry))
        {
            return false;
        }

        foreach (var binding in entry.Bindings)
        {
            if (IsHeld(binding, previous: false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True on the frame a binding of the action goes down while none of them was down before.</summary>
    public bool Pressed(string action)
    {
        if (Idle || !_actions.TryGetValue(action, out var entry))
        {
            return false;
        }

        var now = false;
        foreach (var binding in entry.Bindings)
        {
            if (IsHeld(binding, previous: true))
            {
                return false;
            }

            now |= IsHeld(binding, previous: false);
        }

        return now;
    }

    /// <summary>How far the action is pushed, 0 to 1: keys and buttons read 1, sticks and triggers their travel past the dead zone.</summary>
    public float Value(string action)
    {
        if (Idle || !_actions.TryGetValue(action, out var entry))
        {
            return 0f;
        }

        var best = 0f;
        foreach (var binding in entry.Bindings)
        {
            best = MathF.Max(best, ValueOf(binding));
            if (best >= 1f)
            {
                break;
            }
        }

        return best;
    }

    /// <summary>Other actions that already use <paramref name="token"/>; nothing changes.</summary>
    public IReadOnlyList<BindingConflict> Conflicts(string action, string token)
    {
        if (!TryParse(token, out var binding))
        {
            return [];
        }

        var found = new List<BindingConflict>();
        foreach (var name in _order)
        {
            var other = _actions[name];
            if (name != action && other.Bindings.Contains(binding))
            {
                found.Add(new BindingConflict(name, other.DisplayName, binding.Token));
            }
        }

        return found;
    }

    /// <summary>
    /// Puts <paramref name="token"/> into the action's slot (a slot past the end adds it). Another action that used the
    /// token takes the replaced binding in its place (or loses the token if the slot was empty); those actions are
    /// returned. An unknown action, a negative slot or a bad token changes nothing.
    /// </summary>
    public IReadOnlyList<BindingConflict> Rebind(string action, int slot, string token)
    {
        if (slot < 0 || !_actions.TryGetValue(action, out var entry) || !TryParse(token, out var binding))
        {
            return [];
        }

        var list = entry.Bindings.ToList();
        Binding? replaced = slot < list.Count ? list[slot] : null;
        if (replaced == binding)
        {
            return [];
        }

        var conflicts = new List<BindingConflict>();
        foreach (var name in _order)
        {
            var other = _actions[name];
            var at = other.Bindings.IndexOf(binding);
            if (name == action || at < 0)
            {
                continue;
            }

            var theirs = other.Bindings.ToList();
            if (replaced is { } giveBack && !theirs.Contains(giveBack))
            {
                theirs[at] = giveBack;
            }
            else
            {
                theirs.RemoveAt(at);
            }

            other.Set(theirs);
            conflicts.Add(new BindingConflict(name, other.DisplayName, binding.Token));
        }

        // The token may already sit in another slot of this action: the two slots trade places.
        var own = list.IndexOf(binding);
        if (own >= 0)
        {
            if (replaced is { } swap)
            {
                list[own] = swap;
            }
            else
            {
                list.RemoveAt(own);
            }
        }

        if (slot < list.Count && replaced is not null)
        {
            list[slot] = binding;
        }
        else
        {
            list.Add(binding);
        }

        entry.Set(list);
        Touch();
        return conflicts;
    }

    /// <summary>Removes the binding in the slot; false if there was none.</summary>
    public bool Unbind(string action, int slot)
    {
        if (!_actions.TryGetValue(action, out var entry) || slot < 0 || slot >= entry.Bindings.Count)
        {
            return false;
        }

        var list = entry.Bindings.ToList();
        list.RemoveAt(slot);
        entry.Set(list);
        Touch();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var entry in _actions.Values)
        {
            entry.Set(entry.Defaults);
        }

        Touch();
    }

    /// <summary>Every action's current tokens, for the settings file.</summary>
    public IReadOnlyDictionary<string, string[]> Export()
    {
        var saved = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var name in _order)
        {
            saved[name] = _actions[name].Tokens.ToArray();
        }

        return saved;
    }

    /// <summary>
    /// Starts from the defaults and applies saved bindings. Unknown actions and unreadable tokens are skipped and
    /// described in the returned lines; an action whose saved tokens are all unreadable keeps its defaults, and an
    /// empty saved list leaves it unbound.
    /// </summary>
    public IReadOnlyList<string> Import(IReadOnlyDictionary<string, string[]>? saved)
    {
        var problems = new List<string>();
        foreach (var entry in _actions.Values)
        {
            entry.Set(entry.Defaults);
        }

        foreach (var (name, tokens) in saved ?? new Dictionary<string, string[]>())
        {
            if (!_actions.TryGetValue(name, out var entry))
            {
                problems.Add($"unknown action \"{name}\" ignored");
                continue;
            }

            var parsed = new List<Binding>();
            foreach (var token in tokens ?? [])
            {
                if (!TryParse(token, out var binding))
                {
                    problems.Add($"{name}: unreadable binding \"{token}\" ignored");
                }
                else if (!parsed.Contains(binding))
                {
                    parsed.Add(binding);
                }
            }

            if (parsed.Count > 0 || tokens is null or { Length: 0 })
            {
                entry.Set(parsed);
            }
        }

        Version++;
        return problems;
    }

    /// <summary>The token in its written form ("key:w" becomes "Key:W"); false if it names nothing.</summary>
    public static bool TryNormalize(string? token, out string normalized)
    {
        normalized = TryParse(token, out var binding) ? binding.Token : string.Empty;
        return normalized.Length > 0;
    }

    /// <summary>Which device a token belongs to; null if it is unreadable.</summary>
    public static InputDevice? DeviceOf(string? token) =>
        TryParse(token, out var binding) ? binding.Kind == Kind.Key ? InputDevice.KeyboardMouse : InputDevice.Gamepad : null;

    public static string TokenOf(Key key) => KeyTokens[(int)key];

    public static string TokenOf(GamepadButton button) => ButtonTokens[(int)button];

    /// <summary>Token of a stick or trigger direction: <paramref name="positive"/> is right, down or pulled.</summary>
    public static string TokenOf(GamepadAxis axis, bool positive) => AxisTokens[((int)axis * 2) + (positive ? 0 : 1)];

    /// <summary>
    /// The first binding of the device that went down this frame, for a listening prompt: a key, or a pad button or a
    /// stick or trigger direction pushed past half travel.
    /// </summary>
    public static bool TryListen(InputState input, InputDevice device, out string token)
    {
        if (device == InputDevice.KeyboardMouse)
        {
            for (var k = 1; k < KeyTokens.Length; k++)
            {
                if (input.GetKeyDown((Key)k))
                {
                    token = KeyTokens[k];
                    return true;
                }
            }
        }
        else
        {
            for (var b = 0; b < ButtonTokens.Length; b++)
            {
                if (input.GetButtonDown((GamepadButton)b))
                {
                    token = ButtonTokens[b];
                    return true;
                }
            }

            for (var a = 0; a < AxisTokens.Length / 2; a++)
            {
                var now = input.GetPadAxis((GamepadAxis)a);
                var before = input.GetPadAxisPrevious((GamepadAxis)a);
                if (MathF.Abs(now) >= PressThreshold && MathF.Abs(before) < PressThreshold)
                {
                    token = AxisTokens[(a * 2) + (now > 0 ? 0 : 1)];
                    return true;
                }
            }
        }

        token = string.Empty;
        return false;
    }

    /// <summary>Called by the input state when a frame ends.</summary>
    internal void EndFrame()
    {
        if (_resumeAtFrameEnd)
        {
            Suspended = false;
            _resumeAtFrameEnd = false;
        }
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
    }

    private bool IsHeld(Binding binding, bool previous) => binding.Kind switch
    {
        Kind.Key => previous ? _input.GetKeyPrevious((Key)binding.Code) : _input.GetKey((Key)binding.Code),
        Kind.Button => previous ? _input.GetButtonPrevious((GamepadButton)binding.Code) : _input.GetButton((GamepadButton)binding.Code),
        _ => binding.Sign * (previous ? _input.GetPadAxisPrevious((GamepadAxis)binding.Code) : _input.GetPadAxis((GamepadAxis)binding.Code)) >= PressThreshold,
    };

    private float ValueOf(Binding binding)
    {
        if (binding.Kind != Kind.Axis)
        {
            return IsHeld(binding, previous: false) ? 1f : 0f;
        }

        var travel = binding.Sign * _input.GetPadAxis((GamepadAxis)binding.Code);
        return travel < DeadZone ? 0f : MathF.Min(travel, 1f);
    }

    private static bool TryParse(string? token, out Binding binding)
    {
        binding = default;
        var colon = token?.IndexOf(':') ?? -1;
        if (token is null || colon < 0)
        {
            return false;
        }

        var kind = token.AsSpan(0, colon).Trim();
        var name = token.AsSpan(colon + 1).Trim();
        if (kind.Equals("Key", StringComparison.OrdinalIgnoreCase))
        {
            if (TryName<Key>(name, out var key) && key != Key.None)
            {
                binding = new Binding(Kind.Key, (int)key, 1, KeyTokens[(int)key]);
                return true;
            }
        }
        else if (kind.Equals("Pad", StringComparison.OrdinalIgnoreCase))
        {
            if (TryName<GamepadButton>(name, out var button))
            {
                binding = new Binding(Kind.Button, (int)button, 1, ButtonTokens[(int)button]);
                return true;
            }
        }
        else if (kind.Equals("Axis", StringComparison.OrdinalIgnoreCase) && name.Length > 1 && name[^1] is '+' or '-')
        {
            if (TryName<GamepadAxis>(name[..^1], out var axis))
            {
                var positive = name[^1] == '+';
                binding = new Binding(Kind.Axis, (int)axis, positive ? 1 : -1, TokenOf(axis, positive));
                return true;
            }
        }

        return false;
    }

    // Names only: Enum.TryParse would also accept numbers and comma lists.
    private static bool TryName<T>(ReadOnlySpan<char> name, out T value)
        where T : struct, Enum
    {
        foreach (var candidate in Enum.GetValues<T>())
        {
            if (name.Equals(candidate.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                value = candidate;
                return true;
            }
        }

        value = default;
        return false;
    }

    private readonly record struct Binding(Kind Kind, int Code, int Sign, string Token);

    private sealed class ActionEntry(string name, string displayName, Binding[] defaults)
    {
        private readonly List<Binding> _bindings = new();
        private readonly List<string> _tokens = new();

        public string Name { get; } = name;

        public string DisplayName { get; } = displayName;

        public Binding[] Defaults { get; } = defaults;

        // The list itself, not an interface, so queries walk it without allocating an enumerator.
        public List<Binding> Bindings => _bindings;

        public IReadOnlyList<string> Tokens => _tokens;

        public void Set(IEnumerable<Binding> bindings)
        {
            var copy = bindings.ToList();
            _bindings.Clear();
            _bindings.AddRange(copy);
            _tokens.Clear();
            _tokens.AddRange(copy.Select(static b => b.Token));
        }
    }
}
