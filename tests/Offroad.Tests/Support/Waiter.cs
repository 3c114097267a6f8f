/*
 * Offers a routine that waits on any instruction and notes when it resumed, plus a routine and an
 * action registered by name.
 */
using System.Collections;

namespace Offroad.Tests.Support;

/// <summary>Routines and delayed calls on demand; records the frame each one finished in.</summary>
public class Waiter : Behaviour
{
    /// <summary>
    /// -1 marks a step not reached yet, distinct from frame 0.
    /// </summary>
    public long StartedFrame = -1;
    public long DoneFrame = -1;
    public double DoneRealTime;
    public int Pings;

    static Waiter()
    {
        // The static constructor registers once per process, before the first Waiter exists; the
        // cast drops fractions, so 1.5 waits 1 second.
        Operations.Routine<Waiter>(nameof(Named), static (w, seconds) => w.Named((int)seconds));
        Operations.Action<Waiter>(nameof(Ping), static w => w.Ping());
    }

    public IEnumerator WaitOn(object? instruction)
    {
        StartedFrame = Runtime.Clock.FrameCount;
        yield return instruction;
        DoneFrame = Runtime.Clock.FrameCount;
        DoneRealTime = Runtime.Clock.RealTime;
    }

    public IEnumerator Named(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Adding 100 separates finished routines from pings: 203 can mean two routines and three
        // pings.
        Pings += 100;
    }

    public void Ping() => Pings++;
}
