namespace Offroad.Engine.Core;

public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, Tab, Backspace, LeftShift, P, R, M, H, N, C, F9,
    // The first gamepad's menu buttons: the d-pad (and the left stick pushed well over), A (bottom face button),
    // B (right face button) and Start.
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
    // And the buttons a level answers: Y (top face button) back on the trail, X (left face button) the camera, and
    // Back (View, Select) the restart.
    PadY, PadX, PadBack,
}
