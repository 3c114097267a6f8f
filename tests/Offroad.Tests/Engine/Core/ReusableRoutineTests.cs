using System.Collections;

namespace Offroad.Tests.Engine.Core;

/// <summary>A routine made ahead runs again from the top at every start, never twice at once, and a start allocates
/// nothing: what an obstacle's blink needs at every hit.</summary>
public class ReusableRoutineTests
{
    /// <summary>Counts its steps: one now, one a frame later, then done.</summary>
    private sealed class TwoSteps : IEnumerator
    {
        public int Step, Runs;
        public object? Current => null;
        public bool MoveNext()
        {
            if (Step == 0) Runs++;
            return ++Step < 2;
        }
        public void Reset() => Step = 0;
    }

    [Fact]
    public void It_runs_again_from_the_top_refuses_a_start_while_running_and_steps_once_a_frame()
    {
        Waiter owner = null!;
        using var bed = new EngineTestBed(("S", () => owner = new GameObject("Owner").AddComponent<Waiter>()));
        bed.Load(0);
        bed.Frames(1);
        var body = new TwoSteps();
        var routine = owner.MakeReusableRoutine(body, "two");
        Assert.True(routine.IsDone);

        Assert.True(owner.StartCoroutine(routine));
        Assert.False(owner.StartCoroutine(routine)); // still running
        bed.Frames(2);
        Assert.True(routine.IsDone);
        Assert.Equal(1, body.Runs);

        // Stopped and started again before the scheduler drops it: listed once, so one step a frame.
        Assert.True(owner.StartCoroutine(routine));
        routine.Stop();
        Assert.True(owner.StartCoroutine(routine));
        bed.Frames(1);
        Assert.True(routine.IsDone);
        Assert.Equal(3, body.Runs);

        bed.Frames(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        owner.StartCoroutine(routine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(bed.Faults);
    }

    [Fact]
    public void Only_the_owners_reusable_routines_start_this_way()
    {
        Waiter a = null!, b = null!;
        using var bed = new EngineTestBed(("S", () =>
        {
            a = new GameObject("A").AddComponent<Waiter>();
            b = new GameObject("B").AddComponent<Waiter>();
        }
        ));
        bed.Load(0);
        var routine = a.MakeReusableRoutine(new TwoSteps());
        Assert.Throws<ArgumentException>(() => b.StartCoroutine(routine));
    }
}
