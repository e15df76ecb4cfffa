/*
 * Exercises AudioManager against a manual audio device, so sound advances only when a test pulls
 * frames and the mixed samples can be read back. AudioTestBed supplies the device, sound files,
 * preferences path and game loop; a test writes its sounds, calls InitManager, drives the manager
 * and then checks sources, cache, samples or the music clock. Sounds are written at a constant
 * level, which lets one sample reveal the volume applied. Two clock tests swap in a device with a
 * queue, to tell what was mixed from what is heard. The manager is a singleton and the preferences
 * are shared, so stored values must be set before InitManager.
 */
using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class AudioManagerTests : IDisposable
{
    private const int Rate = AudioTestBed.Rate;
    private readonly AudioTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Pulls the given number of frames in blocks of at most 256 and keeps the left channel. The
    /// buffer interleaves two channels, so frame i has its left sample at i * 2. The last block may
    /// be shorter: 1000 frames come as 256, 256, 256 and 232.
    /// </summary>
    private float[] PullLeft(int frames)
    {
        var left = new float[frames];
        for (var at = 0; at < frames;)
        {
            var n = Math.Min(256, frames - at);
            var buffer = _bed.Device.Pull(n);
            for (var i = 0; i < n; i++)
            {
                left[at + i] = buffer[i * 2];
            }

            at += n;
        }

        return left;
    }

    [Fact]
    public void InitWithoutStoredVolumesGivesTheDefaults()
    {
        var manager = _bed.InitManager();

        Assert.Equal(0.8f, manager.GetAudioVolume(AudioChannel.BGM));
        Assert.Equal(0.5f, manager.GetAudioVolume(AudioChannel.Hit));
        Assert.Equal(0.8f, manager.GetAudioVolume(AudioChannel.Effect));
        // A channel outside the known ones reads as full volume.
        Assert.Equal(1f, manager.GetAudioVolume((AudioChannel)9));
        Assert.Equal(0.8f, manager.BgmAudioSource!.volume);
        Assert.All(manager.EffectSources, s => Assert.Equal(0.8f, s.volume));
    }

    [Fact]
    public void InitBuildsTheSourcesUnderTheAudioObject()
    {
        var manager = _bed.InitManager();

        string[] names = ["BGM", "Effect0", "Effect1", "Effect2"];
        Assert.Equal(names, _bed.AudioRoot.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.All(manager.EffectSources.Append(manager.BgmAudioSource!), s =>
        {
            Assert.False(s.loop);
            Assert.False(s.playOnAwake);
            Assert.False(s.isPlaying);
        });

        // A second Init must not build another set of sources, so the audio object still has four
        // children.
        manager.Init();
        Assert.Equal(4, _bed.AudioRoot.Transform.ChildCount);
    }

    /// <summary>
    /// Values are limited to 0 to 1, and NaN, which an ordinary comparison would let through, is
    /// stored as 0.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.BGM, 0.3f, 0.3f, "BGMVolumeValue")]
    [InlineData(AudioChannel.Hit, 1.7f, 1f, "HitVolumeValue")]
    [InlineData(AudioChannel.Effect, -0.2f, 0f, "EffectVolumeValue")]
    [InlineData(AudioChannel.Effect, float.NaN, 0f, "EffectVolumeValue")]
    public void VolumesAreClampedStoredAndReadBackAfterARestart(AudioChannel channel, float asked, float expected, string key)
    {
        var manager = _bed.InitManager();

        manager.SetAudioVolume(channel, asked);

        Assert.Equal(expected, manager.GetAudioVolume(channel));
        // A fresh Preferences on the same path reads the stored value back, so SetAudioVolume must
        // already have written it out. The default of -1 tells a missing key from a stored 0.
        var reopened = new Preferences(_bed.PrefsPath);
        Assert.Equal(expected, reopened.GetFloat(key, -1));
        // Dropping the singleton and swapping the shared preferences imitates a restart: the next
        // InitManager has only the stored file to load from.
        Singleton<AudioManager>.Abandon();
        Preferences.Shared = reopened;
        Assert.Equal(expected, _bed.InitManager().GetAudioVolume(channel));
    }

    [Fact]
    public void VolumeChangesReachTheSources()
    {
        var manager = _bed.InitManager();

        manager.SetAudioVolume(AudioChannel.BGM, 0.1f);
        manager.SetAudioVolume(AudioChannel.Effect, 0.2f);

        Assert.Equal(0.1f, manager.BgmAudioSource!.volume);
        Assert.All(manager.EffectSources, s => Assert.Equal(0.2f, s.volume));
    }

    [Fact]
    public void StoredOutOfRangeVolumesAreClampedOnLoad()
    {
        // Written before InitManager because the manager reads its volumes while initialising.
        Preferences.Shared.SetFloat("BGMVolumeValue", 4f);
        Preferences.Shared.SetFloat("HitVolumeValue", -1f);

        var manager = _bed.InitManager();

        Assert.Equal(1f, manager.GetAudioVolume(AudioChannel.BGM));
        Assert.Equal(0f, manager.GetAudioVolume(AudioChannel.Hit));
    }

    [Fact]
    public void ThreeOneShotEffectsPlayOnSourcesOneTwoOne()
    {
        _bed.WriteSound("Effect", "a", 0.1f, 1);
        _bed.WriteSound("Effect", "b", 0.2f, 1);
        _bed.WriteSound("Effect", "c", 0.3f, 1);
        var manager = _bed.InitManager();
        var sources = manager.EffectSources;

        manager.PlayAudio("a", AudioChannel.Effect, null, false);
        manager.PlayAudio("b", AudioChannel.Effect, null, false);
        // Lets a and b play on for 1000 frames, so that a position of 0 on source 1 can only mean
        // c started there anew.
        PullLeft(1000);
        manager.PlayAudio("c", AudioChannel.Effect, null, false);

        // Source 0 is kept for looping effects. One-shots alternate between 1 and 2, so c replaces
        // a on source 1 although a, one second long, has not finished.
        Assert.False(sources[0].isPlaying);
        Assert.Equal("c", sources[1].clip!.name);
        Assert.Equal(0, sources[1].timeSamples);
        Assert.Equal("b", sources[2].clip!.name);
        Assert.True(sources[1].isPlaying && sources[2].isPlaying);
    }

    [Fact]
    public void LoopingEffectsUseSourceZeroAndStopEffectStopsAllThree()
    {
        _bed.WriteSound("Effect", "loop", 0.1f, 0.1);
        _bed.WriteSound("Effect", "shot", 0.1f, 1);
        var manager = _bed.InitManager();
        var sources = manager.EffectSources;

        manager.PlayAudio("loop", AudioChannel.Effect, null, true);
        manager.PlayAudio("shot", AudioChannel.Effect, null, false);
        manager.PlayAudio("shot", AudioChannel.Effect, null, false);
        // Half a second is five rounds of the 0.1 s loop, so a source that did not loop would have
        // stopped by now. The two one-shots went to the other sources and left it alone.
        _bed.Device.PullSeconds(0.5);

        Assert.True(sources[0].loop);
        Assert.True(sources[0].isPlaying);
        Assert.Equal("loop", sources[0].clip!.name);

        manager.Stop(AudioChannel.Effect, false);

        Assert.All(sources, s => Assert.False(s.isPlaying));
    }

    [Fact]
    public void MusicClockFollowsTheFramesPlayed()
    {
        _bed.WriteSound("Music", "song", 0.1f, 5);
        var manager = _bed.InitManager();
        // Frames played before the song must not count: the clock reads 0 until music starts, and
        // afterwards shows 2.5 s, not 2.5 s plus these 777 frames.
        PullLeft(777);
        Assert.Equal(0f, manager.GetBGMAudioTime());

        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        Assert.True(manager.BgmAudioSource!.clip!.IsStreaming);
        _bed.Device.PullSeconds(2.5);

        var source = manager.BgmAudioSource;
        Assert.Equal(2.5f, manager.GetBGMAudioTime(), 4);
        Assert.Equal(source.timeSamples / (float)Rate, manager.GetBGMAudioTime(), 5);

        manager.Stop(AudioChannel.BGM, false);
        Assert.Equal(0f, manager.GetBGMAudioTime());
    }

    [Fact]
    public void OnADeviceThatHoldsABufferTheSongStartsWholeAndItsClockIsZeroWhenItsFirstSampleIsHeard()
    {
        // The device holds 960 frames (20 ms) between what was mixed and what is heard.
        const int queued = 960;
        var clock = new ManualClock();
        using var device = new ManualAudioDevice(Rate, 256, clock, queued);
        // The mixer has to be in place before InitManager, so that the manager plays through this
        // device and not the one from the test bed.
        AudioSettings.Use(new AudioMixer(device));
        _bed.WriteSound("Music", "song", 0.5f, 0.1);
        var manager = _bed.InitManager();

        // A device that pulls one period as each period's worth of time passes.
        float[] Pull()
        {
            clock.Advance(256.0 / Rate);
            return device.Pull(256);
        }

        // 100 pulls of 256 frames run the device for about half a second, so the song starts at an
        // instant well away from device time zero.
        for (var i = 0; i < 100; i++)
        {
            Pull();
        }

        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        // Below zero by what the device holds plus the buffer just mixed: the song is not heard yet.
        Assert.Equal(-(queued + 256) / (float)Rate, manager.GetBGMAudioTime(), 4);

        // Counts the song's non-zero frames and notes the device frame of the first. The sound has
        // a constant level, so a start cut short would show as fewer than the 0.1 s of frames
        // written.
        var heard = 0;
        var first = -1L;
        for (var pulls = 0; pulls < 40; pulls++)
        {
            // Read before the pull, so at + i is the frame's place in the device's whole output.
            var at = device.FramesPulled;
            var buffer = Pull();
            for (var i = 0; i < 256; i++)
            {
                if (buffer[i * 2] != 0)
                {
                    first = first < 0 ? at + i : first;
                    heard++;
                }
            }
        }

        Assert.Equal((int)(0.1 * Rate), heard);
        // The first sample is mixed right at the start instant the clock was anchored on.
        Assert.Equal(Math.Round(manager.DspTimeBGM * Rate), first);
    }

    /// <summary>
    /// On a device that holds 20 ms between the mix and the speaker, the clock is the song time heard: through a pause
    /// (it holds only once the last sound before it is heard), a resume, a seek a few milliseconds ahead of what was
    /// mixed, one a second ahead, and a seek while paused, it never steps back and stays on the sample being heard.
    /// </summary>
    [Fact]
    public void TheMusicClockIsTheSongTimeHeardAndNeverStepsBackAcrossPausesAndSeeks()
    {
        const int queued = 960;
        const int period = 256;
        var clock = new ManualClock();
        using var device = new ManualAudioDevice(Rate, period, clock, queued);
        var mixer = new AudioMixer(device);
        AudioSettings.Use(mixer);
        var manager = _bed.InitManager();
        // At full volume the samples come out unscaled, so the ramp can be turned back into song
        // frames.
        manager.SetAudioVolume(AudioChannel.BGM, 1);

        // Each sample tells its own song frame, so the frame being heard says which song time is heard.
        const int frames = 6 * Rate;
        var ramp = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // Starts at one step above 0, so a zero in the output means silence and not the first
            // song frame.
            ramp[i] = (i + 1) / (float)frames;
        }

        var song = AudioClip.Create("ramp", frames, 1, Rate, ramp);
        var output = new List<float>();
        // The lowest value possible, so the first reading passes whatever it is.
        var last = float.NegativeInfinity;
        var checkedReadings = 0;

        // Plays in whole periods, rounding up: 1 s is 187.5 periods and so runs 188. After each
        // pull it checks the clock against the previous reading and, where possible, against the
        // song time carried by the sample being heard.
        void Run(double seconds)
        {
            for (var n = 0; n < seconds * Rate / period; n++)
            {
                clock.Advance(period / (double)Rate);
                var buffer = device.Pull(period);
                for (var i = 0; i < period; i++)
                {
                    output.Add(buffer[i * 2]);
                }

                var reading = manager.GetBGMAudioTime();
                Assert.True(reading >= last, $"the clock stepped back from {last} to {reading}");
                last = reading;

                // The frame the audio clock says is heard now (how it follows the device is the audio clock's own
                // tests' matter): the song time its sample carries is the time heard.
                var position = mixer.PlayPosition;
                // The output list has recorded the device since its first frame, so the play
                // position works as an index into it; its fraction is how far the current sample
                // has been heard.
                var heard = (int)position;
                // Only two neighbouring samples exactly one ramp step apart give a truth. Silence,
                // pauses and the joins left by seeks fail this and are passed over.
                if (heard > 0 && output[heard] > 0 && output[heard - 1] > 0 && Math.Abs(output[heard] - output[heard - 1] - 1f / frames) < 1e-6)
                {
                    // Undoes the ramp: a value of (k + 1) / frames is song frame k, plus the part
                    // of that frame already heard. The allowed gap of 0.00005 s is about 2.4
                    // frames.
                    var truth = (output[heard] * frames - 1 + (position - heard)) / Rate;
                    Assert.True(Math.Abs(reading - truth) < 0.00005, $"at output frame {heard} the clock reads {reading}, the song time heard is {truth}");
                    checkedReadings++;
                }
            }
        }

        // The device runs a while before the song, as the game's does, so the audio clock has settled on it.
        Run(3);
        manager.Play(song, AudioChannel.BGM, false);
        // Starting the song takes the clock below zero until its first sample is heard. That step
        // down is expected, so the baseline for never stepping back is taken anew here.
        last = manager.GetBGMAudioTime();
        Run(1);
        manager.PauseBGM();
        // The source has already stopped at what was mixed, while the device still holds 20 ms of
        // song. The clock runs on to this value and rests there, so it is compared after Run.
        var paused = manager.BgmAudioSource!.time;
        Run(0.5);
        Assert.Equal(paused, manager.GetBGMAudioTime(), 4);
        manager.RePlayBGM();
        Run(0.5);
        // 5 ms is less than the 20 ms queued, so the old position is still being heard when the
        // seek takes effect.
        manager.SetBGMAudioTime(manager.BgmAudioSource.time + 0.005f);
        Run(0.5);
        manager.SetBGMAudioTime(manager.BgmAudioSource.time + 1);
        Run(0.5);
        manager.PauseBGM();
        Run(0.2);
        // A seek while paused must show no step back either, even though nothing is played until
        // RePlayBGM.
        manager.SetBGMAudioTime(manager.BgmAudioSource.time + 0.5f);
        Run(0.2);
        manager.RePlayBGM();
        Run(0.5);

        // Without this the test could pass having compared nothing. The song plays for 188 + 4 *
        // 94 = 564 periods, which leaves room for those skipped around pauses and seeks.
        Assert.True(checkedReadings > 400, $"only {checkedReadings} readings had a truth to be judged by");
    }

    [Fact]
    public void MusicClockNeverRunsBackwardsAndMatchesThePositionWithAResampledSong()
    {
        // The file's rate differs from the device's, so the song position advances by a fraction
        // of a song frame per output frame.
        _bed.WriteSound("Music", "song44", 0.1f, 3, rate: 44100);
        var manager = _bed.InitManager();
        manager.PlayAudio("song44", AudioChannel.BGM, null, false);

        var last = -1f;
        for (var period = 0; period < 400; period++)
        {
            // Mixed pull sizes keep the clock from relying on a fixed period. The 400 pulls come
            // to 89536 frames, under 2 s, so the 3 s song does not end on the way.
            _bed.Device.Pull(period % 3 == 0 ? 160 : 256);
            var clock = manager.GetBGMAudioTime();
            // Strictly greater: the clock must move with every pull, not only avoid going back.
            Assert.True(clock > last);
            Assert.InRange(clock - manager.BgmAudioSource!.time, -0.0001f, 0.0001f);
            last = clock;
        }
    }

    [Fact]
    public void PausingDoesNotMakeTheDanceClockJumpOnResume()
    {
        _bed.WriteSound("Music", "song", 0.1f, 20);
        var manager = _bed.InitManager();
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        _bed.Device.PullSeconds(3);
        var before = manager.GetBGMAudioTime();

        manager.PauseBGM();
        // The device runs on for 5 s during the pause. A clock taken straight from device time
        // would jump by that much on resume.
        _bed.Device.PullSeconds(5);
        Assert.Equal(before, manager.GetBGMAudioTime(), 4);

        manager.RePlayBGM();
        Assert.Equal(before, manager.GetBGMAudioTime(), 3);
        _bed.Device.PullSeconds(1);

        // One second after the resume the clock is one second on, with none of the pause in it,
        // and agrees with the source's own position.
        Assert.Equal(before + 1, manager.GetBGMAudioTime(), 2);
        Assert.Equal(manager.BgmAudioSource!.time, manager.GetBGMAudioTime(), 4);
    }

    [Fact]
    public void SetBGMAudioTimeMovesThePositionAndTheClockAtOnce()
    {
        _bed.WriteSound("Music", "song", 0.1f, 40);
        var manager = _bed.InitManager();
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        _bed.Device.PullSeconds(1);

        manager.SetBGMAudioTime(30);

        // The position and the clock are checked before any frame is pulled, so the seek must set
        // both itself and not wait for the mixer.
        Assert.Equal(30 * Rate, manager.BgmAudioSource!.timeSamples);
        Assert.Equal(30f, manager.GetBGMAudioTime(), 3);
        _bed.Device.PullSeconds(0.5);
        Assert.Equal(manager.BgmAudioSource.time, manager.GetBGMAudioTime(), 4);
    }

    [Fact]
    public void PlayingTheSameSongAfterAPauseStartsItAgainFromTheTop()
    {
        _bed.WriteSound("Music", "song", 0.1f, 10);
        var manager = _bed.InitManager();
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        _bed.Device.PullSeconds(2);
        manager.PauseBGM();

        // Play is not a resume: although the source is paused at 2 s with this very clip, the song
        // starts at 0 and reads 0.5 s after half a second.
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        _bed.Device.PullSeconds(0.5);

        Assert.Equal(0.5f, manager.BgmAudioSource!.time, 3);
        Assert.Equal(0.5f, manager.GetBGMAudioTime(), 3);
    }

    [Fact]
    public void ASoundAskedForTwiceIsLoadedOnceAndFreedWithItsOwner()
    {
        _bed.WriteSound("Music", "song", 0.1f, 1);
        var manager = _bed.InitManager();
        var calls = 0;

        manager.PlayAudio("song", AudioChannel.BGM, _ => calls++, false);
        manager.PlayAudio("song", AudioChannel.BGM, _ => calls++, false);

        // Both requests came for the same song, and the second brought neither a load nor a
        // callback.
        Assert.Equal(1, _bed.Source.LoadCount);
        Assert.Equal(1, calls);
        // Kept before the release, since the source lets go of its clip then and the freed object
        // could no longer be reached through it.
        var clip = manager.BgmAudioSource!.clip!;

        manager.ClearSongSource("song");

        Assert.True(clip.IsUnloaded);
        Assert.False(manager.IsCached("song"));
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        // The entry went with the clip, so the next request reads the file again.
        Assert.Equal(2, _bed.Source.LoadCount);
    }

    [Fact]
    public void PreLoadCallsBackAndAPreloadedSoundPlaysWithoutLoading()
    {
        _bed.WriteSound("Music", "song", 0.1f, 1);
        var manager = _bed.InitManager();
        var order = new List<string>();

        manager.PreLoadAudio("Music/", "song", () => order.Add("done"), item => order.Add("item " + item.Name));
        // A cached sound still reports its item and then its completion, so a caller waiting on
        // the callbacks does not hang.
        manager.PreLoadAudio("Music/", "song", () => order.Add("done again"), _ => order.Add("item again"));
        manager.PlayAudio("song", AudioChannel.BGM, null, false);

        // Loading completes inside the call here, with the item reported ahead of the completion
        // each time.
        Assert.Equal(["item song", "done", "item again", "done again"], order);
        Assert.Equal(1, _bed.Source.LoadCount);
        Assert.True(manager.BgmAudioSource!.isPlaying);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainOnTheNextRequest()
    {
        using var log = new LogRecorder();
        var manager = _bed.InitManager();

        manager.PlayAudio("late", AudioChannel.Effect, null, false);
        Assert.True(log.Contains("late"));
        // The failed entry stays in the cache, so being cached does not mean that the sound can be
        // played.
        Assert.True(manager.IsCached("late"));

        _bed.WriteSound("Effect", "late", 0.1f, 1);
        manager.PlayAudio("late", AudioChannel.Effect, null, false);

        // The first one-shot goes to source 1, so the failed request did not use up a turn of the
        // alternation.
        Assert.True(manager.EffectSources[1].isPlaying);
    }

    /// <summary>
    /// Emptying the whole cache and deleting the single song must both take the freed clip off the
    /// music source.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReleasedSongLeavesTheMusicSourceEmptySoTheLobbyMusicCanGoOn(bool wholeCache)
    {
        _bed.WriteSound("Music", "dance_song", 0.1f, 1);
        var manager = _bed.InitManager();
        manager.PlayAudio("dance_song", AudioChannel.BGM, null, false);

        if (wholeCache)
        {
            manager.Dispose();
        }
        else
        {
            manager.DeleteAudio("dance_song");
        }

        Assert.Null(manager.BgmAudioSource!.clip);
        Assert.False(manager.BgmAudioSource.isPlaying);
    }

    [Fact]
    public void ReleasingAnEarlierSongKeepsTheOneOnTheMusicSourcePlaying()
    {
        _bed.WriteSound("Music", "old", 0.1f, 1);
        _bed.WriteSound("Music", "lobby", 0.1f, 1);
        var manager = _bed.InitManager();
        manager.PlayAudio("old", AudioChannel.BGM, null, false);
        manager.PlayAudio("lobby", AudioChannel.BGM, null, false);
        // Held to show that the source keeps the very same clip, and does not get a reloaded one,
        // when another song is released.
        var lobby = manager.BgmAudioSource!.clip;

        manager.ClearSongSource("old");

        Assert.Same(lobby, manager.BgmAudioSource.clip);
        Assert.True(manager.BgmAudioSource.isPlaying);
    }

    [Fact]
    public void DisposeStopsSoundAndFreesEveryCachedClip()
    {
        _bed.WriteSound("Music", "song", 0.1f, 1);
        _bed.WriteSound("Effect", "a", 0.1f, 1);
        var manager = _bed.InitManager();
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        manager.PlayAudio("a", AudioChannel.Effect, null, false);
        // Both clips are fetched first because Dispose empties the cache and takes the song off
        // its source.
        var song = manager.BgmAudioSource!.clip!;
        var effect = manager.EffectSources[1].clip!;

        manager.Dispose();

        Assert.False(manager.BgmAudioSource.isPlaying);
        Assert.True(song.IsUnloaded && effect.IsUnloaded);
        Assert.False(manager.IsCached("song") || manager.IsCached("a"));
    }

    [Fact]
    public void HitVolumeZeroSilencesHitsAndClicks()
    {
        _bed.WriteSound("Effect", "click", 0.5f, 0.1);
        var manager = _bed.InitManager();

        manager.SetAudioVolume(AudioChannel.Hit, 0);
        manager.OnPlayUIButtonSound(EUISoundType.common);
        // The click is mixed at a volume of 0, so all 512 frames are silent although the sound
        // itself has a level of 0.5.
        Assert.All(PullLeft(512), s => Assert.Equal(0f, s));

        manager.SetAudioVolume(AudioChannel.Hit, 1);
        manager.OnPlayUIButtonSound(EUISoundType.common);
        // The first click, 0.1 s long, has not run out after 512 frames. A reading of 0.5, its
        // written level, shows that it adds nothing to the second one.
        Assert.Equal(0.5f, PullLeft(1)[0], 3);
    }

    [Fact]
    public void TheRoomsMusicStopsWhileTheDanceLoadsItsSongAndTheSongThenPlays()
    {
        _bed.WriteSound("Music", "lobby", 0.25f, 1);
        _bed.WriteSound("Music", "dance", 0.5f, 1);
        var manager = _bed.InitManager();
        manager.PlayAudio("lobby", AudioChannel.BGM, null, false);
        var music = new Corvale.Game.Dance.AudioDanceMusic();

        var loaded = false;
        // Preloading the dance song already stops the lobby music and drops it from the cache,
        // before anything new is played.
        music.Preload("dance", () => loaded = true);

        Assert.True(loaded);
        Assert.False(manager.BgmAudioSource!.isPlaying);
        Assert.False(manager.IsCached("lobby"));
        music.Play("dance");
        Assert.True(manager.BgmAudioSource.isPlaying);
        // One load for the lobby song and one for the dance song; Play uses the clip that Preload
        // fetched.
        Assert.Equal(2, _bed.Source.LoadCount);
    }

    [Fact]
    public void HitsStillSoundAfterTheDanceEmptiedTheCache()
    {
        _bed.WriteSound("Effect", "click", 0.5f, 0.01);
        var manager = _bed.InitManager();
        manager.SetAudioVolume(AudioChannel.Hit, 1);
        manager.OnPlayUIButtonSound(EUISoundType.common);
        // Lets the 0.01 s click finish, so the sample read at the end can only come from the click
        // played after Dispose.
        _bed.Device.PullSeconds(0.1);

        // Dispose empties the cache but leaves the manager usable: the next click loads its sound
        // again if it has to.
        manager.Dispose();
        manager.OnPlayUIButtonSound(EUISoundType.common);

        Assert.Equal(0.5f, PullLeft(1)[0], 3);
    }

    [Fact]
    public void TheBeginButtonSoundPlaysAsAnEffect()
    {
        _bed.WriteSound("Effect", "btn_begin", 0.5f, 0.1);
        var manager = _bed.InitManager();

        manager.OnPlayUIButtonSound(EUISoundType.begin);

        Assert.Equal("btn_begin", manager.EffectSources[1].clip!.name);
        Assert.True(manager.EffectSources[1].isPlaying);
    }

    [Fact]
    public void StopAllLeavesTheLoopingHitPlayingUntilItIsStopped()
    {
        _bed.WriteSound("Effect", "hold", 0.5f, 0.05);
        var manager = _bed.InitManager();
        manager.PlayAudio("hold", AudioChannel.Hit, null, true);
        _bed.Device.PullSeconds(0.2);

        manager.StopAll();
        // The sound's level of 0.5 times the default hit volume of 0.5 gives 0.25. The 0.05 s
        // sound has gone round four times by now, so it is the loop that survives StopAll.
        Assert.Equal(0.25f, PullLeft(1)[0], 3);

        // A looping hit needs its own Stop with the loop flag set; the very next frame is then
        // silent.
        manager.Stop(AudioChannel.Hit, true);
        Assert.Equal(0f, PullLeft(1)[0]);
    }

    [Fact]
    public void ChangeBGMAudioSwapsTheClipWithoutStarting()
    {
        _bed.WriteSound("Music", "next", 0.1f, 1);
        var manager = _bed.InitManager();
        // The clip is loaded beforehand, so the swap finds it in the cache.
        manager.PreLoadAudio("Music/", "next", null, null);

        manager.ChangeBGMAudio("next");

        Assert.Equal("next", manager.BgmAudioSource!.clip!.name);
        Assert.False(manager.BgmAudioSource.isPlaying);
    }

    [Fact]
    public void FadePlaySwitchesTheMusicAndComesBackToItsVolume()
    {
        _bed.WriteSound("Music", "next", 0.1f, 5);
        var manager = _bed.InitManager();
        manager.PreLoadAudio("Music/", "next", null, null);

        manager.FadePlayBGMAudio("next");
        // The fade runs on the game loop, not on the audio device: 30 steps of 0.05 s give it 1.5
        // s to finish.
        for (var i = 0; i < 30; i++)
        {
            _bed.Loop.Step(0.05f);
        }

        var source = manager.BgmAudioSource!;
        Assert.Equal("next", source.clip!.name);
        Assert.True(source.isPlaying);
        // The fade works on the source's volume, so it must end on the music channel's default of
        // 0.8 and not stay lowered.
        Assert.Equal(0.8f, source.volume, 3);
    }
}
