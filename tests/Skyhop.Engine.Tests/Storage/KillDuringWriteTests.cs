/*
 * Starts the writer program as a child process again and again, kills it after a short random
 * wait, and checks that the preference file still loads whole with a recent enough value. The test
 * spreads the kills over several threads, each running RunLane over its own folder, child chain
 * and Lane record. RunLane repeats one cycle: start a child, wait until it announces its first
 * value, sleep, stop it, look for a temporary file, then load and judge the file. The value found
 * seeds the next child, so numbers in a folder only go up. Results are read after the threads are
 * joined.
 */
using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Skyhop.Engine.Tests;

public class KillDuringWriteTests
{
    private const int Kills = 240;
    private const int Keys = 48;

    private readonly ITestOutputHelper _output;

    public KillDuringWriteTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// Written by the one thread that runs the lane and read by the test after Join, so the fields
    /// need no lock.
    /// </summary>
    private sealed class Lane
    {
        public int Kills;
        public int CaughtMidWrite;
        public int LastValue;
        /// <summary>
        /// Carries a failure back as text, because an assertion that throws on a plain thread would
        /// end the test process instead of failing the test.
        /// </summary>
        public string? Failure;
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file_with_a_value_it_wrote()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "prefswriter", "Skyhop.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"the writer was not built beside the tests: {writer}");

        // Starting a runtime costs far more than the kill itself, so several folders are written and
        // killed side by side; each lane is a chain of children over one folder.
        int laneCount = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var lanes = new Lane[laneCount];
        var threads = new Thread[laneCount];
        var clock = Stopwatch.StartNew();
        for (int l = 0; l < laneCount; l++)
        {
            // A for loop has one variable shared by all lambdas, so without this copy a thread
            // could start with a later index than its own.
            int lane = l;
            lanes[lane] = new Lane();
            // Rounds up so that the lanes together reach the target: 7 lanes get (240 + 6) / 7 =
            // 35 kills each, 245 in all.
            int kills = (Kills + laneCount - 1) / laneCount;
            threads[lane] = new Thread(() => RunLane(writer, lanes[lane], kills, seed: 1000 + lane));
            threads[lane].Start();
        }
        foreach (var t in threads)
            t.Join();

        foreach (var lane in lanes)
            Assert.True(lane.Failure is null, lane.Failure);
        int total = lanes.Sum(l => l.Kills);
        int midWrite = lanes.Sum(l => l.CaughtMidWrite);
        _output.WriteLine($"{total} kills in {laneCount} lanes, {midWrite} of them mid-write, in {clock.ElapsedMilliseconds} ms");
        // Holds whenever no lane failed, because the share of each lane was rounded up.
        Assert.True(total >= Kills);
        // Without kills that land between creating the temporary file and renaming it, the test
        // would show nothing about atomic saves.
        Assert.True(midWrite > 0, "no kill landed while a save was in progress");
    }

    /// <summary>
    /// Runs one chain of children and stops at the first failure, leaving its text in the lane. The
    /// caller supplies the seed, so the sleep times repeat between runs, though the point each kill
    /// hits still depends on the machine.
    /// </summary>
    private static void RunLane(string writer, Lane lane, int kills, int seed)
    {
        using var folder = new ScratchFolder();
        var random = new Random(seed);
        string tempPath = folder[FilePreferenceStore.FileName + ".tmp"];
        int last = 0;
        for (int k = 0; k < kills; k++)
        {
            // One above the last value found, so a file left over from an earlier child cannot
            // pass for this child's work. If the last check read 12, the child starts at 13 and 12
            // is now too old.
            int first = last + 1;
            var errors = new StringBuilder();
            using var child = Start(writer, folder.Path, first, errors);
            var announced = child.StandardOutput.ReadLineAsync();
            // The child must print its first value as its first line. The kill waits for that line
            // because Check then demands at least this value.
            if (!announced.Wait(TimeSpan.FromSeconds(30)) || announced.Result != first.ToString())
            {
                // Stopping before the message is built matters: WaitForExit without a timeout also
                // waits for the redirected error stream to end, so the text is complete.
                Stop(child);
                lane.Failure = $"writer did not start writing (said '{(announced.IsCompleted ? announced.Result : "nothing")}'): {errors}";
                return;
            }
            // Waits 5 to 40 ms, as the upper bound is exclusive, to spread the kills over
            // different moments of a save.
            Thread.Sleep(random.Next(5, 41));
            Stop(child);
            lane.Kills++;
            // A temporary file still present means the kill came before the rename. It is looked
            // for before Check opens a store on the folder.
            if (File.Exists(tempPath))
                lane.CaughtMidWrite++;

            string? problem = Check(folder, first, out int value);
            if (problem is not null)
            {
                lane.Failure = $"after kill {k}: {problem}";
                return;
            }
            last = value;
            lane.LastValue = value;
        }
    }

    /// <summary>Null when the file reads back whole with a value the child wrote, at least its first.</summary>
    private static string? Check(ScratchFolder folder, int first, out int value)
    {
        value = 0;
        var sink = new RecordingLogSink();
        var map = new FilePreferenceStore(folder.Path, new Log(sink)).Load();
        if (sink.Lines.Count > 0)
            return $"the file did not read back: {sink.Lines[0].Line}";
        if (Directory.GetFiles(folder.Path, "*.corrupt").Length > 0)
            return "a file was moved aside";
        if (map.Count != Keys)
            return $"{map.Count} keys instead of {Keys}";
        // One save gives every key the same number, so any key can serve as the reference for the
        // rest.
        value = map["key0"];
        foreach (var pair in map)
        {
            if (pair.Value != value)
                return $"{pair.Key} holds {pair.Value} beside {value}: two saves mixed";
        }
        // With first at 7, a file holding 6 fails, while 7 or 9 passes because the child may have
        // saved more before it died.
        return value < first ? $"holds {value}, older than the {first} the writer had saved" : null;
    }

    /// <summary>
    /// Starts the writer with its arguments in a fixed order: library, folder, first value, number
    /// of keys. Both streams are redirected, which requires UseShellExecute to be false.
    /// </summary>
    private static Process Start(string writer, string folder, int first, StringBuilder errors)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writer);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(first.ToString());
        info.ArgumentList.Add(Keys.ToString());
        var child = new Process { StartInfo = info };
        child.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread than the one that starts and stops the child, and
            // StringBuilder is not thread-safe.
            lock (errors)
                errors.AppendLine(e.Data);
        };
        child.Start();
        // Reading errors in the background keeps the child from blocking on a full pipe while the
        // lane waits for its first line.
        child.BeginErrorReadLine();
        return child;
    }

    private static void Stop(Process child)
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
            // It has exited already: its deadline passed or it failed, and the check will tell.
        }
        // Kill only asks for the end. Waiting here ensures the process is gone before its files
        // are examined or the next child starts in the same folder.
        child.WaitForExit();
    }

    /// <summary>
    /// Falls back from the current process to the DOTNET_HOST_PATH variable and then to whatever
    /// dotnet the search path finds. The extension is dropped, so dotnet.exe matches too.
    /// </summary>
    private static string DotnetHost()
    {
        // The tests themselves run under the dotnet host; the writer runs under the same one.
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
