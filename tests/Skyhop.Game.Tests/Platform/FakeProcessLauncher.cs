using System.Diagnostics;

namespace Skyhop.Game.Tests.Platform;

/// <summary>Records every start instead of starting anything; answers with the exit code set for the URL.</summary>
internal sealed class FakeProcessLauncher : IProcessLauncher
{
    public sealed record Start(string FileName, string Arguments, IReadOnlyList<string> ArgumentList, bool UseShellExecute);

    private readonly Func<string, int?> _exitFor;

    public FakeProcessLauncher(Func<string, int?>? exitFor = null)
    {
        _exitFor = exitFor ?? (_ => 0);
    }

    public List<Start> Starts { get; } = new();

    public Task<int?> RunAsync(ProcessStartInfo start)
    {
        var arguments = start.ArgumentList.ToArray();
        Starts.Add(new Start(start.FileName, start.Arguments, arguments, start.UseShellExecute));
        return Task.FromResult(_exitFor(arguments[^1]));
    }
}
