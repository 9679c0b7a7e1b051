using System.ComponentModel;
using System.Diagnostics;

/// <summary>Starts a program and reports how it ended; what the URL opener launches through.</summary>
public interface IProcessLauncher
{
    /// <summary>The program's exit code, or none when it could not be started.</summary>
    Task<int?> RunAsync(ProcessStartInfo start);
}

/// <summary>Starts real processes.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public async Task<int?> RunAsync(ProcessStartInfo start)
    {
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
        if (process is null)
            return null;
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode;
        }
    }
}
