namespace Offroad.Game;

/// <summary>The waits the game's routines yield, made once: a wait holds nothing that changes, and a new one on a
/// level's last frames (the win and fail routines, an obstacle's blink, the win panel's praise) would allocate.</summary>
internal static class Waits
{
    public static readonly WaitForSeconds OneSecond = new(1f);
    public static readonly WaitForSeconds TwoSeconds = new(2f);
}
