using Corvale.Content;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>The sample songs danced by sample characters from the built content: every clip has its beat map.</summary>
public sealed class SampleDanceClipTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-dance-clips-").FullName;
    private readonly List<string> _warnings = [];
    private readonly Action<LogEntry> _sink;
    private const float Late = 0.25f;

    /// <summary>The tempo the sample dance clips are keyed at.</summary>
    private const float CharacterClipsBpm = 120;
    private float _clock;

    public SampleDanceClipTests()
    {
        _sink = e =>
        {
            if (e.Level >= LogLevel.Warning)
            {
                lock (_warnings)
                {
                    _warnings.Add(e.Message);
                }
            }
        };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void RunUntil(Func<bool> done)
    {
        // Bundles are read on worker threads: frames go on until they are in, within a generous real time.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _host.Step(1, 0.02f);
            Thread.Sleep(1);
        }

        Assert.True(done());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_clip_of_a_sample_song_starts_on_its_beat_with_its_beat_map(int sex)
    {
        SampleWorld.Build(_dir);
        _host.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
        GeneralCharacterData.StartHook();
        RunUntil(() => ((GeneralCharacterData)AppInterface.CharacterData!).IsLoadComplete);
        var root = new SceneObject("SceneRoot");
        new SceneObject("CharacterRoot").Transform.SetParent(root.Transform, false);

        var row = sex == 0 ? Config_t_character.Instance!.Boy! : Config_t_character.Instance!.Girl!;
        var dancer = (CharacterDancer)new CharacterDancerFactory().CreateDancer(new RoomPlayerInfo { m_nRoleID = 7, m_nSex = row.f_Gender, m_listModelItems = [.. row.GetClothList()] });
        dancer.AnimController.MusicTime = () => _clock;
        PlayerDancingState.MusicTime = () => _clock;
        var loaded = false;
        dancer.Load(() => loaded = true);
        RunUntil(() => loaded);

        var music = SampleCharts.Music("bgm_starlight", "Mira Vale", 128, 185);
        Assert.NotEmpty(music.DanceAnimList);
        _clock = 0;
        dancer.BeginDance(music);
        // The song plays from its start while the clips and maps come in: each entry is danced from its beat's time.
        foreach (var entry in music.DanceAnimList.OrderBy(e => e.DanceBeat))
        {
            // A quarter second late, as a clip still loading at its beat would start.
            _clock = dancer.AnimController.getBeatTime(entry.DanceBeat) + Late;
            RunUntil(() =>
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

        lock (_warnings)
        {
            Assert.DoesNotContain(_warnings, w => w.Contains("beat map", StringComparison.Ordinal) || w.Contains("cannot play", StringComparison.Ordinal));
        }

        dancer.Destroy();
    }
}
