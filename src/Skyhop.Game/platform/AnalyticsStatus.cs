/// <summary>What the analytics start-up check found. Only <see cref="Available"/> (0) lets collection start.</summary>
public enum AnalyticsStatus
{
    Available = 0,

    /// <summary>The place the events go to cannot be created or written.</summary>
    DataFolderUnavailable = 1,

    /// <summary>The check itself broke down before it could say.</summary>
    CheckFailed = 2,
}
