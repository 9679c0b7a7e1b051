/*
 * Checks the clips that SoundBank registers and the gains that AudioMix works out. Registered
 * fills a new Assets for each lookup, so no test leans on what another one registered.
 */
using Skyhop.Engine;

namespace Skyhop.Desktop.Tests;

public class MusicTests
{
    private static AudioClip Registered(string path)
    {
        var assets = new Assets();
        SoundBank.Register(assets);
        return assets.TryGet<AudioClip>(path)!;
    }

    [Fact]
    public void The_music_is_a_quiet_loop_whose_seam_falls_on_silence()
    {
        var music = Registered(SoundBank.MusicPath);
        Assert.InRange(music.Duration, 6f, 16f);
        var s = music.Samples;
        float peak = s.Max(MathF.Abs);
        // The lower bound turns away a silent clip, which would pass the seam check below without
        // being music at all.
        Assert.InRange(peak, 0.05f, 0.5f);
        // The first and last few milliseconds are near silence, so the loop does not click where it joins.
        int edge = SoundBank.SampleRate / 200;
        Assert.All(s.Take(edge).Concat(s.TakeLast(edge)), v => Assert.True(MathF.Abs(v) < 0.02f, $"{v} at the seam"));
    }

    [Fact]
    public void The_bounce_varies_in_pitch_and_the_win_turns_the_music_down()
    {
        Assert.InRange(Registered(SoundBank.BouncePath).PitchVariation, 0.02f, 0.1f);
        Assert.True(Registered(SoundBank.WinPath).DucksMusic);
        Assert.False(Registered(SoundBank.BouncePath).DucksMusic);
    }

    [Fact]
    public void The_mix_keeps_volumes_in_range_and_mute_silences_both()
    {
        // Volumes are brought into range when assigned: 1.5 becomes 1, and NaN becomes 0, though
        // Math.Clamp alone would hand NaN back.
        var mix = new AudioMix { EffectsVolume = 1.5f, MusicVolume = float.NaN };
        Assert.Equal(1f, mix.EffectsVolume);
        Assert.Equal(0f, mix.MusicVolume);
        mix.MusicVolume = 0.3f;
        mix.Muted = true;
        Assert.Equal((0f, 0f), (mix.EffectsGain, mix.MusicGain));
        // Muting zeroes the gains and leaves the volumes as they were, so unmuting brings back 1
        // and 0.3.
        mix.Muted = false;
        Assert.Equal((1f, 0.3f), (mix.EffectsGain, mix.MusicGain));
    }
}
