namespace Skyhop.Engine;

/// <summary>
/// A call across the Android bridge failed: the class or member is not there, an argument has the wrong
/// kind, or the result is not what the caller asked for. The message names the class and the member.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string message)
        : base(message)
    {
    }
}
