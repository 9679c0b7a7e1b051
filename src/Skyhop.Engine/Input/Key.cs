namespace Skyhop.Engine;

/// <summary>
/// A keyboard key by its place on the keyboard. The numbers are the desktop's usual key codes, so a
/// window backend can hand them over as they come.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59,
    Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    CapsLock = 280,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330,
    KpDivide = 331,
    KpMultiply = 332,
    KpSubtract = 333,
    KpAdd = 334,
    KpEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}

/// <summary>A mouse button.</summary>
public enum MouseButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
    Side = 3,
    Extra = 4,
}

/// <summary>A gamepad button, named by where it sits rather than by any one maker's labels.</summary>
public enum PadButton
{
    /// <summary>The lower face button (the usual "confirm").</summary>
    A,

    /// <summary>The right face button (the usual "back").</summary>
    B,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Start,
    Select,
}

/// <summary>One control a game action can be bound to: a key, a mouse button or a gamepad button.</summary>
public readonly record struct InputControl(InputControl.Kind Type, int Code)
{
    public enum Kind
    {
        Key,
        Mouse,
        Pad,
    }

    public static InputControl Of(Key key) => new(Kind.Key, (int)key);

    public static InputControl Of(MouseButton button) => new(Kind.Mouse, (int)button);

    public static InputControl Of(PadButton button) => new(Kind.Pad, (int)button);

    public override string ToString() => Type switch
    {
        Kind.Key => ((Key)Code).ToString(),
        Kind.Mouse => "Mouse" + (MouseButton)Code,
        _ => "Pad" + (PadButton)Code,
    };

    /// <summary>Reads what <see cref="ToString"/> writes; false for anything else.</summary>
    public static bool TryParse(string text, out InputControl control)
    {
        control = default;
        if (text.StartsWith("Mouse", StringComparison.Ordinal)
            && Enum.TryParse<MouseButton>(text.AsSpan(5), false, out var mouse) && Enum.IsDefined(mouse) && !char.IsDigit(text[^1]))
        {
            control = Of(mouse);
            return true;
        }
        if (text.StartsWith("Pad", StringComparison.Ordinal)
            && Enum.TryParse<PadButton>(text.AsSpan(3), false, out var pad) && Enum.IsDefined(pad) && !char.IsDigit(text[^1]))
        {
            control = Of(pad);
            return true;
        }
        if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-'
            && Enum.TryParse<Key>(text, false, out var key) && key != Key.None && Enum.IsDefined(key))
        {
            control = Of(key);
            return true;
        }
        return false;
    }
}
