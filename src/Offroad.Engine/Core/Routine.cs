using System.Collections;

namespace Offroad.Engine.Core;

/// <summary>A running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; internal set; }
    internal IEnumerator Body { get; }
    internal object? Waiting;
    internal double Remaining;
    /// <summary>The frame the current wait began in; that frame's time does not count toward it.</summary>
    /// <remarks>A wait begun between frames (a host, a script, a test) belongs to the frame before, so
    /// the next frame counts.</remarks>
    internal long WaitFrame;
    internal bool Realtime;
    /// <summary>Made by <see cref="Behaviour.MakeReusableRoutine"/>: started again after it ends.</summary>
    internal bool Reusable;

    /// <summary>Back to the top for another run of a reusable routine.</summary>
    internal void Rewind()
    {
        Body.Reset();
        IsDone = false;
        Waiting = null;
        Remaining = 0;
        Realtime = false;
    }

    public void Stop() => IsDone = true;
}
