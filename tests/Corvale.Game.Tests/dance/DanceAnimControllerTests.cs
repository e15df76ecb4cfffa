/*
 * Tests the timing of dance clips and facial emotions without a character. Controller builds a
 * DanceAnimController whose clock is _clock and whose PlayDance only records, so a test moves the
 * clock, calls Update and reads _played. The emotion tests give DanceEmotionController key frames
 * built by Key and collect what it sends to WeightSink.
 */
using Corvale.Game.Dance;
using Corvale.Game.World;

namespace Corvale.Game.Tests.Dance;

public sealed class DanceAnimControllerTests
{
    private float _clock;
    private readonly List<(string Clip, float Start)> _played = [];

    /// <summary>
    /// At 120 bpm with the first beat at 1000 ms, beat n falls at 1 + (n - 1) * 0.5 s. Clip data is
    /// supplied for both names, so a test that wants a missing clip has to remove it.
    /// </summary>
    private DanceAnimController Controller(params (int Beat, string Clip)[] entries)
    {
        var music = new MusicData { BPM = 120, FirstBeatTime = 1000, LastBeatTime = 20000 };
        foreach (var (beat, clip) in entries)
        {
            music.DanceAnimList.Add(new DanceBeatAnim { DanceBeat = beat, DanceAnim = clip });
        }

        var c = new DanceAnimController { MusicTime = () => _clock };
        c.PlayDance = (data, start, _, _) => _played.Add((data.AnimName, start));
        c.InitController(null, music, [new DanceAnimData { AnimName = "a" }, new DanceAnimData { AnimName = "b" }]);
        c.BeginDance(null);
        return c;
    }

    /// <summary>
    /// Beats count from 1, so beat 9 is eight half-seconds after the first: 1 + 4 = 5 s. Beat 0 is
    /// held at the first beat rather than falling before it.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.0f)]
    [InlineData(2, 1.5f)]
    [InlineData(9, 5.0f)]
    public void A_clip_entry_starts_on_its_beat_of_the_grid(int beat, float seconds)
    {
        var c = Controller((beat, "a"));
        Assert.Equal(seconds, c.AnimList[0].DanceTime, 4);
        Assert.Equal(seconds, c.getBeatTime(beat), 4);
    }

    [Fact]
    public void Clips_follow_the_music_clock_and_an_empty_list_keeps_the_dancer_idle()
    {
        // The entries are given out of order on purpose; the clip on beat 1 must still play before
        // the one on beat 5, which falls at 3 s.
        var c = Controller((5, "b"), (1, "a"));
        _clock = 0.9f;
        c.Update();
        Assert.Empty(_played);
        _clock = 1.0f;
        c.Update();
        _clock = 2.9f;
        c.Update();
        _clock = 3.0f;
        c.Update();
        // A second update at the same time must not start the clip again.
        c.Update();
        Assert.Equal([("a", 1.0f), ("b", 3.0f)], _played);

        _played.Clear();
        var idle = Controller();
        _clock = 10;
        idle.Update();
        Assert.Empty(_played);
        Assert.False(idle.isDancing);
    }

    [Theory]
    [InlineData(true, 1)] // still loading at its beat: it waits and starts when it is in
    [InlineData(false, 0)] // its load failed: there is nothing to wait for
    public void A_clip_due_while_its_data_loads_starts_late_on_its_own_beat_time_and_a_failed_one_is_not_waited_for(bool loads, int played)
    {
        var loading = true;
        var c = Controller((1, "a"), (9, "b"));
        // The lambda captures the local, so setting loading to false further down ends the wait
        // without touching the controller.
        c.IsLoading = name => name == "a" && loading && loads;
        if (!loads)
        {
            // A failed load is shown by having no data while IsLoading says false.
            c.DataDics.Remove("a");
        }

        _clock = 1.0f;
        c.Update();
        Assert.Empty(_played);
        Assert.Equal(loads ? "a" : null, c.WaitingEntry?.DanceAnim);

        loading = false;
        _clock = 1.3f;
        c.Update();
        c.Update();
        Assert.Equal(played, _played.Count);
        if (loads)
        {
            // The start time handed on is the beat's, so the dance state seeks the clip to where the music is.
            Assert.Equal(("a", 1.0f), _played[0]);
        }

        Assert.Null(c.WaitingEntry);
        // Beat 9 falls at 5 s: neither a late clip nor a failed one may hold up the entry after
        // it.
        _clock = 5.0f;
        c.Update();
        Assert.Equal(("b", 5.0f), _played[^1]);
    }

    /// <summary>
    /// The ramps' frames count from the key's own frame, not from the start of the song: a ramp
    /// ending at 45 in a key at 30 ends at 75 / 30 = 2.5 s.
    /// </summary>
    private static DanceEmotionData Key(int frame, int emotion, params (int From, int To, int V0, int V1)[] ramps) => new()
    {
        KeyFrame = frame,
        BlendShapes = emotion,
        ListData = [.. ramps.Select(r => new DanceEmotionTransition { BeginKeyFrame = r.From, EndKeyFrame = r.To, BeginValue = r.V0, EndValue = r.V1 })],
    };

    /// <summary>
    /// Key values run from 0 to 100 and come out as weights from 0 to 1, so half-way up the first
    /// ramp, at 1.5 s, 50 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.0f)] // the ramp's begin: its begin value
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.0f, 1.0f)] // its end: its end value
    [InlineData(2.5f, 0.0f)] // after the key's end the weight is 0
    public void An_emotion_ramps_between_its_key_frames_and_ends_at_zero(float at, float weight)
    {
        var face = new DanceEmotionController();
        var weights = new List<(int, float)>();
        face.WeightSink = (i, w) => weights.Add((i, w));
        // Key at 1 s (frame 30): a ramp from 0 to 100 over one second, then held until the key ends at 2.5 s.
        face.BeginEmotion([Key(30, 3, (0, 30, 0, 100), (30, 45, 100, 100))]);
        // Before the key's frame nothing may be sent, not even a zero.
        face.Update(0.5f);
        Assert.Empty(weights);
        face.Update(at);
        Assert.Equal((3, weight), (weights[^1].Item1, MathF.Round(weights[^1].Item2, 3)));
    }

    [Fact]
    public void Two_keys_due_in_one_frame_both_start_and_a_flat_ramp_gives_its_begin_value()
    {
        var face = new DanceEmotionController();
        var weights = new List<(int, float)>();
        face.WeightSink = (i, w) => weights.Add((i, w));
        // The keys begin at 31 / 30 = 1.033 s and at 1 s, listed later one first; one update at
        // 1.04 s must start both.
        face.BeginEmotion([Key(31, 2, (0, 30, 40, 40)), Key(30, 1, (0, 0, 70, 10), (0, 60, 0, 0))]);
        face.Update(1.04f);
        Assert.Equal(2, face.RunningCount);
        Assert.Contains((2, 0.4f), weights.Select(w => (w.Item1, MathF.Round(w.Item2, 3))));

        // This ramp has no length, so interpolating over it would divide zero by zero; the begin
        // value 70 is used and gives 0.7.
        Assert.Equal(0.7f, DanceEmotionController.Weight(new DanceEmotionTransition { BeginValue = 70, EndValue = 10, BeginTime = 1, EndTime = 1 }, 1), 3);
    }

    [Fact]
    public void Key_times_use_a_thirtieth_of_a_second_per_frame()
    {
        // Frame 5400 is 180 s, and the ramp's 30 frames add one more. So late in a song, a frame
        // length rounded to 0.033 would drift visibly.
        var key = Key(5400, 0, (0, 30, 0, 100));
        DanceEmotionController.CalculateEndTime(key, DanceEmotionController.OneKeyFrameTime);
        Assert.Equal(181f, key.EndTime, 3); // three minutes in, not 0.18 s early
    }
}
