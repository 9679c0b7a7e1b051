/*
 * Runs Log against a console sink over string writers, file sinks in a scratch folder, and a
 * recording sink beside a file. Each test writes lines through Log, or straight into the sink,
 * then compares the text that arrived. The file tests share the ReadLines helper, which can read
 * while a sink is still open. The scratch folder belongs to the test instance and is disposed with
 * it, so the sinks are closed by their using blocks before that.
 */
namespace Skyhop.Engine.Tests;

public class LogSinkTests : IDisposable
{
    private readonly ScratchFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_console_gets_each_line_exactly_as_given_info_to_out_and_errors_to_error()
    {
        // StringWriter would otherwise end lines with the platform's newline, and the expected
        // strings would fail on Windows.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(output, error));

        log.Info("I was clicked");
        log.Error("analytics failed: 3");
        log.Info("");

        Assert.Equal("I was clicked\n\n", output.ToString());
        Assert.Equal("analytics failed: 3\n", error.ToString());
    }

    [Fact]
    public void The_file_gets_every_line_behind_its_level_and_a_new_run_appends()
    {
        using (var sink = new FileLogSink(_folder.Path))
        {
            var log = new Log(sink);
            log.Info("I was clicked");
            log.Error("analytics failed: 3");
            // Before the sink is closed: each line is already in the file, in case the game dies here.
            Assert.Equal(new[] { "info I was clicked", "error analytics failed: 3" },
                ReadLines(_folder[FileLogSink.FileName]));
        }
        using (var sink = new FileLogSink(_folder.Path))
            new Log(sink).Info("second run");

        Assert.Equal(new[] { "info I was clicked", "error analytics failed: 3", "info second run" },
            ReadLines(_folder[FileLogSink.FileName]));
    }

    [Fact]
    public void A_log_past_its_size_rolls_over_at_open_and_while_running_keeping_one_old_file()
    {
        string path = _folder[FileLogSink.FileName];
        // 201 bytes against a limit of 100, so opening alone must roll the file, before any line
        // is written.
        File.WriteAllText(path, new string('x', 200) + "\n");

        using (var sink = new FileLogSink(_folder.Path, maxBytes: 100))
        {
            Assert.Equal(new string('x', 200), Assert.Single(ReadLines(sink.RolledPath)));
            // Each line takes at least 13 bytes with its newline, so 30 lines come to 390 or more
            // and force several rolls; the row of x must be gone from the old file by then.
            for (int i = 0; i < 30; i++)
                sink.Write(LogLevel.Info, $"line {i:00}");
        }

        // Each file stays near the limit, and the newest lines are kept.
        Assert.True(new FileInfo(path).Length <= 100 + 20);
        Assert.True(new FileInfo(path + ".1").Length <= 100 + 20);
        string[] kept = [.. ReadLines(path + ".1"), .. ReadLines(path)];
        Assert.Equal("info line 29", kept[^1]);
        Assert.Equal(Enumerable.Range(30 - kept.Length, kept.Length).Select(i => $"info line {i:00}"), kept);
        Assert.Equal(new[] { FileLogSink.FileName, FileLogSink.FileName + ".1" }, _folder.FileNames());
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_log_drops_lines_without_throwing()
    {
        // A plain file takes the folder's name, so no log can be created beneath it.
        File.WriteAllText(_folder["not a folder"], "");

        using var sink = new FileLogSink(_folder["not a folder"]);
        new Log(sink).Error("lost");

        Assert.NotNull(sink.Problem);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole()
    {
        const int Threads = 16;
        const int PerThread = 2000;
        var recording = new RecordingLogSink();
        // 64 MiB is far above what 32,000 short lines need, so no roll can take lines away from
        // the count.
        using (var file = new FileLogSink(_folder.Path, maxBytes: 64 << 20))
        {
            var log = new Log(recording, file);
            // Holds the threads back until all 16 have started, so that their writes overlap.
            using var go = new Barrier(Threads);
            var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
            {
                go.SignalAndWait();
                for (int i = 0; i < PerThread; i++)
                {
                    if (i % 2 == 0)
                        log.Info($"t{t} n{i}");
                    else
                        log.Error($"t{t} n{i}");
                }
            })).ToArray();
            foreach (var w in workers)
                w.Start();
            foreach (var w in workers)
                w.Join();
        }

        var expected = new HashSet<string>();
        for (int t = 0; t < Threads; t++)
        {
            for (int i = 0; i < PerThread; i++)
                expected.Add($"{(i % 2 == 0 ? "info" : "error")} t{t} n{i}");
        }
        string[] lines = ReadLines(_folder[FileLogSink.FileName]);
        // The expected lines are all different, so the right count together with an equal set
        // rules out lost, doubled and torn lines.
        Assert.Equal(Threads * PerThread, lines.Length);
        Assert.True(expected.SetEquals(lines));
        Assert.Equal(Threads * PerThread, recording.Lines.Count);
    }

    private static string[] ReadLines(string path)
    {
        // The sink holds the file open for writing; reading beside it must still work.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
