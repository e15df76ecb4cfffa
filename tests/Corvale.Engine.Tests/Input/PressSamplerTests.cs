using Corvale.Engine.Input;

namespace Corvale.Engine.Tests.Input;

public sealed class PressSamplerTests
{
    private sealed class Keys : IKeySampler
    {
        public HashSet<KeyCode> Down { get; } = [];

        /// <summary>How many times the keys were read, so a test can wait for the sampler's thread to look.</summary>
        public int Reads { get; private set; }

        public bool IsKeyDown(KeyCode key)
        {
            lock (Down)
            {
                Reads++;
                return Down.Contains(key);
            }
        }

        /// <summary>Changes the keys, then waits until the sampler has read them at least once since.</summary>
        public void SetAndWaitForARead(Action<HashSet<KeyCode>> change)
        {
            int since;
            lock (Down)
            {
                change(Down);
                since = Reads;
            }

            Assert.True(SpinWait.SpinUntil(() => { lock (Down) { return Reads > since; } }, TimeSpan.FromSeconds(10)), "the sampler's thread never read the keys");
        }
    }

    [Fact]
    public void Changes_are_queued_in_order_with_the_moment_they_were_seen()
    {
        var keys = new Keys();
        using var sampler = new PressSampler(keys, [KeyCode.D, KeyCode.F]);
        var before = PressSampler.Now;
        keys.Down.Add(KeyCode.F);
        sampler.SampleOnce();
        sampler.SampleOnce();
        keys.Down.Remove(KeyCode.F);
        keys.Down.Add(KeyCode.D);
        sampler.SampleOnce();

        var into = new TimedPress[8];
        var n = sampler.Drain(into);

        Assert.Equal(3, n);
        Assert.Equal([(KeyCode.F, true), (KeyCode.D, true), (KeyCode.F, false)], into[..3].Select(p => (p.Key, p.Down)));
        Assert.True(into[0].Timestamp >= before && into[2].Timestamp >= into[0].Timestamp);
        Assert.Equal(0, sampler.Drain(into));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_is_caught_by_the_thread()
    {
        // Held only until the thread has seen it once (a millisecond at 1 kHz), with no frame sampling it: the
        // waits follow the thread's own reads, not the clock, so a busy machine only makes the press longer.
        var keys = new Keys();
        using var sampler = new PressSampler(keys, [KeyCode.J], rateHz: 1000);
        sampler.Start();
        keys.SetAndWaitForARead(_ => { });
        keys.SetAndWaitForARead(down => down.Add(KeyCode.J));
        keys.SetAndWaitForARead(down => down.Remove(KeyCode.J));
        sampler.Stop();

        var into = new TimedPress[8];
        Assert.Equal(2, sampler.Drain(into));
        Assert.Equal([(KeyCode.J, true), (KeyCode.J, false)], into[..2].Select(p => (p.Key, p.Down)));
        Assert.True(into[1].Timestamp > into[0].Timestamp);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_and_counts_it()
    {
        var keys = new Keys();
        using var sampler = new PressSampler(keys, [KeyCode.K]);
        for (var i = 0; i < 1100; i++)
        {
            if (!keys.Down.Add(KeyCode.K))
            {
                keys.Down.Remove(KeyCode.K);
            }

            sampler.SampleOnce();
        }

        Assert.Equal(76, sampler.Dropped);
        var into = new TimedPress[2048];
        Assert.Equal(1024, sampler.Drain(into));
    }
}
