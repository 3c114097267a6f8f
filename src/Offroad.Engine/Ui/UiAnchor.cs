namespace Offroad.Engine.Ui;

/// <summary>Where an element stays when the UI area is larger than the 1280x720 reference in one direction: pinned
/// to a side or corner of its parent (the window for a top-level element), centred, or stretched with it.</summary>
/// <remarks>The UI is scaled uniformly so the reference fits the window; the window's extra width or height
/// (in reference pixels) goes where the anchor says. At 1280x720, and in the headless host, nothing moves.</remarks>
public enum UiAnchor { Center, TopLeft, Top, TopRight, Left, Right, BottomLeft, Bottom, BottomRight, Stretch, StretchTop, StretchBottom, StretchLeft, StretchRight }
