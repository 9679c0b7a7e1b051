namespace Skyhop.Engine;

/// <summary>
/// How loud things play, as the player set it: effects and music each from 0 to 1, and a mute over
/// both. The sound output reads it at every play and every frame, so a change is heard at once.
/// </summary>
public sealed class AudioMix
{
    private float _effects = 1f;
    private float _music = 1f;

    public float EffectsVolume
    {
        get => _effects;
        set => _effects = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float MusicVolume
    {
        get => _music;
        set => _music = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Muted { get; set; }

    /// <summary>A loop that plays under everything while it is set; none by default.</summary>
    public AudioClip? Music { get; set; }

    /// <summary>The effects' gain after the mute.</summary>
    public float EffectsGain => Muted ? 0f : _effects;

    /// <summary>The music's gain after the mute.</summary>
    public float MusicGain => Muted ? 0f : _music;
}
