namespace Railhaul.Platform.Engine;

/// <summary>Yielded by a routine to pause for scaled seconds; a time scale of 0 holds it.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to pause for unscaled seconds, which run on while the game is frozen.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to skip a number of frames.</summary>
public sealed class WaitForFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Anything a routine can wait on by polling; a scene load is one.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, System.Collections.IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<System.Collections.IEnumerator> Stack { get; } = new(2);

    internal double ResumeScaled { get; set; } = double.NegativeInfinity;

    internal double ResumeUnscaled { get; set; } = double.NegativeInfinity;

    internal long ResumeFrame { get; set; }

    internal IWaitCondition? Condition { get; set; }
}
