/*
 * Checks when routines started on a component run and resume: after seconds, conditions,
 * operations, nested routines and single frames. Start supplies a host that has run one frame and
 * an owner component; each test starts a routine on that owner, steps the host and looks at a log
 * or at recorded clock times. Frames last 1/60 s, so waits in seconds translate into whole numbers
 * of steps.
 */
using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost Host, Component Owner) Start()
    {
        Component? owner = null;
        var host = new HeadlessHost().Use(scene => owner = scene.CreateObject("Owner").AddComponent<Host>());
        // The owner is already loaded and started after this step, so tests begin from a running
        // scene.
        host.Step();
        return (host, owner!);
    }

    /// <summary>
    /// Logs before each yield, so an entry shows that the wait before it is over. With count 1,
    /// "step0" comes at the start and "end" only once the single wait has passed.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<int, object?> waitFor, int count)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}");
            yield return waitFor(i);
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        var (_, owner) = Start();
        var log = new List<string>();
        var routine = owner.StartRoutine(Steps(log, _ => Wait.Seconds(1), 1));
        Assert.Equal(new[] { "step0" }, log);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void SecondsWaitResumesAtTheFirstFrameAtOrPastItsEnd()
    {
        var (host, owner) = Start();
        var times = new List<float>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                times.Add(host.Runtime.Clock.Time);
                yield return Wait.Seconds(0.1f);
            }
        }
        float t0 = host.Runtime.Clock.Time;
        owner.StartRoutine(Body());
        host.Step(30);
        Assert.Equal(3, times.Count);
        // 0.1 s is six frames of 1/60 s: no frame late, none early.
        Assert.Equal(t0 + 0.1f, times[1], 4);
        Assert.Equal(t0 + 0.2f, times[2], 4);
    }

    [Fact]
    public void OneSecondsWaitYieldedAgainCountsFromEachYieldWithTheDurationItHasThen()
    {
        var (host, owner) = Start();
        var times = new List<float>();
        var wait = new SecondsWait(0.1f);
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                times.Add(host.Runtime.Clock.Time);
                // The same wait object is yielded with 0.1, 0.2 and 0.3 s in turn, so the routine
                // resumes 0.1, 0.3 and 0.6 s after the start. A wait that kept its first start
                // time or duration would miss these marks.
                wait.Duration = 0.1f * (i + 1);
                yield return wait;
            }
            times.Add(host.Runtime.Clock.Time);
        }
        float t0 = host.Runtime.Clock.Time;
        owner.StartRoutine(Body());
        host.Step(60);
        Assert.Equal(4, times.Count);
        Assert.Equal(t0 + 0.1f, times[1], 4);
        Assert.Equal(t0 + 0.3f, times[2], 4);
        Assert.Equal(t0 + 0.6f, times[3], 4);
    }

    [Fact]
    public void UntilWaitResumesInTheFrameTheConditionHolds()
    {
        var (host, owner) = Start();
        bool flag = false;
        var log = new List<string>();
        owner.StartRoutine(Steps(log, _ => Wait.Until(() => flag), 1));
        host.Step(3);
        Assert.Equal(new[] { "step0" }, log);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "step0", "end" }, log);
    }

    [Fact]
    public void OperationWaitResumesOnTheMainThreadAfterAnotherThreadCompletesIt()
    {
        var (host, owner) = Start();
        var op = new AsyncOperation<int>();
        int resumedOn = -1;
        int result = 0;
        IEnumerator Body()
        {
            yield return Wait.For(op);
            resumedOn = Environment.CurrentManagedThreadId;
            result = op.Result;
        }
        owner.StartRoutine(Body());
        var worker = new Thread(() => op.Complete(42));
        worker.Start();
        // Joining makes sure the operation is complete before the next check, which shows that
        // completing it does not resume the routine by itself.
        worker.Join();
        Assert.Equal(-1, resumedOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, resumedOn);
        Assert.Equal(42, result);
    }

    [Fact]
    public void FailedOperationCarriesItsErrorAndCompletesOnce()
    {
        var op = new AsyncOperation();
        int raised = 0;
        op.Completed += _ => raised++;
        // The first outcome settles the operation and returns true; the later Complete returns
        // false, keeps error 7 and does not raise Completed again.
        Assert.True(op.Fail(7));
        Assert.False(op.Complete());
        Assert.True(op.IsDone);
        Assert.Equal(7, op.Error);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void NestedRoutinesRunToTheEndAndNullWaitsOneFrame()
    {
        var (host, owner) = Start();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs its first part at once, inside StartRoutine. When the
            // inner one ends, the outer one goes on in that same frame.
            yield return Inner();
            log.Add("outer-end");
        }
        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "inner" }, log);
        host.Step();
        Assert.Equal(new[] { "inner", "inner-end", "outer-end" }, log);
    }

    [Fact]
    public void RoutinesOfADestroyedObjectStop()
    {
        var (host, owner) = Start();
        var log = new List<string>();
        owner.StartRoutine(Steps(log, _ => null, 5));
        // The routine has four more steps to log, so an empty rest of the log shows that it was
        // stopped, not finished.
        host.Runtime.Destroy(owner.GameObject);
        host.Step(3);
        Assert.Equal(new[] { "step0" }, log);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}
