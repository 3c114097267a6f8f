/*
 * Polls raylib once per call of Fill and writes the result into the engine's InputState: key,
 * pointer and pad values are overwritten, while mouse movement and typed characters are added to
 * what is already there. Keys and pad buttons go through two lookup tables, and the left stick
 * feeds both an analogue horizontal value and the four pad directions. Pushed and Trigger depend
 * on earlier frames through the instance's fields, so one object has to serve the whole run.
 */
using System.Numerics;
using Raylib_cs;

namespace Offroad.Desktop;

/// <summary>Copies the keyboard, mouse and first gamepad into the engine's input state each frame.</summary>
internal sealed class DesktopInput
{
    /// <summary>
    /// KeyboardKey.Null in the third place means there is no second key; only Enter has one, so
    /// either Enter key holds it down.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Main, KeyboardKey Alt)[] Keys =
    [
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null), (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null), (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.W, KeyboardKey.W, KeyboardKey.Null), (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null), (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null), (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null), (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null), (Key.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null), (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.M, KeyboardKey.M, KeyboardKey.Null), (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.N, KeyboardKey.N, KeyboardKey.Null), (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.F9, KeyboardKey.F9, KeyboardKey.Null),
    ];

    private static readonly (Key Key, GamepadButton Button)[] PadButtons =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight), (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadY, GamepadButton.RightFaceUp), (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadBack, GamepadButton.MiddleLeft),
    ];

    /// <summary>
    /// Smaller horizontal readings count as zero; larger ones pass unscaled, so 0.14 gives 0 and
    /// 0.16 gives 0.16.
    /// </summary>
    private const float StickDeadZone = 0.15f;
    // The stick counts as a d-pad press past StickPush and lets go under StickRelease, so a stick resting near the
    // line does not flicker into repeated moves.
    private const float StickPush = 0.6f, StickRelease = 0.4f;
    private bool _stickUp, _stickDown, _stickLeft, _stickRight;
    /// <summary>
    /// Set at a trigger's first non-zero reading and kept from then on; see Trigger.
    /// </summary>
    private bool _leftTriggerSeen;
    private bool _rightTriggerSeen;

    public void Fill(InputState input, UiLayout layout)
    {
        foreach (var (key, main, alt) in Keys)
            input.SetKey(key, Raylib.IsKeyDown(main) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        // Alt+Enter belongs to the window (full screen): it presses nothing in the game.
        if (AltHeld) input.SetKey(Key.Enter, false);

        input.HasPointer = Raylib.IsCursorOnScreen();
        input.PointerPosition = layout.ToReference(Raylib.GetMousePosition());
        // Added rather than assigned, so movement from several calls sums up until the reader
        // clears it; divided by the layout's scale to match the reference units of the position.
        input.PointerDelta += Raylib.GetMouseDelta() / layout.Scale;
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);

        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            input.GamepadStick = new Vector2(MathF.Abs(x) < StickDeadZone ? 0f : x, 0f);
            input.GamepadThrottle = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger), ref _rightTriggerSeen);
            input.GamepadBrake = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger), ref _leftTriggerSeen);
            var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            // The stick's vertical axis is negative upwards, hence the minus for up. These tests
            // take the raw axes, not the dead-zoned value.
            _stickUp = Pushed(-y, _stickUp);
            _stickDown = Pushed(y, _stickDown);
            _stickLeft = Pushed(-x, _stickLeft);
            _stickRight = Pushed(x, _stickRight);
            // A direction is down when either its button or the stick says so; both must be merged
            // into one SetKey call, or the second would overwrite the first.
            foreach (var (key, button) in PadButtons)
                input.SetKey(key, Raylib.IsGamepadButtonDown(0, button) || key switch
                {
                    Key.PadUp => _stickUp,
                    Key.PadDown => _stickDown,
                    Key.PadLeft => _stickLeft,
                    Key.PadRight => _stickRight,
                    _ => false,
                });
        }
        else
        {
            input.GamepadStick = Vector2.Zero;
            input.GamepadThrottle = 0;
            input.GamepadBrake = 0;
            // With the pad gone, its keys are released here, or one held at the moment of
            // unplugging would stay down.
            _stickUp = _stickDown = _stickLeft = _stickRight = false;
            foreach (var (key, _) in PadButtons) input.SetKey(key, false);
        }

        // Empties raylib's queue of typed characters, where 0 marks the end. Surrogates and code
        // points above 0xFFFF are dropped because they do not fit one char.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and < 0xD800 or > 0xDFFF and <= 0xFFFF) input.TypedCharacters.Add((char)c);
    }

    public static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>
    /// At 0.5 the answer is whatever it was before: a released direction stays released and a
    /// pressed one stays pressed.
    /// </summary>
    private static bool Pushed(float amount, bool was) => was ? amount > StickRelease : amount > StickPush;

    /// <summary>Triggers rest at -1 and reach +1 when pulled; some pads report 0 until first touched,
    /// which must not read as a half-pressed pedal.</summary>
    private static float Trigger(float raw, ref bool seen)
    {
        if (raw != 0f) seen = true;
        if (!seen) return 0f;
        // Maps -1..1 to 0..1, so -1 gives 0, 0 gives 0.5 and 1 gives 1.
        return Math.Clamp((raw + 1f) / 2f, 0f, 1f);
    }
}
