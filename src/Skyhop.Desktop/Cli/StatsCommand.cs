using System.CommandLine;
using Skyhop.Desktop.Stats;
using Skyhop.Engine;

namespace Skyhop.Desktop.Cli;

/// <summary>
/// "skyhop stats": the play statistics of the analytics file of the data folder (or of the files named),
/// as a table per level, and with --png a chart of them. Reads only; the game need not be running.
/// </summary>
public static class StatsCommand
{
    public const string Name = "stats";

    /// <summary>Whether the command line is this subcommand's: its name comes first.</summary>
    /// <remarks>
    /// Asked on every start of the game, which must not load the general parser: keep this class free of
    /// static fields, and of anything else that would touch the parser's types before <see cref="Invoke"/>.
    /// </remarks>
    public static bool Matches(string[] args) => args.Length > 0 && args[0] == Name;

    /// <summary>
    /// Parses and runs "skyhop stats ...". A command of its own rather than one under the game's: the game
    /// runs without naming a subcommand, which a parent of subcommands would call a usage error.
    /// </summary>
    public static int Invoke(string[] args, TextWriter output, TextWriter error)
    {
        // Under a root of its own, so that its help reads "skyhop stats [options]".
        var result = new RootCommand("Skyhop") { Create() }.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"skyhop stats: {result.Errors[0].Message} (see skyhop stats --help)");
            return CommandLine.BadUsage;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    public static Command Create()
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Read the analytics of this data folder (also SKYHOP_DATA_DIR)", HelpName = "DIR" };
        var files = new Option<string[]>("--file")
        {
            Description = "Read this analytics file instead; give it again to merge several players",
            HelpName = "FILE",
            AllowMultipleArgumentsPerToken = false,
        };
        var level = new Option<int?>("--level") { Description = "Only level N; with --png, draw where the ball fell on its course", HelpName = "N" };
        var png = new Option<string?>("--png") { Description = "Also write a chart: players reaching each level, and the falls of --level N", HelpName = "FILE" };
        var content = new Option<string?>("--content") { Description = "Take the levels, pars and courses from another content folder", HelpName = "DIR" };

        var command = new Command(Name, "Print play statistics per level from the local analytics file")
        {
            dataDir, files, level, png, content,
        };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            var request = new StatsRequest(
                result.GetValue(dataDir), result.GetValue(files) ?? [], result.GetValue(level), result.GetValue(png), result.GetValue(content));
            return StatsRun.Run(request, output, error);
        });
        return command;
    }
}

/// <summary>What "skyhop stats" was asked for.</summary>
public sealed record StatsRequest(string? DataDir, string[] Files, int? Level, string? Png, string? Content);

/// <summary>Runs "skyhop stats": reads, prints, draws. Exit 0, or 2 with one line on the error output.</summary>
public static class StatsRun
{
    public static int Run(StatsRequest request, TextWriter output, TextWriter error)
    {
        string? problem = Check(request);
        if (problem is not null)
        {
            error.WriteLine($"skyhop stats: {problem}");
            return CommandLine.BadUsage;
        }

        string[] files = request.Files.Length > 0
            ? request.Files
            : [new FileAnalytics(DataFolder.Resolve(request.DataDir)).FilePath];
        PlayStatistics stats;
        try
        {
            stats = PlayStatistics.Read(files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"skyhop stats: cannot read the analytics: {e.Message}");
            return CommandLine.BadUsage;
        }

        string? contentRoot = request.Content ?? GameApp.FindContent();
        int contentLevels = 0;
        Dictionary<int, float> pars = new();
        CourseOutline? course = null;
        if (contentRoot is not null)
        {
            try
            {
                contentLevels = GameContent.ReadBuildList(new ContentFolder(contentRoot)).Count;
                pars = CourseOutline.Pars(contentRoot);
                if (request.Level is int n)
                    course = CourseOutline.Read(contentRoot, n);
            }
            catch (SceneLoadException e)
            {
                // The numbers do not need the content: say why the pars or the course are missing and go on.
                error.WriteLine($"skyhop stats: {e.Message}");
            }
        }

        var levels = Levels(stats, contentLevels, request.Level);
        var log = stats.Log;
        if (log.Files == 0)
            output.WriteLine($"No play recorded yet: {string.Join(", ", files)} does not exist.");
        else
            output.WriteLine(Summary(stats, files));
        output.WriteLine();
        output.Write(StatsTable.Format(stats, levels, pars));

        if (request.Png is { } png)
        {
            string? font = contentRoot is null ? null : Path.Combine(contentRoot, "Fonts", "Fredoka_400Regular.ttf");
            try
            {
                var funnelLevels = Levels(stats, contentLevels, only: null);
                StatsChart.Write(png, stats, funnelLevels, request.Level, course, font is not null && File.Exists(font) ? font : null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"skyhop stats: cannot write the chart {png}: {e.Message}");
                return CommandLine.BadUsage;
            }
            output.WriteLine();
            output.WriteLine($"Chart written to {png}");
        }
        return 0;
    }

    private static string? Check(StatsRequest r)
    {
        if (r.Level is < 1)
            return $"--level must be 1 or more (got {r.Level})";
        if (r.Files.Length > 0 && r.DataDir is not null)
            return "--file and --data-dir cannot be used together";
        foreach (var f in r.Files)
        {
            if (!File.Exists(f))
                return $"analytics file not found: {f}";
        }
        if (r.Png is not null && !r.Png.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--png must name a .png file (got {r.Png})";
        if (r.Content is not null && !Directory.Exists(r.Content))
            return $"content folder not found: {r.Content}";
        return null;
    }

    /// <summary>Every level of the content and every level some event was about, or just the one asked for.</summary>
    private static List<int> Levels(PlayStatistics stats, int contentLevels, int? only)
    {
        if (only is int n)
            return [n];
        var levels = new SortedSet<int>(Enumerable.Range(1, contentLevels));
        foreach (var l in stats.Levels)
            levels.Add(l.Level);
        return levels.ToList();
    }

    private static string Summary(PlayStatistics stats, string[] files)
    {
        var log = stats.Log;
        string players = stats.Players == 1 ? "1 player" : $"{stats.Players} players";
        string from = files.Length == 1 ? files[0] : $"{log.Files} files";
        string text = $"Play statistics of {players} from {from}: {log.Events.Count} events";
        if (log.Damaged > 0)
            text += $", {log.Damaged} damaged {(log.Damaged == 1 ? "line" : "lines")} skipped";
        if (log.Other > 0)
            text += $", {log.Other} other {(log.Other == 1 ? "event" : "events")} not counted";
        return text + ".";
    }
}
