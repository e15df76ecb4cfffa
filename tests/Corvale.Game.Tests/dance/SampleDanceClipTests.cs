using Corvale.Content;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.Game.Tests.Dance;

/// <summary>The sample songs danced by sample characters from the built content: every clip has its beat map.</summary>
public sealed class SampleDanceClipTests : IDisposable
{
    private const float Late = 0.25f;

    /// <summary>The tempo the sample dance clips are keyed at.</summary>
    private const float CharacterClipsBpm = 120;

    private readonly LogRecorder _log = new();
    private readonly SampleDanceScope _s = new();

    public void Dispose()
    {
        _s.Dispose();
        _log.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_clip_of_a_sample_song_starts_on_its_beat_with_its_beat_map(int sex)
    {
        var dancer = _s.Dancer(sex == 0 ? Config_t_character.Instance!.Boy! : Config_t_character.Instance!.Girl!);

        var music = SampleCharts.Music("bgm_starlight", "Mira Vale", 128, 185);
        Assert.NotEmpty(music.DanceAnimList);
        _s.Clock = 0;
        dancer.BeginDance(music);
        // The song plays from its start while the clips and maps come in: each entry is danced from its beat's time.
        foreach (var entry in music.DanceAnimList.OrderBy(e => e.DanceBeat))
        {
            // A quarter second late, as a clip still loading at its beat would start.
            _s.Clock = dancer.AnimController.getBeatTime(entry.DanceBeat) + Late;
            _s.RunUntil(() =>
            {
                dancer.Update();
                return dancer.Player.StateCtrl!.CurrState is PlayerDancingState { AnimationConfig: { } config } && config.AnimName == entry.DanceAnim;
            });
            var state = (PlayerDancingState)dancer.Player.StateCtrl!.CurrState!;
            Assert.Equal(entry.DanceAnim, dancer.AnimController.currentAnimName);
            Assert.NotNull(state.ClipState);
            // Sought onto the grid: the clip stands where it would had it started on its beat, at the song's tempo.
            Assert.Equal(Late * music.BPM / CharacterClipsBpm, state.ClipState!.Time, 0.02f);
            Assert.True(state.AnimationConfig!.KeyBeatFrames.Count > 0);
        }

        Assert.False(_log.Contains("beat map"));
        Assert.False(_log.Contains("cannot play"));
        dancer.Destroy();
    }
}
