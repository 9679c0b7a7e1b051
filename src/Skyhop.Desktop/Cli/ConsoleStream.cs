using System.Text;

namespace Skyhop.Desktop.Cli;

/// <summary>
/// Standard output or standard error, opened the first time something is written to it. Opening the
/// console's streams costs a process some ten milliseconds the first time (its assemblies, its encoding,
/// its handles); a normal start writes nothing before its window is open, so the program hands these to
/// its parts instead of the streams themselves, and opens the real ones on another core meanwhile
/// (<see cref="Open"/>).
/// </summary>
public sealed class ConsoleStream : TextWriter
{
    private readonly bool _error;

    private ConsoleStream(bool error)
    {
        _error = error;
    }

    public static ConsoleStream Output { get; } = new(error: false);

    public static ConsoleStream Error { get; } = new(error: true);

    /// <summary>Whether this is standard output, as the help text asks to fit a terminal's width.</summary>
    public bool IsStandardOutput => !_error;

    /// <summary>Opens both console streams, so that the first line written finds them open.</summary>
    public static void Open()
    {
        _ = Output.Stream;
        _ = Error.Stream;
    }

    // Read at each use, so that a host that redirects the console later is followed.
    private TextWriter Stream => _error ? Console.Error : Console.Out;

    public override Encoding Encoding => Stream.Encoding;

    public override IFormatProvider FormatProvider => Stream.FormatProvider;

    public override string NewLine
    {
        get => Stream.NewLine;
#pragma warning disable CS8765 // the base property takes null for the default line end, as the stream does
        set => Stream.NewLine = value;
#pragma warning restore CS8765
    }

    public override void Write(char value) => Stream.Write(value);

    public override void Write(string? value) => Stream.Write(value);

    public override void Write(char[] buffer, int index, int count) => Stream.Write(buffer, index, count);

    public override void Write(ReadOnlySpan<char> buffer) => Stream.Write(buffer);

    public override void WriteLine() => Stream.WriteLine();

    public override void WriteLine(string? value) => Stream.WriteLine(value);

    public override void WriteLine(ReadOnlySpan<char> buffer) => Stream.WriteLine(buffer);

    public override void Flush() => Stream.Flush();
}
