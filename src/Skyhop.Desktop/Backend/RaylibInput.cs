using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;
using EngineMouse = Skyhop.Engine.MouseButton;
using RayMouse = Raylib_cs.MouseButton;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The window's controls as the engine's input: a left click or touch in the window is "Fire1" at the
/// pointer (the UI's click); every key, mouse button and the first gamepad's buttons are handed over
/// as they are, and the game's bindings make "Fire1" and the hold of them. The gamepad's stick moves
/// like its d-pad.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const float StickThreshold = 0.6f;
    private const float TriggerThreshold = 0.5f;

    // Plain loops and a struct of our own rather than LINQ and tuples: their generic code over our enums is
    // not precompiled, so the JIT would compile it on the first frame, which waits for it.
    internal static readonly Key[] Keys = KeysButNone();

    private readonly record struct PadMapping(PadButton Pad, GamepadButton Ray);

    private static readonly PadMapping[] s_pad =
    {
        new(PadButton.A, GamepadButton.RightFaceDown),
        new(PadButton.B, GamepadButton.RightFaceRight),
        new(PadButton.X, GamepadButton.RightFaceLeft),
        new(PadButton.Y, GamepadButton.RightFaceUp),
        new(PadButton.Up, GamepadButton.LeftFaceUp),
        new(PadButton.Down, GamepadButton.LeftFaceDown),
        new(PadButton.Left, GamepadButton.LeftFaceLeft),
        new(PadButton.Right, GamepadButton.LeftFaceRight),
        new(PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        new(PadButton.RightShoulder, GamepadButton.RightTrigger1),
        new(PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        new(PadButton.RightTrigger, GamepadButton.RightTrigger2),
        new(PadButton.Start, GamepadButton.MiddleRight),
        new(PadButton.Select, GamepadButton.MiddleLeft),
    };

    /// <summary>Every key the engine names but <see cref="Key.None"/>, in the enum's order.</summary>
    private static Key[] KeysButNone()
    {
        var all = (Key[])Enum.GetValues(typeof(Key));
        int count = 0;
        foreach (var key in all)
        {
            if (key != Key.None)
                count++;
        }
        var keys = new Key[count];
        int i = 0;
        foreach (var key in all)
        {
            if (key != Key.None)
                keys[i++] = key;
        }
        return keys;
    }

    // The stick and the analogue triggers have no press of their own; one is made when they cross a threshold.
    private readonly bool[] _analogueWasDown = new bool[16];

    public void Poll(Skyhop.Engine.Input input, long frame)
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        input.HasFocus = focused;

        foreach (var key in Keys)
            input.SetKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key), Raylib.IsKeyPressed((KeyboardKey)(int)key));
        // Alt+Enter is the fullscreen key, not an Enter.
        if (input.KeyDown(Key.LeftAlt) || input.KeyDown(Key.RightAlt))
        {
            input.SetKey(Key.Enter, false);
            input.SetKey(Key.KpEnter, false);
        }
        for (int b = 0; b <= (int)EngineMouse.Extra; b++)
            input.SetMouse((EngineMouse)b, Raylib.IsMouseButtonDown((RayMouse)b), Raylib.IsMouseButtonPressed((RayMouse)b));

        if (Raylib.IsMouseButtonPressed(RayMouse.Left))
        {
            input.Fire1Pressed = true;
            input.PointerPosition = ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        }
        else
        {
            for (int b = 1; b <= (int)EngineMouse.Extra; b++)
            {
                if (Raylib.IsMouseButtonPressed((RayMouse)b))
                    input.PointerPosition = ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
            }
        }
        PollPad(input);
    }

    private void PollPad(Skyhop.Engine.Input input)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
            return;
        foreach (var (p, r) in s_pad)
            input.SetPad(p, Raylib.IsGamepadButtonDown(pad, r), Raylib.IsGamepadButtonPressed(pad, r));
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        Analogue(input, PadButton.Left, x < -StickThreshold);
        Analogue(input, PadButton.Right, x > StickThreshold);
        Analogue(input, PadButton.Up, y < -StickThreshold);
        Analogue(input, PadButton.Down, y > StickThreshold);
        // Triggers rest at -1 and go to 1 when pulled all the way.
        Analogue(input, PadButton.LeftTrigger, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerThreshold);
        Analogue(input, PadButton.RightTrigger, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerThreshold);
    }

    private void Analogue(Skyhop.Engine.Input input, PadButton button, bool down)
    {
        int i = (int)button;
        bool was = _analogueWasDown[i];
        _analogueWasDown[i] = down;
        if (down)
            input.SetPad(button, true, pressed: !was && !input.PadDown(button));
    }

    /// <summary>Window pixels from the top left, y down, to the engine's: from the bottom left, y up.</summary>
    internal static Vector2 ToEngine(Vector2 windowPoint, int windowHeight) =>
        new(windowPoint.X, windowHeight - windowPoint.Y);
}
