using System.Numerics;

namespace Offroad.Engine.Core;

/// <summary>Keys, pointer and axes for game code.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Require().Input;

    public static bool GetKey(Key key) => State.IsHeld(key);
    public static bool GetKeyDown(Key key) => State.WentDown(key);
    public static bool GetKeyUp(Key key) => State.WentUp(key);

    /// <summary>Button 0 is the primary pointer button (the left mouse button, or a touch).</summary>
    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerWentDown;
    public static Vector2 MousePosition => State.PointerPosition;

    /// <summary>"Mouse X"/"Mouse Y": pointer movement this frame in reference pixels / 10;
    /// "Horizontal"/"Vertical": keys and gamepad, -1..1.</summary>
    public static float GetAxis(string name)
    {
        var s = State;
        switch (name)
        {
            case "Mouse X": return s.PointerDelta.X / 10f;
            case "Mouse Y": return -s.PointerDelta.Y / 10f;
            case "Horizontal":
            {
                var k = (s.IsHeld(Key.Right) || s.IsHeld(Key.D) ? 1f : 0f) - (s.IsHeld(Key.Left) || s.IsHeld(Key.A) ? 1f : 0f);
                return Math.Clamp(k + s.GamepadStick.X, -1f, 1f);
            }
            case "Vertical":
            {
                var k = (s.IsHeld(Key.Up) || s.IsHeld(Key.W) ? 1f : 0f) - (s.IsHeld(Key.Down) || s.IsHeld(Key.S) ? 1f : 0f);
                return Math.Clamp(k + s.GamepadThrottle - s.GamepadBrake - s.GamepadStick.Y, -1f, 1f);
            }
            default: return 0f;
        }
    }
}
