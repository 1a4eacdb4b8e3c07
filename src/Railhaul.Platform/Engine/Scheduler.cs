/*
 * Runs a game's timed calls and routines on the scaled and unscaled clock. Invoke and InvokeAfter
 * add entries to one list; StartRoutine adds to another and runs the routine up to its first wait.
 * Run then goes through both, calls first. Cancelling and stopping only set a mark, so a callback
 * may do either while a list is being walked. Marked entries leave at the end of Run, where spent
 * invocations go to the spare stack for Add to reuse.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Railhaul.Platform.Services;

namespace Railhaul.Platform.Engine;

/// <summary>
/// Delayed and repeating calls by method name, routines and delayed destruction, all on the game clock.
/// Method names are resolved to delegates once per type and name, never per call.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Static, so every scheduler shares it; the delegates take the component as an argument and
    /// hold none. A null value records a name that resolved to nothing, so a miss is remembered
    /// too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> MethodCache = new();

    private readonly GameClock _clock;
    private readonly IDebugLog _log;
    // Room and spares for the calls a level has pending at once, so the first ones mid-drive make nothing.
    private const int Prepared = 16;

    private readonly List<Invocation> _invocations = new(Prepared);
    private readonly Stack<Invocation> _spare = new(Prepared);
    private readonly List<Routine> _routines = new();
    private bool _needsCompaction;

    internal Scheduler(GameClock clock, IDebugLog log)
    {
        _clock = clock;
        _log = log;
        for (var i = 0; i < Prepared; i++)
        {
            _spare.Push(new Invocation());
        }
    }

    internal int PendingInvocations => _invocations.Count;

    internal int RunningRoutines => _routines.Count;

    /// <summary>
    /// Only existence is checked, so a component on an inactive object can be scheduled too, unlike
    /// a routine. An interval of 0 or less makes a single call.
    /// </summary>
    internal void Invoke(Component owner, string methodName, float delay, float interval)
    {
        if (!owner.Exists)
        {
            return;
        }

        var action = Resolve(owner.GetType(), methodName);
        if (action is null)
        {
            _log.Log($"Invoke: {owner.GetType().Name} has no parameterless method named \"{methodName}\"");
            return;
        }

        Add(owner, methodName, action, null, delay, interval);
    }

    /// <summary>
    /// CancelInvoke with a method name and IsInvoking both skip this call, because Direct is set;
    /// CancelInvoke with null still cancels it. The interval of -1 makes it run once.
    /// </summary>
    internal void InvokeAfter(Component owner, Action action, float delay) => Add(owner, string.Empty, null, action, delay, -1f);

    // Spent invocations are kept for the next, so a call scheduled mid-drive makes nothing.
    private void Add(Component owner, string name, Action<Component>? action, Action? direct, float delay, float interval)
    {
        // A spare still carries its last name, due time, interval and Cancelled mark, so every
        // field must be set again here.
        var inv = _spare.Count > 0 ? _spare.Pop() : new Invocation();
        inv.Owner = owner;
        inv.Name = name;
        inv.Action = action;
        inv.Direct = direct;
        // A negative delay counts as 0: at time 5, delays of -2 and 0 both give 5, and a delay of
        // 1.5 gives 6.5.
        inv.Due = _clock.TimeAsDouble + Math.Max(0f, delay);
        inv.Interval = interval;
        inv.Cancelled = false;
        _invocations.Add(inv);
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        foreach (var inv in _invocations)
        {
            if (inv.Owner == owner && !inv.Cancelled && (methodName is null || (inv.Direct is null && inv.Name == methodName)))
            {
                inv.Cancelled = true;
                _needsCompaction = true;
            }
        }
    }

    internal bool IsInvoking(Component owner, string methodName)
    {
        foreach (var inv in _invocations)
        {
            if (inv.Owner == owner && !inv.Cancelled && inv.Direct is null && inv.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.Exists || !owner.GameObject.ActiveInHierarchy)
        {
            _log.Log($"StartRoutine: {owner.GetType().Name} on \"{owner.Name}\" is {(owner.Exists ? "inactive" : "destroyed")}; the routine does not run");
            routine.IsRunning = false;
            return routine;
        }

        // Listed first, so a StopRoutines call made inside the first step finds it. That step runs
        // before this method returns, so the handle may already be finished.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Only marks the routine; taking it out of the list here would break the foreach in
    /// StopRoutines and the index loop in Run.
    /// </summary>
    internal void StopRoutine(Routine routine)
    {
        if (routine.IsRunning)
        {
            routine.IsRunning = false;
            _needsCompaction = true;
        }
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                StopRoutine(r);
            }
        }
    }

    internal void StopRoutines(GameObject owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.GameObject == owner)
            {
                StopRoutine(r);
            }
        }
    }

    /// <summary>Drops everything owned by a destroyed component, so it never hears a late call.</summary>
    internal void Forget(Component owner)
    {
        foreach (var inv in _invocations)
        {
            if (inv.Owner == owner)
            {
                inv.Cancelled = true;
                _needsCompaction = true;
            }
        }

        StopRoutines(owner);
    }

    /// <summary>Runs the invocations that are due and steps the routines whose waits have ended.</summary>
    internal void Run()
    {
        var now = _clock.TimeAsDouble;
        // Calls added by a callback land past this count and wait for the next Run, so one that
        // reschedules itself with delay 0 cannot loop here. Due calls run in the order they were
        // added, not by due time.
        var count = _invocations.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = _invocations[i];
            if (inv.Cancelled || inv.Due > now)
            {
                continue;
            }

            if (!inv.Owner.Exists)
            {
                inv.Cancelled = true;
                _needsCompaction = true;
                continue;
            }

            // A call due at 1.0 with interval 0.5 that runs at 1.1 is next due at 1.5, not 1.6.
            if (inv.Interval > 0f)
            {
                // Adding keeps the cadence exact; an interval shorter than a frame catches up one call a frame.
                inv.Due += inv.Interval;
            }
            else
            {
                // Marked before the call, so IsInvoking inside it no longer finds this entry and
                // the method can schedule itself again.
                inv.Cancelled = true;
                _needsCompaction = true;
            }

            if (inv.Direct is not null)
            {
                inv.Direct();
            }
            else
            {
                inv.Action!(inv.Owner);
            }
        }

        // Counted after the calls above, so routines they started are included; those have had
        // their first step, and ResumeFrame holds them back until the next frame.
        count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                continue;
            }

            if (!routine.Owner.Exists)
            {
                StopRoutine(routine);
                continue;
            }

            if (IsWaiting(routine))
            {
                continue;
            }

            Advance(routine);
        }

        // Both lists share this flag. Compaction waits until both loops are over, since removing
        // earlier would shift the indices and could hand an entry still being visited back to Add.
        if (_needsCompaction)
        {
            Compact();
            _routines.RemoveAll(static r => !r.IsRunning);
            _needsCompaction = false;
        }
    }

    private void Compact()
    {
        // Closes gaps in place and keeps the order: with A, cancelled B and C, the loop leaves A
        // and C in slots 0 and 1, and the tail from slot 2 is cut.
        var kept = 0;
        for (var i = 0; i < _invocations.Count; i++)
        {
            var inv = _invocations[i];
            if (inv.Cancelled)
            {
                // Let go of the owner and the calls, so a spare keeps no destroyed component alive.
                inv.Owner = null!;
                inv.Action = null;
                inv.Direct = null;
                _spare.Push(inv);
            }
            else
            {
                _invocations[kept++] = inv;
            }
        }

        _invocations.RemoveRange(kept, _invocations.Count - kept);
    }

    private bool IsWaiting(Routine r)
    {
        // Times already passed need no reset: neither clock runs backwards, so an old ResumeScaled
        // stays in the past while a newer wait is checked.
        if (r.ResumeFrame > _clock.FrameCount || r.ResumeScaled > _clock.TimeAsDouble || r.ResumeUnscaled > _clock.UnscaledTimeAsDouble)
        {
            return true;
        }

        if (r.Condition is { KeepWaiting: true })
        {
            return true;
        }

        r.Condition = null;
        return false;
    }

    private void Advance(Routine r)
    {
        // Loops until a wait is reached: starting a nested enumerator, or finishing one and
        // returning to its parent, goes straight on within the same frame.
        while (r.IsRunning && r.Stack.Count > 0)
        {
            // A step may destroy the routine's own object; nothing of the routine runs after that.
            if (!r.Owner.Exists)
            {
                StopRoutine(r);
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _log.Log($"Routine of {r.Owner.GetType().Name} on \"{r.Owner.Name}\" failed: {e}");
                StopRoutine(r);
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            // Waits count from now; the next frame is the earliest a routine resumes.
            r.ResumeFrame = _clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.ResumeScaled = _clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.ResumeUnscaled = _clock.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForFrames w:
                    // Yielding 3 in frame 10 resumes in frame 13 at the earliest; 0 or less counts
                    // as 1, so the routine still gives up the frame.
                    r.ResumeFrame = _clock.FrameCount + Math.Max(1, w.Frames);
                    return;
                case IWaitCondition c:
                    r.Condition = c;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }

        if (r.Stack.Count == 0)
        {
            StopRoutine(r);
        }
    }

    private static Action<Component>? Resolve(Type type, string name) =>
        MethodCache.GetOrAdd((type, name), static key =>
        {
            // Reflection hides a base class's private methods from a subclass, so walk up by hand; the most derived wins.
            MethodInfo? method = null;
            for (var t = key.Item1; method is null && t is not null && t != typeof(object); t = t.BaseType)
            {
                method = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            }

            // The search ends at the first match, so a subclass method that returns a value gives
            // null even if a base class has a void one of that name.
            if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
            {
                return null;
            }

            var make = typeof(Scheduler).GetMethod(nameof(MakeCaller), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(method.DeclaringType!);
            return (Action<Component>)make.Invoke(null, new object[] { method })!;
        });

    private static Action<Component> MakeCaller<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        // The cast holds because Resolve found the method on the component's own type or one of
        // its bases.
        return c => call((T)c);
    }

    /// <summary>
    /// One scheduled call, with either Action or Direct set while it is pending; Due is in scaled
    /// seconds.
    /// </summary>
    private sealed class Invocation
    {
        public Component Owner = null!;
        public string Name = string.Empty;
        public Action<Component>? Action;
        public Action? Direct;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }
}
