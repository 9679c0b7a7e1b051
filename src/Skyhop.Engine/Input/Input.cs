using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// This frame's input: whether "Fire1" was pressed, where the pointer is (window pixels, origin at the
/// bottom left, y up) and the hold control; beneath them the keys, mouse buttons and gamepad buttons
/// that the source saw, which <see cref="Bindings"/> turn into "Fire1" and the hold. A press from a key
/// has no pointer position.
/// </summary>
public sealed class Input
{
    /// <summary>The pointer position of a press that came from a key: it hits no UI element.</summary>
    public static readonly Vector2 NoPointer = new(float.NaN, float.NaN);

    private const int KeySlots = 512;
    private const int MouseSlots = 8;
    private const int PadSlots = 16;

    private readonly bool[] _keyDown = new bool[KeySlots];
    private readonly bool[] _keyPressed = new bool[KeySlots];
    private readonly bool[] _mouseDown = new bool[MouseSlots];
    private readonly bool[] _mousePressed = new bool[MouseSlots];
    private readonly bool[] _padDown = new bool[PadSlots];
    private readonly bool[] _padPressed = new bool[PadSlots];

    public bool Fire1Pressed { get; set; }

    public Vector2 PointerPosition { get; set; } = NoPointer;

    public bool HasPointer => !float.IsNaN(PointerPosition.X) && !float.IsNaN(PointerPosition.Y);

    /// <summary>The hold control is down this frame.</summary>
    public bool HoldDown { get; set; }

    /// <summary>Whether the window has focus; the runtime tells components when it changes.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Which keys and buttons make "Fire1" and the hold; empty until the game sets them.</summary>
    public InputBindings Bindings { get; } = new();

    public bool KeyDown(Key key) => Slot(_keyDown, (int)key);

    /// <summary>The key went down this frame.</summary>
    public bool KeyPressed(Key key) => Slot(_keyPressed, (int)key);

    public bool MouseDown(MouseButton button) => Slot(_mouseDown, (int)button);

    public bool MousePressed(MouseButton button) => Slot(_mousePressed, (int)button);

    public bool PadDown(PadButton button) => Slot(_padDown, (int)button);

    public bool PadPressed(PadButton button) => Slot(_padPressed, (int)button);

    public bool IsDown(InputControl control) => control.Type switch
    {
        InputControl.Kind.Key => Slot(_keyDown, control.Code),
        InputControl.Kind.Mouse => Slot(_mouseDown, control.Code),
        _ => Slot(_padDown, control.Code),
    };

    public bool IsPressed(InputControl control) => control.Type switch
    {
        InputControl.Kind.Key => Slot(_keyPressed, control.Code),
        InputControl.Kind.Mouse => Slot(_mousePressed, control.Code),
        _ => Slot(_padPressed, control.Code),
    };

    /// <summary>The first control pressed this frame, if any: what a "press a key" prompt listens for.</summary>
    public InputControl? AnyPressed()
    {
        for (int i = 0; i < KeySlots; i++)
        {
            if (_keyPressed[i])
                return new InputControl(InputControl.Kind.Key, i);
        }
        for (int i = 0; i < MouseSlots; i++)
        {
            if (_mousePressed[i])
                return new InputControl(InputControl.Kind.Mouse, i);
        }
        for (int i = 0; i < PadSlots; i++)
        {
            if (_padPressed[i])
                return new InputControl(InputControl.Kind.Pad, i);
        }
        return null;
    }

    /// <summary>Sets a key's state this frame; <paramref name="pressed"/> when it went down in this frame.</summary>
    public void SetKey(Key key, bool down, bool pressed = false) => Set(_keyDown, _keyPressed, (int)key, down, pressed);

    public void SetMouse(MouseButton button, bool down, bool pressed = false) => Set(_mouseDown, _mousePressed, (int)button, down, pressed);

    public void SetPad(PadButton button, bool down, bool pressed = false) => Set(_padDown, _padPressed, (int)button, down, pressed);

    /// <summary>
    /// Takes a press away once something has used it (a menu button pressed with Enter), so that later
    /// steps of the frame do not read it again as "Fire1".
    /// </summary>
    public void ConsumeFire1()
    {
        Fire1Pressed = false;
        PointerPosition = NoPointer;
    }

    /// <summary>Clears the one-frame parts before the source fills in the next frame.</summary>
    internal void BeginFrame()
    {
        Fire1Pressed = false;
        Array.Clear(_keyPressed);
        Array.Clear(_mousePressed);
        Array.Clear(_padPressed);
    }

    /// <summary>Adds what the bound controls say to what the source set directly.</summary>
    internal void ApplyBindings()
    {
        var fire = Bindings.Fire1;
        for (int i = 0; i < fire.Count; i++)
        {
            var c = fire[i];
            if (!IsPressed(c))
                continue;
            // A mouse press keeps the pointer the source gave it; a key or pad press points nowhere.
            if (!Fire1Pressed && c.Type != InputControl.Kind.Mouse)
                PointerPosition = NoPointer;
            Fire1Pressed = true;
        }
        var hold = Bindings.Hold;
        for (int i = 0; i < hold.Count; i++)
        {
            if (IsDown(hold[i]))
                HoldDown = true;
        }
    }

    private static bool Slot(bool[] slots, int i) => (uint)i < (uint)slots.Length && slots[i];

    private static void Set(bool[] down, bool[] pressed, int i, bool isDown, bool isPressed)
    {
        if ((uint)i >= (uint)down.Length)
            return;
        down[i] = isDown;
        if (isPressed)
            pressed[i] = true;
        else if (!isDown)
            pressed[i] = false;
    }
}

/// <summary>The controls that make "Fire1" and the hold. The game fills them from its settings.</summary>
public sealed class InputBindings
{
    public List<InputControl> Fire1 { get; } = new();

    public List<InputControl> Hold { get; } = new();
}

/// <summary>Feeds the input state each frame: the window's events, or a script.</summary>
public interface IInputSource
{
    void Poll(Input input, long frame);
}

/// <summary>An input source that leaves the state as the caller set it; tests drive it directly.</summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly List<InputControl> _presses = new();
    private readonly List<InputControl> _down = new();
    private readonly List<InputControl> _released = new();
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

    /// <summary>Presses a key or button in the next frame and lets it go in the one after.</summary>
    public void Press(InputControl control) => _presses.Add(control);

    /// <summary>Keeps a key or button down from the next frame until <see cref="Up"/>.</summary>
    public void Down(InputControl control)
    {
        if (!_down.Contains(control))
        {
            _down.Add(control);
            _presses.Add(control);
        }
    }

    public void Up(InputControl control)
    {
        if (_down.Remove(control))
            _released.Add(control);
    }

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
        foreach (var c in _released)
            SetControl(input, c, false, false);
        _released.Clear();
        foreach (var c in _presses)
        {
            SetControl(input, c, true, true);
            // A tap is down for its one frame only.
            if (!_down.Contains(c))
                _released.Add(c);
        }
        _presses.Clear();
    }

    internal static void SetControl(Input input, InputControl c, bool down, bool pressed)
    {
        switch (c.Type)
        {
            case InputControl.Kind.Key:
                input.SetKey((Key)c.Code, down, pressed);
                break;
            case InputControl.Kind.Mouse:
                input.SetMouse((MouseButton)c.Code, down, pressed);
                break;
            default:
                input.SetPad((PadButton)c.Code, down, pressed);
                break;
        }
    }
}
