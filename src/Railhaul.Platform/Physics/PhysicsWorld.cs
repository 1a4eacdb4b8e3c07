using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Physics;

/// <summary>
/// The colliders of one game and the overlaps between them. At the end of every fixed step it tests the pairs with a
/// trigger in it whose shapes are near (a grid finds those, so the cost follows the contacts, not the pairs) and tells the components of both objects that an overlap began, goes on or ended. Pairs are tested and
/// reported in the order their colliders were switched on, so a run repeats exactly; a steady step allocates nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly ConditionalWeakTable<Game, PhysicsWorld> Worlds = new();

    private readonly List<Collider> _colliders = new();
    private readonly BroadPhase _broadPhase = new();
    private readonly Dictionary<Type, TriggerHooks> _hooks = new();
    private readonly List<Collider> _fresh = new();

    // Room for the contacts of a busy level, so a train meeting more zones than before grows nothing.
    private List<Contact> _previous = new(64);
    private List<Contact> _current = new(64);
    private long _nextOrder;
    private bool _hasRemovals;

    private PhysicsWorld()
    {
    }

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count - (_hasRemovals ? _colliders.Count(static c => !c.Registered) : 0);

    /// <summary>Overlapping pairs found in the last step.</summary>
    public int ContactCount => _previous.Count;

    /// <summary>Tests every pair instead of asking the grid: the slow reference the grid must agree with.</summary>
    internal bool TestsEveryPair { get; set; }

    /// <summary>The world of <paramref name="game"/>, made and hooked into its fixed step the first time it is asked for.</summary>
    public static PhysicsWorld For(Game game) => Worlds.GetValue(game, static g =>
    {
        var world = new PhysicsWorld();
        g.AddFixedStepHook(world.Step);
        return world;
    });

    internal void Add(Collider collider)
    {
        if (collider.Registered)
        {
            return;
        }

        // A fresh order puts it last, so the list stays sorted and its old pairs end while its new ones begin.
        collider.Registered = true;
        collider.Order = ++_nextOrder;
        _colliders.Remove(collider);
        _colliders.Add(collider);
        _fresh.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.Registered)
        {
            collider.Registered = false;
            _hasRemovals = true;
        }
    }

    /// <summary>One round of tests and notifications; the game runs it after each step's FixedUpdate.</summary>
    public void Step()
    {
        if (_hasRemovals)
        {
            DropRemoved();
            _hasRemovals = false;
        }

        // Who listens on a new collider's object is learned now, as the level opens, not at its first contact.
        foreach (var collider in _fresh)
        {
            if (collider.Registered && collider.Exists)
            {
                LearnHooks(collider);
            }
        }

        _fresh.Clear();
        var colliders = _colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].Refresh();
        }

        _current.Clear();
        if (TestsEveryPair)
        {
            FindEveryPair(colliders);
        }
        else
        {
            FindNeighbours(colliders);
        }

        Report();
        (_previous, _current) = (_current, _previous);
    }

    // Only the pairs the grid gives get the exact test; sorted by index, they come out in the every-pair order.
    private void FindNeighbours(List<Collider> colliders)
    {
        _broadPhase.Find(colliders);
        var pairs = _broadPhase.Pairs;
        var kept = 0;
        foreach (var key in pairs)
        {
            var (i, j) = BroadPhase.Indices(key);
            if (colliders[i].GameObject != colliders[j].GameObject && !Ignored(colliders[i], colliders[j]) && Overlap.Test(colliders[i], colliders[j]))
            {
                pairs[kept++] = key;
            }
        }

        var found = pairs[..kept];
        found.Sort();
        foreach (var key in found)
        {
            var (i, j) = BroadPhase.Indices(key);
            _current.Add(new Contact(colliders[i], colliders[j], colliders[i].Order, colliders[j].Order));
        }
    }

    private void FindEveryPair(List<Collider> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if ((a.IsTrigger || b.IsTrigger) && a.GameObject != b.GameObject && !Ignored(a, b) && BroadPhase.Touch(a.Bounds, b.Bounds) && Overlap.Test(a, b))
                {
                    _current.Add(new Contact(a, b, a.Order, b.Order));
                }
            }
        }
    }

    /// <summary>
    /// The nearest box collider hit by the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> within <paramref name="maxDistance"/>; a ray starting inside a box hits it at 0.
    /// Triggers are skipped unless <paramref name="triggers"/> is set, and so is every collider on
    /// <paramref name="ignore"/> or below it (the caster's own body).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool triggers = false, Transform? ignore = null)
    {
        hit = default;
        var length = direction.Length();
        if (length <= 0f || !float.IsFinite(length))
        {
            return false;
        }

        direction /= length;
        var best = maxDistance;
        BoxCollider? found = null;
        foreach (var collider in _colliders)
        {
            if (collider is not BoxCollider box || !box.Registered || !box.Exists || (box.IsTrigger && !triggers) || (ignore is not null && box.Transform.IsChildOf(ignore)))
            {
                continue;
            }

            box.Refresh();
            if (RayBox(origin, direction, box, out var t) && t <= best)
            {
                best = t;
                found = box;
            }
        }

        if (found is null)
        {
            return false;
        }

        hit = new RaycastHit(found, origin + (direction * best), best);
        return true;
    }

    // Slabs along the box's own axes.
    private static bool RayBox(Vector3 origin, Vector3 direction, BoxCollider box, out float t)
    {
        var d = origin - box.WorldCenter;
        var near = 0f;
        var far = float.MaxValue;
        t = 0f;
        Span<Vector3> axes = [box.AxisX, box.AxisY, box.AxisZ];
        Span<float> halves = [box.HalfExtents.X, box.HalfExtents.Y, box.HalfExtents.Z];
        for (var i = 0; i < 3; i++)
        {
            var o = Vector3.Dot(d, axes[i]);
            var v = Vector3.Dot(direction, axes[i]);
            if (MathF.Abs(v) < 1e-8f)
            {
                if (MathF.Abs(o) > halves[i])
                {
                    return false;
                }

                continue;
            }

            var t1 = (-halves[i] - o) / v;
            var t2 = (halves[i] - o) / v;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        t = near;
        return true;
    }

    // Both lists are sorted by the pair's orders, so one walk finds what began, went on and ended.
    private void Report()
    {
        var before = _previous;
        var now = _current;
        int p = 0, c = 0;
        while (p < before.Count || c < now.Count)
        {
            var order = p >= before.Count ? 1 : c >= now.Count ? -1 : before[p].CompareTo(now[c]);
            if (order == 0)
            {
                Notify(now[c], TriggerHooks.Stay);
                p++;
                c++;
            }
            else if (order < 0)
            {
                Notify(before[p], TriggerHooks.Exit);
                p++;
            }
            else
            {
                Notify(now[c], TriggerHooks.Enter);
                c++;
            }
        }
    }

    private void Notify(Contact contact, TriggerHooks phase)
    {
        Tell(contact.A, contact.B, phase);
        Tell(contact.B, contact.A, phase);
    }

    // A side switched off or destroyed meanwhile hears nothing; the other side still hears the end. Components that do
    // not override the notification are passed over without a call: most steady contacts have no one listening.
    private void Tell(Collider self, Collider other, TriggerHooks phase)
    {
        if (!self.Registered || !self.Exists)
        {
            return;
        }

        var go = self.GameObject;
        LearnHooks(self);
        if ((self.ObjectHooks & phase) == 0)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((HooksOf(c) & phase) == 0 || !c.Awoken || !c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (phase)
            {
                case TriggerHooks.Enter:
                    c.OnTriggerEnter(other);
                    break;
                case TriggerHooks.Stay:
                    c.OnTriggerStay(other);
                    break;
                default:
                    c.OnTriggerExit(other);
                    break;
            }
        }
    }

    // By hand rather than RemoveAll, whose predicate is made at its first use: the first zone switched off mid-drive.
    private void DropRemoved()
    {
        var kept = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].Registered)
            {
                _colliders[kept++] = _colliders[i];
            }
        }

        _colliders.RemoveRange(kept, _colliders.Count - kept);
    }

    private void LearnHooks(Collider self)
    {
        var go = self.GameObject;
        if (self.HooksVersion == go.ComponentsVersion)
        {
            return;
        }

        self.ObjectHooks = TriggerHooks.None;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            self.ObjectHooks |= HooksOf(components[i]);
        }

        self.HooksVersion = go.ComponentsVersion;
    }

    // A collider may ignore a tag: pairs that mean nothing (follower with follower) are never tested.
    private static bool Ignored(Collider a, Collider b) =>
        (a.Ignores is not null && a.Ignores == b.Tag) || (b.Ignores is not null && b.Ignores == a.Tag);

    private TriggerHooks HooksOf(Component component)
    {
        if (component.TriggerHooks != TriggerHooks.None)
        {
            return component.TriggerHooks;
        }

        var type = component.GetType();
        if (!_hooks.TryGetValue(type, out var hooks))
        {
            hooks = TriggerHooks.Known
                | (Overrides(type, nameof(Component.OnTriggerEnter)) ? TriggerHooks.Enter : TriggerHooks.None)
                | (Overrides(type, nameof(Component.OnTriggerStay)) ? TriggerHooks.Stay : TriggerHooks.None)
                | (Overrides(type, nameof(Component.OnTriggerExit)) ? TriggerHooks.Exit : TriggerHooks.None);
            _hooks.Add(type, hooks);
        }

        component.TriggerHooks = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)])?.DeclaringType != typeof(Component);

    private readonly record struct Contact(Collider A, Collider B, long OrderA, long OrderB)
    {
        public int CompareTo(Contact other) => OrderA != other.OrderA ? OrderA.CompareTo(other.OrderA) : OrderB.CompareTo(other.OrderB);
    }
}
