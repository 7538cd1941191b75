/*
 * Checks the generated sound effects as raw samples, and checks that an audio host with its device
 * turned off counts and discards what is played.
 */
using Deadstack.Desktop.Audio;
using Deadstack.Engine;
using Deadstack.Engine.Audio;

namespace Deadstack.Desktop.Tests;

public class AudioTests
{
    [Fact]
    public void EachProceduralSoundIsShortAndAudible()
    {
        var seen = new List<short[]>();
        foreach (var name in ProceduralClips.Names)
        {
            var samples = ProceduralClips.Make(name);
            float seconds = samples.Length / (float)ProceduralClips.SampleRate;
            Assert.InRange(seconds, 0.02f, 0.6f);
            int peak = 0;
            // Widened to int first because Math.Abs throws on short.MinValue, which has no
            // positive short.
            foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
            // One fifth of full scale is 6553, so a nearly silent clip fails.
            Assert.True(peak > short.MaxValue / 5, $"{name} peaks at {peak}");
            // Ends fade so playback does not click.
            Assert.True(Math.Abs((int)samples[0]) < 300 && Math.Abs((int)samples[^1]) < 300, name);
            // Compared with each clip made so far, so two names cannot share identical samples.
            Assert.DoesNotContain(seen, other => other.AsSpan().SequenceEqual(samples));
            seen.Add(samples);
        }
    }

    [Fact]
    public void WithoutADeviceSoundsAreDroppedQuietly()
    {
        Log.toConsole = false;
        using var rt = new Runtime();
        using var host = new AudioHost(enable: false);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = new AudioClip(SoundNames.Coin);
        source.Play();
        source.PlayOneShot(new AudioClip(SoundNames.Shot));
        host.Update();
        Assert.False(host.ready);
        Assert.Equal(2, host.dropped);
        Assert.False(source.isPlaying);
        // A second update must not count the same two sounds again.
        host.Update();
        Assert.Equal(2, host.dropped);
    }
}
