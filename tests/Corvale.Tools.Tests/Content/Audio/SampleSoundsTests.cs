/*
 * Checks the generated sample sounds by decoding their WAV bytes and measuring the samples.
 * Decoded data is interleaved, two values a frame, so frame i of the left channel is at i * 2.
 * Timing is judged against the generator's own beat to frame function, which ties the click songs
 * and the lobby loop to one grid.
 */
using Corvale.Content.Audio;
using Corvale.Engine.Audio;

namespace Corvale.Tools.Tests.Content.Audio;

public sealed class SampleSoundsTests
{
    /// <summary>
    /// Holds makers rather than bytes, so that the test can run each one twice and catch a sound
    /// that varies between calls.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Makers() => new()
    {
        { "click", () => SampleSounds.Click() },
        { "begin", () => SampleSounds.BeginButton() },
        { "hit 0", () => SampleSounds.Hit(0) },
        { "hit 3", () => SampleSounds.Hit(3) },
        { "lobby", () => SampleSounds.LobbyTune() },
        { "song", () => SampleSounds.ClickSong(120, 4) },
        { "win", () => SampleSounds.Win() },
        { "lose", () => SampleSounds.Lose() },
    };

    [Theory]
    [MemberData(nameof(Makers))]
    public void EverySoundIsTheSameBytesEachTimeAndAValidWav(string what, Func<byte[]> make)
    {
        var first = make();
        var second = make();

        Assert.Equal(first, second);
        var clip = AudioClip.FromBytes(what, first, AudioClipLoadType.DecompressOnLoad);
        Assert.True(clip.samples > 0);
        Assert.Contains(clip.GetDecodedData(), s => Math.Abs(s) > 0.05f);
    }

    [Theory]
    [InlineData(120, 44100)]
    [InlineData(97.5, 48000)]
    [InlineData(180, 22050)]
    public void SongClicksStartExactlyOnTheBeatGrid(double bpm, int rate)
    {
        var clip = AudioClip.FromBytes("song", SampleSounds.ClickSong(bpm, 3, sampleRate: rate), AudioClipLoadType.DecompressOnLoad);
        var data = clip.GetDecodedData();

        Assert.Equal(3 * rate, clip.samples);
        var onsets = new List<int>();
        for (var i = 1; i < clip.samples; i++)
        {
            // A click's first sample is zero, so its onset is the frame before the first non-zero
            // one. A zero inside a ringing click looks the same, hence the gap of a twentieth of a
            // second: 2205 frames at 44100, well under the 22050 between beats at 120.
            if (data[(i - 1) * 2] == 0 && data[i * 2] != 0 && (onsets.Count == 0 || i - onsets[^1] > rate / 20))
            {
                onsets.Add(i - 1);
            }
        }

        // Beats past the end are cut: 3 seconds at 120 and 44100 give frames 0 to 110250, six
        // clicks.
        var expected = Enumerable.Range(0, 100).Select(b => SampleSounds.BeatFrame(bpm, b, rate)).TakeWhile(f => f < clip.samples);
        Assert.Equal(expected, onsets);
    }

    [Fact]
    public void TheFirstBeatOfABarIsAccented()
    {
        var data = AudioClip.FromBytes("song", SampleSounds.ClickSong(120, 3), AudioClipLoadType.DecompressOnLoad).GetDecodedData();

        float Peak(int beat)
        {
            var start = SampleSounds.BeatFrame(120, beat);
            var peak = 0f;
            for (var i = start; i < start + 1000; i++)
            {
                peak = Math.Max(peak, Math.Abs(data[i * 2]));
            }

            return peak;
        }

        Assert.True(Peak(0) > Peak(1) * 1.3f);
        // Beat 4 opens the second bar of four, so the accent has to come back and not just mark
        // the song's start.
        Assert.True(Peak(4) > Peak(3) * 1.3f);
    }

    [Fact]
    public void TheLobbyTuneLoopsWithoutASeam()
    {
        var clip = AudioClip.FromBytes("lobby", SampleSounds.LobbyTune(bars: 2, bpm: 96), AudioClipLoadType.DecompressOnLoad);
        var data = clip.GetDecodedData();

        // Two bars of four beats end right where beat 8 would fall, so the repeat starts on the
        // beat.
        Assert.Equal(SampleSounds.BeatFrame(96, 8), clip.samples);
        Assert.Equal(2, clip.channels);
        Assert.Equal(0f, data[0]);
        // The last two values are the right and left of the final frame; near zero, they meet the
        // silent start without a click.
        Assert.True(Math.Abs(data[^1]) < 0.01f && Math.Abs(data[^2]) < 0.01f);
    }
}
