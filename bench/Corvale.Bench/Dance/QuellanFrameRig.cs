using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// An arrow-key dance on the current engine loop with the densest sample chart (the fastest song at Hard): the keys
/// of the autoplay in their timed feed, drained into the arrow-key window's judge, the controller's groups, and the
/// window and the dance HUD built from their layouts and subscribed on the event bus.
/// </summary>
internal sealed class QuellanFrameRig
{
    private readonly ScriptedDanceInput _script;
    private readonly QuellanKeyInput _keys;
    private float _now;

    public QuellanFrameRig(RecordingDanceServer server)
    {
        Server = server;
        DanceHud.Bus(out _);
        var window = DanceHud.Window<UI_DanceQuellan>("ui_dance_quellan", "ui_dance_quellan");
        DanceHud.Show();

        var tables = RepositoryRoot.Combine("content", "tables");
        var songs = Config_t_music.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_music.json")))!.Array;
        var fastest = songs.MaxBy(s => s.f_BPM)!;
        var system = Config_t_system_config.FromRows(Config_t_system_config.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_system_config.json")))!.Array);
        var qu = Config_t_dance_qu.FromRows(Config_t_dance_qu.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_dance_qu.json")))!.Array);
        var music = SampleCharts.Music(fastest.f_Resources, fastest.f_Artist, fastest.f_BPM, fastest.f_Time);

        Controller = new QuellanArrowsController();
        Controller.Init(music, DanceDifficultyLevel.Hard, null, Module, server,
            new QuellanScoreTable(qu.Array[0], qu.ComboRank, qu.QuLevelScoreBasic), system.QuJudgeRange, new Random(11));
        Controller.danceState = DanceModelState.Dancing;
        _script = new ScriptedDanceInput(QuellanAutoplay.Input(Controller.TotalGroup, Controller.oneBeatTime));
        _keys = new QuellanKeyInput(() => window, ago => Math.Max(0f, _now - (float)ago));
        _script.Source.Begin(QuellanKeyInput.Keys, pointer: true);
    }

    /// <summary>A whole pass of the table at this song's tempo: every size of row, the show time and the bar's return shown once.</summary>
    public const float WarmSeconds = 60f;

    public QuellanArrowsController Controller { get; }

    /// <summary>Counts the notes judged.</summary>
    public CountingModule Module { get; } = new();

    public RecordingDanceServer Server { get; }

    /// <summary>The keys the autoplay's feed has played.</summary>
    public int Played => _script.Played;

    /// <summary>The frame's dance logic as the dance runs it: the clock, the keys since the last frame, the controller.</summary>
    public void Notes(float now)
    {
        _now = now;
        _script.Advance(now);
        Server.Now = now;
        _script.Source.Drain(_script.Source.NowTicks, _keys);
        Controller.Update(now);
    }
}
