using System.Collections;

namespace Railhaul.Platform.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The game calls the lifecycle hooks that a subclass overrides;
/// scheduled calls and routines belong to the component and end with it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    public Game Game => GameObject.Game;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True from the start of its teardown at the end of the step; <see cref="Exists"/> turns false earlier, at the destroy call.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>False from the moment it or its object is destroyed; the check a caller makes before using a stored reference.</summary>
    public bool Exists => !IsDestroyed && !Dying && !GameObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Game.OnEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Exists && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    /// <summary>The overlap notifications this component's type overrides, looked up by the physics world on first need.</summary>
    internal Physics.TriggerHooks TriggerHooks { get; set; }

    /// <summary>Destroyed on its own and waiting for the end of the step to be torn down.</summary>
    internal bool Dying { get; set; }

    internal bool Started { get; set; }

    internal bool EnableNotified { get; set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Game.Scheduler.Invoke(this, methodName, delay, -1f);

    /// <summary>
    /// Calls <paramref name="call"/> after <paramref name="delay"/> scaled seconds; <see cref="CancelInvoke()"/> and this
    /// component's destruction cancel it. Keep the delegate in a field: one made at each call is garbage.
    /// </summary>
    public void Invoke(Action call, float delay) => Game.Scheduler.InvokeAfter(this, call, delay);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="interval"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) => Game.Scheduler.Invoke(this, methodName, delay, interval);

    public void CancelInvoke() => Game.Scheduler.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => Game.Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Game.Scheduler.IsInvoking(this, methodName);

    /// <summary>Runs a routine to its first wait at once, then continues it from the frame loop.</summary>
    public Routine StartRoutine(IEnumerator routine) => Game.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Game.Scheduler.StopRoutine(routine);
        }
    }

    public void StopAllRoutines() => Game.Scheduler.StopRoutines(this);

    public void Destroy(GameObject target, float delay = 0f) => Game.Destroy(target, delay);

    public void Destroy(Component target) => Game.Destroy(target);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>When the object first becomes active, before any Start in the same scene.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Immediate-mode GUI pass, once per frame after LateUpdate.</summary>
    protected internal virtual void OnGui(Gui.ImmediateGui gui)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>In a fixed step, a collider of this object began to overlap <paramref name="other"/>, one of the two being a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    /// <summary>In every later fixed step while the overlap with <paramref name="other"/> goes on.</summary>
    protected internal virtual void OnTriggerStay(Physics.Collider other)
    {
    }

    /// <summary>The overlap with <paramref name="other"/> ended, or the other collider was switched off or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The app went to the background (<paramref name="paused"/> true: the window lost the focus) or came back.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }
}
