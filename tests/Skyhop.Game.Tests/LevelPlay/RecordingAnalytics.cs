namespace Skyhop.Game.Tests.LevelPlay;

/// <summary>Keeps every event and the collection switch; the start-up check answers when the test says.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    private readonly object _gate = new();
    private readonly List<(string Name, string Parameter, int Value)> _events = new();
    private readonly List<(string Name, Dictionary<string, object> Fields)> _records = new();
    private bool? _collecting;

    /// <summary>The answer the check gives at once; null leaves it open until <see cref="Answer"/>.</summary>
    public AnalyticsStatus? ImmediateStatus { get; set; } = AnalyticsStatus.Available;

    public TaskCompletionSource<AnalyticsStatus> PendingCheck { get; } =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Checks { get; private set; }

    public bool? Collecting
    {
        get
        {
            lock (_gate)
                return _collecting;
        }
    }

    public IReadOnlyList<(string Name, string Parameter, int Value)> Events
    {
        get
        {
            lock (_gate)
                return _events.ToArray();
        }
    }

    /// <summary>The play records, each value a double or a string.</summary>
    public IReadOnlyList<(string Name, Dictionary<string, object> Fields)> Records
    {
        get
        {
            lock (_gate)
                return _records.ToArray();
        }
    }

    public Task<AnalyticsStatus> CheckDependenciesAsync()
    {
        Checks++;
        return ImmediateStatus is { } status ? Task.FromResult(status) : PendingCheck.Task;
    }

    /// <summary>Completes the open check from a thread-pool thread, as a real service may.</summary>
    public Task Answer(AnalyticsStatus status) => Task.Run(() => PendingCheck.SetResult(status));

    /// <summary>Fails the open check from a thread-pool thread.</summary>
    public Task Break() => Task.Run(() => PendingCheck.SetException(new IOException("service gone")));

    public void SetCollectionEnabled(bool enabled)
    {
        lock (_gate)
            _collecting = enabled;
    }

    public void LogEvent(string name, string parameter, int value)
    {
        lock (_gate)
            _events.Add((name, parameter, value));
    }

    public void LogRecord(string name, params ReadOnlySpan<AnalyticsField> fields)
    {
        var values = new Dictionary<string, object>();
        foreach (var f in fields)
            values[f.Name] = f.Text is { } text ? text : f.Number;
        lock (_gate)
            _records.Add((name, values));
    }
}
