using System.Numerics;

namespace Offroad.Engine.Core;

/// <summary>What the player is doing this frame; the host fills it before each frame.</summary>
/// <remarks>Pointer coordinates are in the 1280x720 reference space of the UI, whatever the window size.</remarks>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _heldBefore = new bool[Enum.GetValues<Key>().Length];
    // A swallowed press reads as released until the host reports it released (see SwallowAll).
    private readonly bool[] _swallowed = new bool[Enum.GetValues<Key>().Length];
    private bool _pointerHeld;
    private bool _pointerSwallowed;

    public Vector2 PointerPosition { get; set; }
    public Vector2 PointerDelta { get; set; }

    public bool PointerHeld
    {
        get => _pointerHeld && !_pointerSwallowed;
        set
        {
            _pointerHeld = value;
            if (!value) _pointerSwallowed = false;
        }
    }
    public bool PointerHeldBefore { get; private set; }
    public bool HasPointer { get; set; }

    /// <summary>Left stick or wheel, -1..1 each.</summary>
    public Vector2 GamepadStick { get; set; }
    public float GamepadThrottle { get; set; }
    public float GamepadBrake { get; set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public List<char> TypedCharacters { get; } = new();

    private readonly bool[] _forced = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Sets a key from the host's keyboard; a key held by <see cref="Hold"/> stays held whatever the keyboard says.</summary>
    public void SetKey(Key key, bool held)
    {
        _held[(int)key] = held || _forced[(int)key];
        if (!_held[(int)key]) _swallowed[(int)key] = false;
    }

    /// <summary>Holds a key down (a script's "key" command) until released here, over the host's keyboard fill.</summary>
    public void Hold(Key key, bool held)
    {
        _forced[(int)key] = held;
        _held[(int)key] = held;
        if (!held) _swallowed[(int)key] = false;
    }

    public bool IsHeld(Key key) => _held[(int)key] && !_swallowed[(int)key];

    /// <summary>The keys held as the host (or a script) set them, one bit per <see cref="Key"/>, before any swallowing:
    /// what a recorded session keeps of the keyboard.</summary>
    public int RawHeldMask
    {
        get
        {
            var m = 0;
            for (var i = 0; i < _held.Length; i++) if (_held[i]) m |= 1 << i;
            return m;
        }
    }

    /// <summary>The pointer button as the host set it, before any swallowing.</summary>
    public bool RawPointerHeld => _pointerHeld;
    public bool WentDown(Key key) => IsHeld(key) && !_heldBefore[(int)key];
    public bool WentUp(Key key) => !IsHeld(key) && _heldBefore[(int)key];
    /// <summary>The pointer press now held (if any) never reaches the game: it reads as released until the
    /// host reports the button up. For a press that lands on something drawn over the game (an ad).</summary>
    public void SwallowPointer()
    {
        if (_pointerHeld) _pointerSwallowed = true;
    }

    /// <summary>Every press now held is swallowed (see <see cref="SwallowPointer"/>), and typed text is dropped;
    /// so nothing pressed while the game was covered reaches it, and no press "arrives" when it is uncovered.</summary>
    public void SwallowAll()
    {
        for (var i = 0; i < _held.Length; i++)
            if (_held[i]) _swallowed[i] = true;
        SwallowPointer();
        TypedCharacters.Clear();
        GamepadStick = Vector2.Zero;
        GamepadThrottle = 0;
        GamepadBrake = 0;
    }
    public bool PointerWentDown => PointerHeld && !PointerHeldBefore;
    public bool PointerWentUp => !PointerHeld && PointerHeldBefore;

    /// <summary>Called at the end of every frame: this frame's state becomes the previous one.</summary>
    internal void EndFrame()
    {
        for (var i = 0; i < _held.Length; i++) _heldBefore[i] = IsHeld((Key)i);
        PointerHeldBefore = PointerHeld;
        PointerDelta = Vector2.Zero;
        TypedCharacters.Clear();
    }

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_swallowed);
        Array.Clear(_forced);
        PointerHeld = false;
    }
}
