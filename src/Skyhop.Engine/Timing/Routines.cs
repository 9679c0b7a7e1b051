using System.Collections;

namespace Skyhop.Engine;

/// <summary>The running routines; the frame resumes those whose wait is over.</summary>
public sealed class Routines
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _running = new();

    internal Routines(Runtime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _running.Count;

    /// <summary>Stops every routine that a component started; they take no further step.</summary>
    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
                _running[i].Stop();
        }
    }

    public Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps);
        routine.Step(_runtime);
        if (routine.IsRunning)
            _running.Add(routine);
        return routine;
    }

    internal void Resume(bool paused = false)
    {
        // Routines started while resuming have already run their first step; they wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.Owner.IsDestroyed)
                continue;
            if (paused && !r.Owner.IsUi)
                continue;
            if (r.WaitIsOver(_runtime))
                r.Step(_runtime);
        }
        _running.RemoveAll(static r => !r.IsRunning || r.Owner.IsDestroyed);
    }
}
