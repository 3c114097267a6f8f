namespace Offroad.Desktop;

/// <summary>Tells from the window's focus and minimised state, sampled once a frame, when the player has come back:
/// on restore from minimised, or on focus regained after at least <see cref="AwaySeconds"/> without it.</summary>
/// <remarks>A short focus loss (a click on another window and straight back) is not a return. Times are the host's
/// real clock in seconds.</remarks>
public sealed class ResumeDetector
{
    public const double AwaySeconds = 3.0;

    private bool _minimized;
    private double? _unfocusedSince;

    /// <summary>Feeds one sample; true when this sample is the player's return.</summary>
    public bool Update(bool focused, bool minimized, double now)
    {
        if (minimized)
        {
            _minimized = true;
            _unfocusedSince ??= now;
            return false;
        }
        if (_minimized)
        {
            // Restored: a return, whether or not focus came back with it. A window restored without focus
            // starts a new time away.
            _minimized = false;
            _unfocusedSince = focused ? null : now;
            return true;
        }
        if (!focused)
        {
            _unfocusedSince ??= now;
            return false;
        }
        if (_unfocusedSince is not { } since) return false;
        _unfocusedSince = null;
        return now - since >= AwaySeconds;
    }
}
