using System.Text;

namespace Skyhop.Engine;

/// <summary>
/// A short, printable piece of text that came from a file or the command line, for quoting in a message: a
/// file of random bytes must give one readable line, not kilobytes of itself and control codes for the terminal.
/// </summary>
public static class ContentExcerpt
{
    public const int DefaultLength = 40;

    public static string Of(string? text, int maxLength = DefaultLength)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 1);
        int i = 0;
        for (; i < text.Length && sb.Length < maxLength; i++)
        {
            char c = text[i];
            // Controls, lone surrogates and the replacement character of undecodable bytes all read as '?'.
            bool printable = !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD' && c != '\u007f';
            sb.Append(printable ? c : '?');
        }
        if (i < text.Length)
            sb.Append('…');
        return sb.ToString();
    }
}
