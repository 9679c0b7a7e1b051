using System.Numerics;
using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// The window's controls as the engine's input: "Fire1" is a left click or touch in the window (at the
/// pointer), or Space or Enter (a tap on the playing field, whatever the pointer is over); the hold
/// control is the right mouse button or Shift, held.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    public void Poll(Skyhop.Engine.Input input, long frame)
    {
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        input.HasFocus = focused;

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.Fire1Pressed = true;
            input.PointerPosition = ToEngine(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Space)
            || (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            input.Fire1Pressed = true;
            input.PointerPosition = Skyhop.Engine.Input.NoPointer;
        }

        input.HoldDown = Raylib.IsMouseButtonDown(MouseButton.Right)
            || Raylib.IsKeyDown(KeyboardKey.LeftShift)
            || Raylib.IsKeyDown(KeyboardKey.RightShift);
    }

    /// <summary>Window pixels from the top left, y down, to the engine's: from the bottom left, y up.</summary>
    internal static Vector2 ToEngine(Vector2 windowPoint, int windowHeight) =>
        new(windowPoint.X, windowHeight - windowPoint.Y);
}
