namespace Offroad.Tests.Game;

internal static class KeyTaps
{
    /// <summary>Presses and releases a key, a frame each, as a player tapping it.</summary>
    public static void Tap(this TestGame game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.RunFrames(1);
        game.Runtime.Input.SetKey(key, false);
        game.RunFrames(1);
    }
}
