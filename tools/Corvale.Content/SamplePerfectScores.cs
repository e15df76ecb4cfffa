using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;

namespace Corvale.Content;

/// <summary>
/// The maximum scores a song's data carries, one per difficulty (Easy, Normal, Hard) and mode: the score of a perfect
/// play, worked out by the game's own note controllers from the charts and the score tables. The training camp shows
/// its grade targets as shares of them, so a song without them would ask for 0 points.
/// </summary>
public sealed class SamplePerfectScores
{
    private static readonly DanceDifficultyLevel[] Levels = [DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard];
    private readonly Config_t_system_config system;
    private readonly Config_t_dance_vos vos;
    private readonly Config_t_dance_bubble bubble;
    private readonly Config_t_dance_qu qu;
    private readonly Config_t_dance_tra tra;

    public SamplePerfectScores(string tablesDir)
    {
        system = Config_t_system_config.FromJson(Read(tablesDir, "t_system_config")) ?? new();
        vos = Config_t_dance_vos.FromJson(Read(tablesDir, "t_dance_vos")) ?? new();
        bubble = Config_t_dance_bubble.FromJson(Read(tablesDir, "t_dance_bubble")) ?? new();
        qu = Config_t_dance_qu.FromJson(Read(tablesDir, "t_dance_qu")) ?? new();
        tra = Config_t_dance_tra.FromJson(Read(tablesDir, "t_dance_tra")) ?? new();
    }

    public int[] Vos(MusicData music, VOSMusicData chart) => vos.Array is [var row, ..]
        ? Each(level =>
        {
            var ctrl = new VOSNoteController();
            ctrl.Init(music, VOSChart.Prepare(music, chart, level, system.BubbleJudgeRange), row, vos.ComboRank, new Module(), new Server(), null);
            return ctrl.totalNoteScore;
        })
        : [0, 0, 0];

    public int[] Bubble(MusicData music) => bubble.Array is [var row, ..]
        ? Each(level =>
        {
            var ctrl = new BubbleNoteController();
            ctrl.Init(music, BubbleChart.Prepare(music, level, system.BubbleJudgeRange), row, bubble.ComboRank, null, new Module(), new Server(), null);
            return ctrl.totalNoteScore;
        })
        : [0, 0, 0];

    public int[] Quellan(MusicData music) => qu.Array is [var row, ..]
        ? Each(level =>
        {
            var ctrl = new QuellanArrowsController();
            ctrl.Init(music, level, null, new Module(), new Server(), new QuellanScoreTable(row, qu.ComboRank, qu.QuLevelScoreBasic), system.QuJudgeRange, new Random(1));
            return ctrl.totalNoteScore;
        })
        : [0, 0, 0];

    public int[] Track(MusicData music, TrackDanceEditorData paths) => tra.Array is [var row, ..]
        ? Each(level => new TrackNoteController(TrackChart.Prepare(music, paths, level, system.TrackJudgeRange), new TrackScoring(row, tra.ComboRank), new Module(), new Server(), null).totalNoteScore)
        : [0, 0, 0];

    private static int[] Each(Func<DanceDifficultyLevel, int> score) => [.. Levels.Select(score)];

    // A missing table reads as an empty one: the song then carries no maximum for that mode.
    private static string Read(string dir, string name)
    {
        var file = Path.Combine(dir, name + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : "[]";
    }

    /// <summary>Takes what a controller tells its dance while it is made; nothing is danced.</summary>
    private sealed class Module : IDanceModule
    {
        public DanceBase? Dance => null;

        public int TotalDanceRound { get; set; }

        public DanceResultType MinResultType { get; set; }

        public ClientDanceResult? LastResult => null;

        public void CheckDanceResult(eNoteJudgeLevel level)
        {
        }

        public bool StartDance(DanceParameter param) => false;

        public void FinishDance()
        {
        }

        public void DisposeFinish()
        {
        }
    }

    private sealed class Server : IDanceServer
    {
        public void SendMsgPreparingProgress(byte rate)
        {
        }

        public void SendMsgWaitToStart()
        {
        }

        public void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg)
        {
        }

        public void SendMsgWaitToEnd()
        {
        }

        public void SendMsgQuitHalfway()
        {
        }
    }
}
