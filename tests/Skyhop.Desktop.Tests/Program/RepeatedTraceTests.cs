/*
 * Plays each solution script in the repository several times, in separate processes, and compares
 * the trace files as bytes. All runs are queued at once as tasks, a semaphore limits how many
 * processes are alive together, and comparison starts when the last one has ended. Every run has
 * its own data folder and trace file under one scratch folder, which is deleted at the end.
 */
using System.Globalization;

namespace Skyhop.Desktop.Tests.Program;

/// <summary>
/// Every level's solution, run again and again in fresh processes, writes the same trace byte for byte:
/// nothing of a run may hang on the order in which a process happens to hash or allocate.
/// </summary>
public class RepeatedTraceTests
{
    /// <summary>
    /// Runs per level: run 0 is the reference and the other five are compared with it.
    /// </summary>
    private const int Runs = 6;

    [Fact]
    public async Task EverySolutionGivesTheSameTraceInFreshProcesses()
    {
        string content = ProgramRun.RepositoryContent();
        string scratch = Directory.CreateTempSubdirectory("skyhop-repeat").FullName;
        try
        {
            var solutions = Directory.GetFiles(Path.Combine(content, "Solutions"), "Level-*.txt");
            Assert.NotEmpty(solutions);
            var runs = new List<(string Level, int Run, Task<byte[]> Trace)>();
            // One process per processor, but at least two, so that runs also overlap on a
            // single-core machine.
            using var gate = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount));
            foreach (string solution in solutions)
            {
                // The level number is cut from the file name: Level-7.txt gives "7", which is
                // passed on as --level.
                string level = Path.GetFileNameWithoutExtension(solution)["Level-".Length..];
                // The 30 extra frames leave time for the last input to play out; a script whose
                // last entry is at frame 200 runs for 230.
                int frames = LastFrame(solution) + 30;
                for (int run = 0; run < Runs; run++)
                {
                    // Built outside the lambda on purpose. The loop's run variable is shared by
                    // all its lambdas, so a task that read it later could see another run's number
                    // and write to the wrong folder.
                    string name = $"{level}-{run}";
                    runs.Add((level, run, Task.Run(async () =>
                    {
                        await gate.WaitAsync();
                        try
                        {
                            string data = Path.Combine(scratch, name);
                            string trace = Path.Combine(scratch, name + ".jsonl");
                            var (code, _, err) = ProgramRun.Run(new[]
                            {
                                "--content", content, "--data-dir", data, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                                "--level", level, "--script", solution, "--trace", trace, "--trace-ball",
                            }, timeout: TimeSpan.FromSeconds(120));
                            Assert.True(code == 0, $"level {level}: exit {code}: {err}");
                            return File.ReadAllBytes(trace);
                        }
                        finally
                        {
                            // Released in a finally block, since a failed run that kept its place
                            // would leave the waiting ones stuck.
                            gate.Release();
                        }
                    })));
                }
            }
            // Waits for every task even when one fails, so the scratch folder is not deleted under
            // a running process.
            await Task.WhenAll(runs.Select(r => r.Trace));
            // GroupBy keeps the order of insertion, so the first entry of each group is run 0.
            foreach (var group in runs.GroupBy(r => r.Level))
            {
                var first = await group.First().Trace;
                // The win sound shows that the solution really finishes its level; without this,
                // equally failed runs would pass as identical.
                Assert.Contains("\"clip\":\"winClip\"", System.Text.Encoding.UTF8.GetString(first));
                foreach (var other in group.Skip(1))
                {
                    var bytes = await other.Trace;
                    Assert.True(first.AsSpan().SequenceEqual(bytes), $"level {group.Key}: run {other.Run} wrote another trace than run 0");
                }
            }
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    /// <summary>
    /// Returns the highest frame number in the script, or 0 if it has no entries. The lines need
    /// not be in order. Blank lines and those starting with # are skipped, and any other line must
    /// begin with a whole number or the parse throws.
    /// </summary>
    private static int LastFrame(string script)
    {
        int last = 0;
        foreach (string line in File.ReadLines(script))
        {
            string t = line.Trim();
            if (t.Length == 0 || t[0] == '#')
                continue;
            last = Math.Max(last, int.Parse(t.Split(' ')[0], CultureInfo.InvariantCulture));
        }
        return last;
    }
}
