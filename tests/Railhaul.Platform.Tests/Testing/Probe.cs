using Railhaul.Platform.Engine;
using Railhaul.Platform.Gui;

namespace Railhaul.Platform.Tests.Testing;

/// <summary>
/// A component that writes every lifecycle call it gets as "label.Phase" into a shared list, and runs an
/// optional action in any phase, so a test can destroy, create or re-parent from inside the frame.
/// </summary>
public class Probe : Component
{
    private readonly Dictionary<string, Action> _actions = new();

    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "probe";

    /// <summary>Whether fixed steps are written down too; off by default, so frame logs stay readable.</summary>
    public bool RecordsFixedSteps { get; set; }

    /// <summary>Runs <paramref name="action"/> each time the phase is called, after the call is recorded.</summary>
    public Probe At(string phase, Action action)
    {
        _actions[phase] = action;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> the first time the phase is called only.</summary>
    public Probe Once(string phase, Action action)
    {
        var done = false;
        return At(phase, () =>
        {
            if (!done)
            {
                done = true;
                action();
            }
        });
    }

    /// <summary>A parameterless method to schedule by name.</summary>
    public void Ping() => Record(nameof(Ping));

    public void Pong() => Record(nameof(Pong));

    /// <summary>A method with the right name but a parameter, which the scheduler must not take.</summary>
    public void WithArgument(int value) => Record(nameof(WithArgument) + value);

    protected void Record(string phase)
    {
        Calls.Add($"{Label}.{phase}");
        if (_actions.TryGetValue(phase, out var action))
        {
            action();
        }
    }

    protected internal override void Awake() => Record(nameof(Awake));

    protected internal override void OnEnable() => Record(nameof(OnEnable));

    protected internal override void Start() => Record(nameof(Start));

    protected internal override void FixedUpdate()
    {
        if (RecordsFixedSteps)
        {
            Record(nameof(FixedUpdate));
        }
    }

    protected internal override void Update() => Record(nameof(Update));

    protected internal override void LateUpdate() => Record(nameof(LateUpdate));

    protected internal override void OnGui(ImmediateGui gui) => Record(nameof(OnGui));

    protected internal override void OnDisable() => Record(nameof(OnDisable));

    protected internal override void OnDestroy() => Record(nameof(OnDestroy));
}

/// <summary>A probe that only hears the wake and teardown calls, so frame logs stay short.</summary>
public sealed class QuietProbe : Component
{
    public List<string> Calls { get; set; } = new();

    public string Label { get; set; } = "quiet";

    protected internal override void Awake() => Calls.Add(Label + ".Awake");

    protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");

    protected internal override void Start() => Calls.Add(Label + ".Start");

    protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
}
