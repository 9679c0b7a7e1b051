namespace Skyhop.Engine;

/// <summary>Plays clips: the sound card, nothing, or a record for tests.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, AudioSource source);
}

public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public void Play(AudioClip clip, AudioSource source) { }
}

/// <summary>Keeps every clip played, in order, with the frame it was played in.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<(long Frame, AudioClip Clip, AudioSource Source)> _played = new();

    public IReadOnlyList<(long Frame, AudioClip Clip, AudioSource Source)> Played => _played;

    public void Play(AudioClip clip, AudioSource source) =>
        _played.Add((source.Runtime.Clock.Frame, clip, source));

    public void Clear() => _played.Clear();
}
