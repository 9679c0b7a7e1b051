using System.Globalization;

namespace LevelLab;

internal sealed class Options
{
    private readonly List<string> _positional = new();

    public Options(ReadOnlySpan<string> args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                _positional.Add(a);
                continue;
            }
            if (i + 1 >= args.Length)
                throw new ArgumentException($"{a} needs a value");
            string value = args[++i];
            switch (a)
            {
                case "--content":
                    Content = value;
                    break;
                case "--runs":
                    Runs = Number(a, value);
                    break;
                case "--seconds":
                    Seconds = Number(a, value);
                    break;
                case "--first":
                    FirstTap = Number(a, value);
                    break;
                case "--threads":
                    Threads = Number(a, value);
                    break;
                case "--seed":
                    Seed = Number(a, value);
                    break;
                case "--analytics":
                    Analytics = value;
                    break;
                default:
                    throw new ArgumentException($"unknown option {a}");
            }
        }
    }

    public string? Content { get; }

    public int? Runs { get; }

    public int? Seconds { get; }

    public int? Seed { get; }

    /// <summary>The frame of the first tap, the one that launches the ball.</summary>
    public int? FirstTap { get; }

    public int? Threads { get; }

    /// <summary>Where "rates" writes its random players' analytics, for "skyhop stats --file".</summary>
    public string? Analytics { get; }

    public bool HasLevel => _positional.Count > 0;

    public string? Script => _positional.Count > 1 ? _positional[1] : null;

    public int Level(int levels)
    {
        if (_positional.Count == 0 || !int.TryParse(_positional[0], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || level < 1 || level > levels)
            throw new ArgumentException($"expected a level number from 1 to {levels}");
        return level;
    }

    private static int Number(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option} expects a whole number above 0, got '{value}'");
}
