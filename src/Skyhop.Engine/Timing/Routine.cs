/*
 * Runs an iterator in slices, one for each call of Step. Routines calls Step once on start, then
 * again from Resume when WaitIsOver finds the stored wait ended. Once IsRunning is false, Routines
 * no longer keeps the routine.
 */
using System.Collections;

namespace Skyhop.Engine;

/// <summary>A stepwise task: a C# iterator that yields waits and is resumed once each is over.</summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost iterator on top; the one below continues only when that one runs out.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private Wait? _wait;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Fault { get; private set; }

    /// <summary>
    /// Only clears the flag: a step in progress still runs to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;

    internal bool WaitIsOver(Runtime runtime) => _wait is null || _wait.IsOver(runtime);

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step(Runtime runtime)
    {
        _wait = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throw in a nested iterator ends the whole routine; the iterators beneath
                // cannot catch it.
                Fault = e;
                IsRunning = false;
                runtime.Log.Error($"{Owner.GetType().Name} on '{Owner.GameObject.Name}': routine failed: {e.Message}");
                return;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case Wait wait:
                    // Must come before Begin, because SecondsWait computes its end time on the
                    // clock this flag selects.
                    wait.OnUiClock = Owner.IsUi;
                    wait.Begin(runtime);
                    _wait = wait;
                    return;
                case AsyncOperation op:
                    _wait = Wait.For(op);
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Other values, null included, wait one frame: yielded in frame 7, resumed in
                    // frame 8.
                    _wait = Wait.NextFrame();
                    _wait.Begin(runtime);
                    return;
            }
        }
        IsRunning = false;
    }
}
