/*
 * Copies text through raylib, which needs its window open; headless runs never install it.
 */
using Raylib_cs;

namespace Skyhop.Desktop;

/// <summary>The window system's clipboard.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
