using Raylib_cs;
using Skyhop.Engine;

namespace Skyhop.Desktop.Backend;

/// <summary>
/// Plays clips on the sound device. Each clip becomes one sound on its first play, with a few aliases
/// that share its samples, so a bounce can start while the last one still rings.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int Voices = 4;

    private readonly Dictionary<AudioClip, Sound[]> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _next = new(ReferenceEqualityComparer.Instance);

    public void Play(AudioClip clip, AudioSource source)
    {
        if (!_sounds.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _sounds[clip] = voices;
            _next[clip] = 0;
        }
        if (voices.Length == 0)
            return;
        int at = _next[clip];
        // Prefer a voice that is free; when all ring, the oldest one starts over.
        for (int i = 0; i < voices.Length; i++)
        {
            int v = (at + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[v]))
            {
                at = v;
                break;
            }
        }
        _next[clip] = (at + 1) % voices.Length;
        var sound = voices[at];
        Raylib.SetSoundVolume(sound, Math.Clamp(source.volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Makes the sound of a clip ahead of its first play.</summary>
    public void Preload(AudioClip clip)
    {
        if (!_sounds.ContainsKey(clip))
        {
            _sounds[clip] = Load(clip);
            _next[clip] = 0;
        }
    }

    private static Sound[] Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
            return [];
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own converted copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
            return [];
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (int i = 1; i < Voices; i++)
            voices[i] = Raylib.LoadSoundAlias(sound);
        return voices;
    }

    public void Dispose()
    {
        foreach (var voices in _sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(voices[i]);
            if (voices.Length > 0)
                Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        _next.Clear();
    }
}
