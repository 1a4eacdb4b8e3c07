/*
 * Holds what the scheduler needs to resume one routine: a stack of enumerators with the innermost
 * nested one on top, and the frame, times and condition that must all be met before its next step.
 */
namespace Railhaul.Platform.Engine;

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
