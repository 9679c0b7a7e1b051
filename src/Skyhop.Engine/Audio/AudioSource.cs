namespace Skyhop.Engine;

/// <summary>Plays clips once, from its object.</summary>
public sealed class AudioSource : Component
{
    public float volume = 1f;

    /// <summary>Raised for every clip this source plays.</summary>
    public static event Action<AudioSource, AudioClip>? AnyPlayed;

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null)
            return;
        Runtime.AudioOutput.Play(clip, this);
        AnyPlayed?.Invoke(this, clip);
    }
}
