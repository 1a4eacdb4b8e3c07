/*
 * Adapts delegates of zero to four typed arguments to one untyped Invoke, so handlers of different
 * signatures can share a list. Each generic handler puts a WireReader over the bytes after the
 * count and reads its arguments one by one with CallArgs.Read, then runs the delegate. The type
 * arguments must therefore match the signature the message was checked against.
 */
namespace Railhaul.Platform.Networking;

internal abstract class CallHandler
{
    /// <summary>Runs the handler on arguments that passed <see cref="CallArgs.Check"/>; the span starts at the count byte. False when the handler refused the call.</summary>
    public abstract bool Invoke(ReadOnlySpan<byte> args);
}

internal sealed class CallHandler0(Action action) : CallHandler
{
    public override bool Invoke(ReadOnlySpan<byte> args)
    {
        action();
        return true;
    }
}

internal sealed class CallHandler1<T1>(Action<T1> action) : CallHandler
{
    public override bool Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        action(a);
        return true;
    }
}

internal sealed class CallHandler2<T1, T2>(Func<T1, T2, bool> func) : CallHandler
{
    /// <summary>
    /// Wraps an action that cannot refuse, so that Invoke reports true for it.
    /// </summary>
    public CallHandler2(Action<T1, T2> action)
        : this((a, b) =>
        {
            action(a, b);
            return true;
        })
    {
    }

    public override bool Invoke(ReadOnlySpan<byte> args)
    {
        // Slicing off the count byte leaves the reader at the first argument's tag.
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        var b = CallArgs.Read<T2>(ref r);
        return func(a, b);
    }
}

internal sealed class CallHandler3<T1, T2, T3>(Action<T1, T2, T3> action) : CallHandler
{
    public override bool Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        // Each read advances the shared reader, so these statements must keep the order of the
        // type parameters.
        var a = CallArgs.Read<T1>(ref r);
        var b = CallArgs.Read<T2>(ref r);
        var c = CallArgs.Read<T3>(ref r);
        action(a, b, c);
        return true;
    }
}

internal sealed class CallHandler4<T1, T2, T3, T4>(Func<T1, T2, T3, T4, bool> func) : CallHandler
{
    public CallHandler4(Action<T1, T2, T3, T4> action)
        : this((a, b, c, d) =>
        {
            action(a, b, c, d);
            return true;
        })
    {
    }

    public override bool Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        var b = CallArgs.Read<T2>(ref r);
        var c = CallArgs.Read<T3>(ref r);
        var d = CallArgs.Read<T4>(ref r);
        // The delegate's own result is passed on, so a false here means that it refused the call.
        return func(a, b, c, d);
    }
}
