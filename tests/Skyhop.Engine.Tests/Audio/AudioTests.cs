/*
 * Plays one-shot sounds through an AudioSource and checks what the runtime's recording output
 * received.
 */
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void PlayOneShotReachesTheOutputOncePerCallAndIgnoresAMissingClip()
    {
        var output = new RecordingAudioOutput();
        var runtime = new Runtime { AudioOutput = output };
        AudioSource? source = null;
        var host = new HeadlessHost(runtime).Use(scene => source = scene.CreateObject("Speaker").AddComponent<AudioSource>());
        host.Step();
        // 441 samples at 44100 per second last 441 / 44100 = 0.01 s, the duration checked at the
        // end.
        var clip = new AudioClip("beep", new float[441], 44100);

        source!.PlayOneShot(clip);
        source.PlayOneShot(null);
        source.PlayOneShot(clip);

        Assert.Equal(2, output.Played.Count);
        Assert.All(output.Played, p => Assert.Same(clip, p.Clip));
        Assert.Equal(0.01f, clip.Duration, 5);
    }
}
