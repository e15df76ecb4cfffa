/*
 * Checks the facial emotion track generated for a song at three pairs of tempo and length, one of
 * them only thirty seconds long. Each key is first tested alone for its group, its time and its
 * values. The keys are then taken group by group to rule out overlaps, and finally the track is
 * written to JSON and read back.
 */
using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Tools.Tests.Content;

public sealed class SampleEmotionsTests
{
    [Theory]
    [InlineData(128, 185)]
    [InlineData(100, 210)]
    [InlineData(180, 30)]
    public void The_track_keeps_to_the_song_its_emotion_groups_and_hundredths_and_one_groups_keys_never_overlap(float bpm, double seconds)
    {
        var music = SampleCharts.Music("song", "", bpm, seconds);
        var track = SampleEmotions.Track(music);

        Assert.Equal("song", track.MusicName);
        Assert.NotEmpty(track.ListData);
        foreach (var key in track.ListData)
        {
            // InRange includes both ends, while the Begin and End members only mark the borders,
            // hence the plus and minus one.
            Assert.InRange(key.BlendShapes, (int)FacialGroupType.EmotionBegin + 1, (int)FacialGroupType.EmotionEnd - 1);
            // Keys count in frames, 30 to the second, and beats in milliseconds; both are turned
            // into seconds. A key ending at frame 90 ends at 3 s and needs a last beat at 3000 or
            // later.
            Assert.InRange(key.FindEndKeyFrame() / 30f, 0, music.LastBeatTime / 1000f);
            Assert.All(key.ListData, t => Assert.True(t.BeginKeyFrame <= t.EndKeyFrame && t.BeginValue is >= 0 and <= 100 && t.EndValue is >= 0 and <= 100));
            // Every key eases back to rest.
            Assert.Equal(0, key.ListData.MaxBy(t => t.EndKeyFrame)!.EndValue);
        }

        // Only keys of the same group may not overlap; different groups can be active together.
        foreach (var group in track.ListData.GroupBy(k => k.BlendShapes))
        {
            var keys = group.OrderBy(k => k.KeyFrame).ToList();
            for (var i = 1; i < keys.Count; i++)
            {
                // The comparison is strict: after a key that ends at frame 60, the next may start
                // at 61 but not at 60.
                Assert.True(keys[i - 1].FindEndKeyFrame() < keys[i].KeyFrame, $"group {group.Key}: key at {keys[i].KeyFrame} starts before the one before it ends");
            }
        }

        // The track round-trips through the form the dance reads.
        var read = DanceEmotionConfig.FromJson(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(track))!;
        // Only start frame, group and number of curve pieces are compared, not the values within
        // the pieces.
        Assert.Equal(track.ListData.Select(k => (k.KeyFrame, k.BlendShapes, k.ListData.Count)), read.ListData.Select(k => (k.KeyFrame, k.BlendShapes, k.ListData.Count)));
    }
}
