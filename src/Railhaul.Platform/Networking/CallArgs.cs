/*
 * Turns typed call arguments into tagged bytes and back, each argument being one ArgType byte
 * followed by its value. Write emits a single argument, while Check walks a whole message that
 * starts with a count byte, before any handler sees it. Read then trusts that walk: it compares no
 * tag itself, so it must be called with the same types, in the same order, as the signature Check
 * was given. A new argument type needs a matching branch in TypeOf, Write, Read and Check.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Railhaul.Platform.Networking;

/// <summary>Writes and reads call arguments by their C# type, without boxing: the type tests fold away per instantiation.</summary>
internal static class CallArgs
{
    /// <summary>
    /// Maps T to its wire tag by exact type; any other type gives 0, which no ArgType member has.
    /// </summary>
    public static ArgType TypeOf<T>() =>
        typeof(T) == typeof(string) ? ArgType.Text
        : typeof(T) == typeof(int) ? ArgType.Int
        : typeof(T) == typeof(float) ? ArgType.Float
        : typeof(T) == typeof(bool) ? ArgType.Bool
        : typeof(T) == typeof(PeerId) ? ArgType.Peer
        : typeof(T) == typeof(ViewId) ? ArgType.View
        : typeof(T) == typeof(Vector3) ? ArgType.Vector3
        : typeof(T) == typeof(Quaternion) ? ArgType.Quaternion
        : 0;

    public static void Write<T>(WireWriter w, T value)
    {
        w.Byte((byte)TypeOf<T>());
        if (typeof(T) == typeof(string))
        {
            // A null string goes out as an empty one, so the receiver cannot tell the two apart.
            w.Text((string?)(object?)value ?? string.Empty);
        }
        else if (typeof(T) == typeof(int))
        {
            // The typeof test has proved that T is int, so reinterpreting the parameter in place
            // is valid and avoids a box. The branches below rely on the same proof.
            w.VarInt(Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            w.Float(Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            w.Bool(Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(PeerId))
        {
            w.Peer(Unsafe.As<T, PeerId>(ref value));
        }
        else if (typeof(T) == typeof(ViewId))
        {
            w.View(Unsafe.As<T, ViewId>(ref value));
        }
        else if (typeof(T) == typeof(Vector3))
        {
            w.Vector3(Unsafe.As<T, Vector3>(ref value));
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            w.Quaternion(Unsafe.As<T, Quaternion>(ref value));
        }
    }

    /// <summary>Reads an argument of a message already checked against the handler's signature.</summary>
    public static T Read<T>(ref WireReader r)
    {
        // Skips the tag, which Check has already compared with the signature; without this step
        // the tag would be read as part of the value.
        r.Byte();
        if (typeof(T) == typeof(string))
        {
            return (T)(object)r.Text();
        }

        if (typeof(T) == typeof(int))
        {
            var v = r.VarInt();
            return Unsafe.As<int, T>(ref v);
        }

        if (typeof(T) == typeof(float))
        {
            var v = r.Float();
            return Unsafe.As<float, T>(ref v);
        }

        if (typeof(T) == typeof(bool))
        {
            var v = r.Bool();
            return Unsafe.As<bool, T>(ref v);
        }

        if (typeof(T) == typeof(PeerId))
        {
            var v = r.Peer();
            return Unsafe.As<PeerId, T>(ref v);
        }

        if (typeof(T) == typeof(ViewId))
        {
            var v = r.View();
            return Unsafe.As<ViewId, T>(ref v);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var v = r.Vector3();
            return Unsafe.As<Vector3, T>(ref v);
        }

        // Every T not matched above ends here, so Quaternion must be the only type left.
        var q = r.Quaternion();
        return Unsafe.As<Quaternion, T>(ref q);
    }

    /// <summary>
    /// Walks the arguments against <paramref name="signature"/>; false when a tag differs, a value is bad or bytes are
    /// left over. The value of argument <paramref name="senderArg"/> (a peer, or the owner of a view id) comes back in
    /// <paramref name="named"/>.
    /// </summary>
    public static bool Check(ReadOnlySpan<byte> args, ArgType[] signature, int senderArg, out PeerId named)
    {
        named = PeerId.None;
        var r = new WireReader(args);
        var count = r.Byte();
        // The count must match exactly, which also keeps signature[i] in range below. For a
        // signature of Int and Text the bytes are 2, tag 2, the number, tag 1, the text.
        if (!r.Ok || count != signature.Length)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            var tag = (ArgType)r.Byte();
            if (!r.Ok || tag != signature[i])
            {
                return false;
            }

            switch (tag)
            {
                case ArgType.Text:
                    r.Text();
                    break;
                case ArgType.Int:
                    r.VarInt();
                    break;
                case ArgType.Float:
                    r.Float();
                    break;
                case ArgType.Bool:
                    r.Bool();
                    break;
                case ArgType.Peer:
                    var peer = r.Peer();
                    // A senderArg of -1 equals no index, so named stays PeerId.None for calls that
                    // name no sender.
                    if (i == senderArg)
                    {
                        named = peer;
                    }

                    break;
                case ArgType.View:
                    var view = r.View();
                    if (i == senderArg)
                    {
                        named = view.Owner;
                    }

                    break;
                case ArgType.Vector3:
                    r.Vector3();
                    break;
                default:
                    r.Quaternion();
                    break;
            }

            // Checked after each value, so a bad one ends the walk before the next tag is read.
            // named may already be set by then, so it counts only when the result is true.
            if (!r.Ok)
            {
                return false;
            }
        }

        return r.AtEnd;
    }
}
