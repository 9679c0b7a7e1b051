using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// This frame's input: whether "Fire1" was pressed, where the pointer is (window pixels, origin at the
/// bottom left, y up) and the hold control. A press from a key has no pointer position.
/// </summary>
public sealed class Input
{
    /// <summary>The pointer position of a press that came from a key: it hits no UI element.</summary>
    public static readonly Vector2 NoPointer = new(float.NaN, float.NaN);

    public bool Fire1Pressed { get; set; }

    public Vector2 PointerPosition { get; set; } = NoPointer;

    public bool HasPointer => !float.IsNaN(PointerPosition.X) && !float.IsNaN(PointerPosition.Y);

    /// <summary>The hold control is down this frame.</summary>
    public bool HoldDown { get; set; }

    /// <summary>Whether the window has focus; the runtime tells components when it changes.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Clears the one-frame parts before the source fills in the next frame.</summary>
    internal void BeginFrame()
    {
        Fire1Pressed = false;
    }
}

/// <summary>Feeds the input state each frame: the window's events, or a script.</summary>
public interface IInputSource
{
    void Poll(Input input, long frame);
}

/// <summary>An input source that leaves the state as the caller set it; tests drive it directly.</summary>
public sealed class ManualInputSource : IInputSource
{
    private bool _fire;
    private Vector2 _pointer = Input.NoPointer;
    private bool _hold;
    private bool? _focus;

    /// <summary>Presses "Fire1" in the next frame, on the playing field or at a pointer position.</summary>
    public void Fire(Vector2? at = null)
    {
        _fire = true;
        _pointer = at ?? Input.NoPointer;
    }

    public void Hold(bool down) => _hold = down;

    public void Focus(bool focused) => _focus = focused;

    public void Poll(Input input, long frame)
    {
        if (_fire)
        {
            input.Fire1Pressed = true;
            input.PointerPosition = _pointer;
            _fire = false;
        }
        input.HoldDown = _hold;
        if (_focus is bool f)
        {
            input.HasFocus = f;
            _focus = null;
        }
    }
}
