/*
 * Checks that StreamCursor returns the right frames while seeking its stream as little as
 * possible. CountingPcm stands in for a decoder: its sample values equal their frame numbers, so a
 * wrong position shows up as a wrong value, and its seek counter shows how the cursor got there.
 */
using Corvale.Engine.Audio;

namespace Corvale.Engine.Tests.Audio;

public sealed class StreamCursorTests
{
    /// <summary>Frame i holds the value i; counts seeks, which are costly in a real decoder.</summary>
    private sealed class CountingPcm(long frames) : IPcmStream
    {
        private long _at;

        public int Seeks { get; private set; }

        public int Channels => 1;

        public int SampleRate => 44100;

        public long TotalFrames => frames;

        public int Read(float[] interleaved, int offsetFrames, int count)
        {
            // Clamps to the frames left, so a read across the end comes back short and a read at
            // the end returns 0.
            var n = (int)Math.Min(count, frames - _at);
            for (var i = 0; i < n; i++)
            {
                interleaved[offsetFrames + i] = _at + i;
            }

            _at += n;
            return n;
        }

        public void Seek(long frame)
        {
            Seeks++;
            _at = frame;
        }

        public void Dispose()
        {
        }
    }

    [Theory]
    [InlineData(44100, 48000)]
    [InlineData(22050, 48000)]
    [InlineData(48000, 48000)]
    [InlineData(96000, 48000)]
    public void PlayingInOrderNeverSeeksWhateverTheRateRatio(int clipRate, int outputRate)
    {
        var pcm = new CountingPcm(100_000);
        using var cursor = new StreamCursor(pcm);

        // The mixer's pattern: the current frame, then the one after it to interpolate towards.
        for (var k = 0L; k < 90_000L * outputRate / clipRate; k++)
        {
            // Integer division rounds down to the source frame. At 22050 to 48000, k = 0, 1, 2 all
            // give 0 and k = 3 gives 1, so the cursor is asked for 0, 1, 0, 1 and must step back
            // one frame without a seek. At 96000 the index moves on by 2 each time.
            var index = k * clipRate / outputRate;
            Assert.True(cursor.Frame(index, out var value, out _));
            Assert.Equal(index, (long)value);
            if (index + 1 < pcm.TotalFrames)
            {
                Assert.True(cursor.Frame(index + 1, out var next, out _));
                Assert.Equal(index + 1, (long)next);
            }
        }

        Assert.Equal(0, pcm.Seeks);
    }

    [Fact]
    public void JumpsSeekOnceAndReadOnFromThere()
    {
        var pcm = new CountingPcm(100_000);
        using var cursor = new StreamCursor(pcm);

        Assert.True(cursor.Frame(50_000, out var a, out _));
        Assert.True(cursor.Frame(0, out var b, out _));
        Assert.True(cursor.Frame(1, out var c, out _));
        Assert.False(cursor.Frame(100_000, out _, out _));

        Assert.Equal((50_000f, 0f, 1f), (a, b, c));
        // The three seeks account for the jumps to 50,000, back to 0 and out to 100,000, which is
        // past the last frame; frame 1 follows frame 0 and costs none.
        Assert.Equal(3, pcm.Seeks);
    }
}
