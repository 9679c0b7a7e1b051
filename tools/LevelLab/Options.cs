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
                case "--scripts":
                    Scripts = Number(a, value);
                    break;
                case "--jitter":
                    Jitter = Number(a, value);
                    break;
                case "--arrive":
                    Arrive = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double arrive) && arrive >= 0 && double.IsFinite(arrive)
                        ? arrive
                        : throw new ArgumentException($"--arrive expects seconds of 0 or more, got '{value}'");
                    break;
                case "--arrivals":
                    Arrivals = Number(a, value);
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

    /// <summary>How many random scripts the needed-move check and the difficulty index play.</summary>
    public int? Scripts { get; }

    /// <summary>Frames each way that every input of a route is moved at random.</summary>
    public int? Jitter { get; }

    /// <summary>How many evenly spread moments of arrival the phase check tries.</summary>
    public int? Arrivals { get; }

    /// <summary>The clock at which a played script's level is entered; the script then waits for its route's phase.</summary>
    public double? Arrive { get; }

    /// <summary>The frame of the first tap, the one that launches the ball.</summary>
    public int? FirstTap { get; }

    public int? Threads { get; }

    public bool HasLevel => _positional.Count > 0;

    public string? Script => _positional.Count > 1 ? _positional[1] : null;

    /// <summary>The one level named, or every level.</summary>
    public (int First, int Last) Levels(int levels) => HasLevel ? (Level(levels), Level(levels)) : (1, levels);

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
