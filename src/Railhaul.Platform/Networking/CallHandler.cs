namespace Railhaul.Platform.Networking;

internal abstract class CallHandler
{
    /// <summary>Runs the handler on arguments that passed <see cref="CallArgs.Check"/>; the span starts at the count byte.</summary>
    public abstract void Invoke(ReadOnlySpan<byte> args);
}

internal sealed class CallHandler0(Action action) : CallHandler
{
    public override void Invoke(ReadOnlySpan<byte> args) => action();
}

internal sealed class CallHandler1<T1>(Action<T1> action) : CallHandler
{
    public override void Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        action(a);
    }
}

internal sealed class CallHandler2<T1, T2>(Action<T1, T2> action) : CallHandler
{
    public override void Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        var b = CallArgs.Read<T2>(ref r);
        action(a, b);
    }
}

internal sealed class CallHandler3<T1, T2, T3>(Action<T1, T2, T3> action) : CallHandler
{
    public override void Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        var b = CallArgs.Read<T2>(ref r);
        var c = CallArgs.Read<T3>(ref r);
        action(a, b, c);
    }
}

internal sealed class CallHandler4<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action) : CallHandler
{
    public override void Invoke(ReadOnlySpan<byte> args)
    {
        var r = new WireReader(args[1..]);
        var a = CallArgs.Read<T1>(ref r);
        var b = CallArgs.Read<T2>(ref r);
        var c = CallArgs.Read<T3>(ref r);
        var d = CallArgs.Read<T4>(ref r);
        action(a, b, c, d);
    }
}
