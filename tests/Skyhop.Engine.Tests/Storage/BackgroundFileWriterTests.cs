/*
 * Checks a writer that takes whole-file contents and puts them on disk from a background thread.
 * The tests call Write, then Flush or Dispose, and read the file only after one of these has
 * returned, since before that the write may still be pending. Writes counts what reached the disk,
 * which can be less than the number of calls. After Dispose a Write is done before the call
 * returns.
 */
namespace Skyhop.Engine.Tests;

public sealed class BackgroundFileWriterTests
{
    private static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Writes_come_down_to_the_last_bytes_and_leave_no_temporary_file()
    {
        using var folder = new ScratchFolder();
        var writer = new BackgroundFileWriter(folder["records.json"], new Log(), "records");
        for (int i = 1; i <= 50; i++)
            writer.Write(Text($"save {i}"));
        Assert.True(writer.Flush());
        Assert.Equal("save 50", File.ReadAllText(folder["records.json"]));
        // The count depends on timing: a slow disk may see only a few of the 50 saves, a fast one
        // all of them. Only the final content is fixed.
        Assert.InRange(writer.Writes, 1, 50);
        writer.Dispose();
        Assert.Equal(["records.json"], folder.FileNames());
    }

    [Fact]
    public void Closing_writes_what_is_queued_and_later_writes_happen_at_once()
    {
        using var folder = new ScratchFolder();
        var writer = new BackgroundFileWriter(folder["records.json"], new Log(), "records");
        writer.Write(Text("before close"));
        // There is no Flush before this, so Dispose itself has to bring the queued bytes to the
        // disk.
        writer.Dispose();
        Assert.Equal("before close", File.ReadAllText(folder["records.json"]));

        writer.Write(Text("after close"));
        Assert.Equal("after close", File.ReadAllText(folder["records.json"]));
    }

    [Fact]
    public void A_writer_started_ahead_writes_nothing_until_a_change_and_stays_closed_once_closed()
    {
        using var folder = new ScratchFolder();
        var writer = new BackgroundFileWriter(folder["records.json"], new Log(), "records");
        writer.Start();
        // The second call checks that starting twice is harmless.
        writer.Start();
        Assert.True(writer.Flush());
        Assert.Equal(0, writer.Writes);
        // Starting and flushing with nothing queued must not leave even an empty file.
        Assert.Empty(folder.FileNames());

        writer.Write(Text("first win"));
        Assert.True(writer.Flush());
        Assert.Equal("first win", File.ReadAllText(folder["records.json"]));
        writer.Dispose();

        // Starting a closed writer brings no thread back: a change is written at once.
        writer.Start();
        writer.Write(Text("after close"));
        Assert.Equal("after close", File.ReadAllText(folder["records.json"]));
        // The two are "first win" from the thread and "after close" from the direct write, so both
        // ways of writing are counted.
        Assert.Equal(2, writer.Writes);
    }

    [Fact]
    public void A_failed_write_is_one_log_line_and_flush_says_so()
    {
        using var folder = new ScratchFolder();
        // A file stands where the writer's folder should be, so the write cannot happen.
        File.WriteAllText(folder["blocked"], "");
        var sink = new RecordingLogSink();
        using var writer = new BackgroundFileWriter(Path.Combine(folder["blocked"], "records.json"), new Log(sink), "records");
        writer.Write(Text("lost"));
        // Flush both waits for the attempt and reports its result, so the log line is there to be
        // read once it returns.
        Assert.False(writer.Flush());
        var error = Assert.Single(sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("records", error.Line);
    }
}
