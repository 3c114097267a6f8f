namespace Offroad.Desktop;

/// <summary>What the window does with the next frame: the rate it is held to (frames per second, 0 for no hold) and
/// whether it draws at all.</summary>
public readonly record struct FramePace(int TargetFps, bool Draw);
