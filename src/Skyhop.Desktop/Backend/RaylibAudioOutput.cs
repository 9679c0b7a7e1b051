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
    private readonly Random _pitch = new();
    private AudioMix? _mix;
    private AudioClip? _musicClip;
    private Sound _music;
    private bool _hasMusic;
    private double _duckUntil;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    // The music sits well under the effects, and further under a clip that asks for the stage.
    private const float MusicLevel = 0.5f;
    private const float DuckedLevel = 0.25f;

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
        float gain = _mix?.EffectsGain ?? 1f;
        Raylib.SetSoundVolume(sound, Math.Clamp(source.volume, 0f, 1f) * gain);
        float spread = clip.PitchVariation;
        Raylib.SetSoundPitch(sound, spread > 0f ? 1f + spread * (2f * (float)_pitch.NextDouble() - 1f) : 1f);
        Raylib.PlaySound(sound);
        if (clip.DucksMusic)
            _duckUntil = _clock.Elapsed.TotalSeconds + clip.Duration + 0.3;
    }

    /// <summary>Once a frame: the music loop starts, follows the volumes, ducks, and goes when it is taken away.</summary>
    public void Update(AudioMix mix)
    {
        _mix = mix;
        if (!ReferenceEquals(mix.Music, _musicClip))
        {
            StopMusic();
            _musicClip = mix.Music;
            if (_musicClip is not null)
            {
                var voices = Load(_musicClip);
                for (int i = 1; i < voices.Length; i++)
                    Raylib.UnloadSoundAlias(voices[i]);
                _hasMusic = voices.Length > 0;
                if (_hasMusic)
                    _music = voices[0];
            }
        }
        if (!_hasMusic)
            return;
        bool ducked = _clock.Elapsed.TotalSeconds < _duckUntil;
        Raylib.SetSoundVolume(_music, mix.MusicGain * (ducked ? DuckedLevel : MusicLevel));
        if (!Raylib.IsSoundPlaying(_music))
            Raylib.PlaySound(_music);
    }

    private void StopMusic()
    {
        if (!_hasMusic)
            return;
        Raylib.StopSound(_music);
        Raylib.UnloadSound(_music);
        _hasMusic = false;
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
        StopMusic();
        _musicClip = null;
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
