/*
 * Checks how long coroutines and delayed calls last, and what ends them early. Each test builds a
 * one-object scene holding a Waiter, starts a routine or an Invoke on it, changes the object or
 * the clock, then advances frames until the Waiter records an end or a ping. Durations are
 * compared as frame counts: at a sixtieth of a second per frame, 1 s is 60 frames.
 */
namespace Offroad.Tests.Engine.Core;

public class EngineRoutineTests
{
    /// <summary>
    /// A scaled wait takes its seconds divided by frame time times scale: 1 / (0.25 x 0.0001) = 40
    /// 000 frames. A realtime wait leaves the scale out, so it takes 60 frames even at scale 0.
    /// </summary>
    public static TheoryData<string, float, double, int> Waits => new()
    {
        // what is waited on, time scale, real seconds per frame, frames from the wait to its end
        { "null", 1f, 1.0 / 60, 1 },
        { "seconds 1", 1f, 1.0 / 60, 60 },
        { "seconds 1", 0.5f, 1.0 / 60, 120 },
        { "seconds 1", 0.0001f, 0.25, 40_000 }, // 10 000 s of real time: stretched, not frozen
        { "realtime 1", 0.0001f, 1.0 / 60, 60 },
        { "realtime 1", 0f, 1.0 / 60, 60 },
        { "until 30", 1f, 1.0 / 60, 30 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_waits_as_long_as_its_instruction_says(string what, float timeScale, double frameSeconds, int frames)
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        // One frame runs first, so that the object's own start is over before the wait is counted.
        bed.Frames(1);
        bed.Runtime.Clock.TimeScale = timeScale;
        var realStart = bed.Runtime.Clock.RealTime;
        // Counts how often the condition is asked. Ending at exactly 30 frames shows that it is
        // asked once per frame, and not already when the routine starts.
        var checks = 0;
        var parts = what.Split(' ');
        object? instruction = parts[0] switch
        {
            "null" => null,
            "seconds" => new WaitForSeconds(float.Parse(parts[1])),
            "realtime" => new WaitForSecondsRealtime(float.Parse(parts[1])),
            "until" => new WaitUntil(() => ++checks >= int.Parse(parts[1])),
            _ => throw new ArgumentException(what),
        };
        w.StartCoroutine(w.WaitOn(instruction));

        // DoneFrame is -1 until the routine ends. The limit of 100 000 has to stay above the
        // longest case, 40 000 frames.
        var ran = bed.FramesUntil(() => w.DoneFrame >= 0, 100_000, frameSeconds);

        Assert.Equal(frames, ran);
        // Real time follows the frames alone; the time scale must not stretch it.
        Assert.Equal(frames * frameSeconds, bed.Runtime.Clock.RealTime - realStart, 6);
        Assert.Empty(bed.Faults);
    }

    [Fact]
    public void A_wait_at_time_scale_zero_holds_until_the_scale_returns()
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        bed.Runtime.Clock.TimeScale = 0;
        w.StartCoroutine(w.WaitOn(new WaitForSeconds(1)));
        // Ten real seconds, far more than the 1 s asked for, yet no scaled time passes.
        bed.Frames(600);
        Assert.Equal(-1, w.DoneFrame);
        bed.Runtime.Clock.TimeScale = 1;
        // The full 60 frames are still needed, so none of the frames at scale zero counted towards
        // the wait.
        Assert.Equal(60, bed.FramesUntil(() => w.DoneFrame >= 0, 1000));
    }

    /// <summary>
    /// 100 means the routine ran to its end, 0 that it was ended for good. Hiding and showing again
    /// gives 0 as well: showing the object does not resume its routines.
    /// </summary>
    public static TheoryData<string, int> HiddenOrKept => new()
    {
        // what happens to the owner one frame into a 1 s routine, and how many pings arrive in 3 s
        { "nothing", 100 },
        { "hidden", 0 },
        { "hidden and shown again", 0 },
        { "disabled", 100 },
        { "stopped by name", 0 },
        { "destroyed", 0 },
    };

    [Theory]
    [MemberData(nameof(HiddenOrKept))]
    public void A_routine_ends_with_its_object_hidden_or_destroyed_but_not_with_the_behaviour_disabled(string what, int pings)
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        // Started by name, because the "stopped by name" case needs a name to stop it with.
        Assert.NotNull(w.StartCoroutine(nameof(Waiter.Named), 1));
        bed.Frames(1);
        switch (what)
        {
            case "hidden": w.GameObject.SetActive(false); break;
            case "hidden and shown again": w.GameObject.SetActive(false); w.GameObject.SetActive(true); break;
            case "disabled": w.Enabled = false; break;
            case "stopped by name": w.StopCoroutine(nameof(Waiter.Named)); break;
            case "destroyed": GameObject.Destroy(w.GameObject); break;
        }
        // Three seconds, well past the 1 s wait, so a count of 0 means ended and not merely late.
        bed.Frames(180);
        Assert.Equal(pings, w.Pings);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_object_and_says_so()
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        w.GameObject.SetActive(false);
        // With null to wait on, the routine would end within a frame if it started; the null
        // result tells the caller that it did not.
        Assert.Null(w.StartCoroutine(w.WaitOn(null)));
        Assert.Contains(bed.Diagnostics, d => d.Contains("inactive"));
    }

    /// <summary>
    /// A delayed call differs from a routine: hiding the object leaves it pending. At scale 0.5 the
    /// 2 s take 4 s of real time, or 240 frames.
    /// </summary>
    public static TheoryData<string, int> Delayed => new()
    {
        // what happens after Invoke("Ping", 2), and the frame count when the ping arrives (-1: never)
        { "nothing", 120 },
        { "hidden", 120 },
        { "cancelled", -1 },
        { "destroyed", -1 },
        { "scene replaced", -1 },
        { "time scale 0.5", 240 },
    };

    [Theory]
    [MemberData(nameof(Delayed))]
    public void A_delayed_call_by_name_fires_after_its_scaled_seconds_unless_cancelled_or_gone(string what, int frame)
    {
        Waiter w = null!;
        // T is empty and is there only for the "scene replaced" case, where the Waiter goes with
        // its old scene.
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()), ("T", () => { }));
        bed.Load(0);
        w.Invoke(nameof(Waiter.Ping), 2f);
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        switch (what)
        {
            case "hidden": w.GameObject.SetActive(false); break;
            case "cancelled": w.CancelInvoke(); break;
            case "destroyed": GameObject.Destroy(w.GameObject); break;
            case "scene replaced": bed.Runtime.Scenes.LoadScene("T"); break;
            case "time scale 0.5": bed.Runtime.Clock.TimeScale = 0.5f; break;
        }
        // FramesUntil gives -1 when the limit runs out, which is how the cases that never fire are
        // matched.
        var ran = bed.FramesUntil(() => w.Pings > 0, 1000);
        Assert.Equal(frame, ran);
        // Holds in every case: a call that fired, was cancelled or lost its object is no longer
        // pending.
        Assert.False(w.IsInvoking(nameof(Waiter.Ping)));
        Assert.Empty(bed.Faults);
    }

    [Theory]
    [InlineData("Invoke", "Operation 'Nope' not found on Waiter.")]
    [InlineData("StartCoroutine", "Routine 'Nope' not found on Waiter.")]
    public void A_call_by_a_name_that_does_not_exist_is_reported_and_nothing_runs(string call, string message)
    {
        Waiter w = null!;
        using var bed = new EngineTestBed(("S", () => w = new GameObject("W").AddComponent<Waiter>()));
        bed.Load(0);
        if (call == "Invoke") w.Invoke("Nope", 0);
        else Assert.Null(w.StartCoroutine("Nope"));
        bed.Frames(2);
        // Compares the whole list, so the miss must be reported exactly once, with no repeat in
        // the two frames.
        Assert.Equal(new[] { message }, bed.Diagnostics);
    }
}
