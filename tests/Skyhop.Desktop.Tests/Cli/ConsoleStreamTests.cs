/*
 * Checks that ConsoleStream finds the current console writer at each write and does not hold on to
 * an earlier one. The test swaps in its own writers, writes through both streams, puts the old
 * writers back and then looks at what was caught.
 */
using Skyhop.Desktop.Cli;

namespace Skyhop.Desktop.Tests.Cli;

public class ConsoleStreamTests
{
    [Fact]
    public void Each_stream_writes_to_the_console_stream_of_the_moment_it_writes()
    {
        // The console's writers are shared by the whole process, so they are kept here and
        // restored even if a write throws.
        var output = Console.Out;
        var error = Console.Error;
        var capturedOut = new StringWriter();
        var capturedError = new StringWriter();
        try
        {
            Console.SetOut(capturedOut);
            Console.SetError(capturedError);
            ConsoleStream.Output.WriteLine("to the output");
            ConsoleStream.Error.Write("to the error");
            ConsoleStream.Error.WriteLine('!');
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(error);
        }
        // Other tests may write to the console meanwhile; these lines are there all the same, each on its own side.
        Assert.Contains("to the output" + Environment.NewLine, capturedOut.ToString());
        Assert.DoesNotContain("to the error", capturedOut.ToString());
        Assert.Contains("to the error!" + Environment.NewLine, capturedError.ToString());
        Assert.True(ConsoleStream.Output.IsStandardOutput);
        Assert.False(ConsoleStream.Error.IsStandardOutput);
    }
}
