namespace Offroad.Desktop;

/// <summary>How fast the window runs: at the player's cap (by default the display's refresh rate, since a request for
/// vsync is only a request that software GL and many drivers ignore), slowly while another window has the focus, and
/// without drawing while minimised or hidden.</summary>
/// <remarks>The game keeps running at any pace: its time is the real time between frames, so scaled game time and
/// waits in seconds mean what they meant. Only how often it is sampled changes.</remarks>
public static class FramePacer
{
    /// <summary>Frames per second with another window in front; enough to keep sound, timers and ads moving.</summary>
    public const int UnfocusedFps = 15;
    /// <summary>Game steps per second while nothing is drawn (minimised, hidden).</summary>
    public const int HiddenFps = 15;
    /// <summary>Taken when the display does not tell its rate.</summary>
    public const int FallbackRefresh = 60;

    /// <param name="cap">The player's cap: a rate, 0 for the display's refresh rate, below 0 unlimited.</param>
    /// <param name="displayHz">The display's refresh rate as the system reports it (0 or less when unknown).</param>
    public static FramePace For(bool focused, bool minimisedOrHidden, int cap, int displayHz)
    {
        if (minimisedOrHidden) return new FramePace(HiddenFps, Draw: false);
        var fps = cap switch
        {
            0 => displayHz > 0 ? displayHz : FallbackRefresh,
            < 0 => 0,
            _ => cap,
        };
        if (!focused) fps = fps == 0 ? UnfocusedFps : Math.Min(fps, UnfocusedFps);
        return new FramePace(fps, Draw: true);
    }
}
