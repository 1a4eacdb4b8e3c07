using System.Runtime.CompilerServices;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Physics2D;

/// <summary>
/// The 2D colliders of one game and their overlaps. At the end of every fixed step it places each enabled
/// collider, finds the overlapping pairs, and tells both objects' listeners what ended, then what began, then
/// what still holds. Everything runs in registration order, so the same run always gives the same calls.
/// </summary>
public sealed class Physics2DWorld
{
    private static readonly ConditionalWeakTable<Game, Physics2DWorld> Worlds = new();

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Notice> _notices = new();
    private List<Contact> _contacts = new();
    private List<Contact> _found = new();
    private HashSet<long> _contactKeys = new();
    private HashSet<long> _foundKeys = new();
    private int _nextId;

    private Physics2DWorld(Game game) => game.AddFixedStepHook(Step);

    /// <summary>Colliders taking part now: enabled, on active objects.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>The world of a game, made (and hooked into its fixed step) the first time it is asked for.</summary>
    public static Physics2DWorld Of(Game game) => Worlds.GetValue(game, static g => new Physics2DWorld(g));

    /// <summary>Whether the two were found overlapping in the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) => a != b && _contactKeys.Contains(Key(a, b));

    internal void Add(Collider2D collider)
    {
        collider.Id = ++_nextId;
        _colliders.Add(collider);
    }

    // Its contacts end in the next step, where the other side hears the exit.
    internal void Remove(Collider2D collider) => _colliders.Remove(collider);

    internal void Step()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Place();
        }

        _found.Clear();
        _foundKeys.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if ((a.IsTrigger || b.IsTrigger) && a.GameObject != b.GameObject && Overlap2D.Test(a, b))
                {
                    var contact = new Contact(a, b, Key(a, b));
                    _found.Add(contact);
                    _foundKeys.Add(contact.Key);
                }
            }
        }

        _notices.Clear();
        foreach (var old in _contacts)
        {
            if (!_foundKeys.Contains(old.Key))
            {
                _notices.Add(new Notice(old, Kind.Exit));
            }
        }

        foreach (var contact in _found)
        {
            if (!_contactKeys.Contains(contact.Key))
            {
                _notices.Add(new Notice(contact, Kind.Enter));
            }
        }

        foreach (var contact in _found)
        {
            if (_contactKeys.Contains(contact.Key))
            {
                _notices.Add(new Notice(contact, Kind.Stay));
            }
        }

        (_contacts, _found) = (_found, _contacts);
        (_contactKeys, _foundKeys) = (_foundKeys, _contactKeys);

        // Listeners may enable, disable or destroy colliders; that changes the lists above, never this one.
        foreach (var notice in _notices)
        {
            Tell(notice.Contact.A.GameObject, notice.Contact.B, notice.Kind);
            Tell(notice.Contact.B.GameObject, notice.Contact.A, notice.Kind);
        }

        _notices.Clear();
    }

    private static void Tell(GameObject target, Collider2D other, Kind kind)
    {
        // Components added by a listener wait for their own wake-up before they hear anything.
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ITrigger2DListener listener || !components[i].IsActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case Kind.Enter:
                    listener.OnTriggerEnter2D(other);
                    break;
                case Kind.Stay:
                    listener.OnTriggerStay2D(other);
                    break;
                default:
                    listener.OnTriggerExit2D(other);
                    break;
            }
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var (low, high) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)low << 32) | (uint)high;
    }

    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct Contact(Collider2D A, Collider2D B, long Key);

    private readonly record struct Notice(Contact Contact, Kind Kind);
}
