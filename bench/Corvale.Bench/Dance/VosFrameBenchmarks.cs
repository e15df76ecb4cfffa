using BenchmarkDotNet.Attributes;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;

namespace Corvale.Bench.Dance;

/// <summary>
/// One VOS dance frame of game logic (scheduling, judging, long-note ticks, scoring, reports) at 60 fps with a
/// dense chart: a 16th note on every lane and long holds, about 200 live notes. The autoplay presses everything,
/// so every frame judges. Goal: under 0.5 ms and no allocation beyond the round reports the server keeps.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class VosFrameBenchmarks
{
    private const int Frames = 600;

    private sealed class Sink : IDanceServer
    {
        public int Reports;

        public void SendMsgPreparingProgress(byte rate)
        {
        }

        public void SendMsgWaitToStart()
        {
        }

        public void SendMsgSyncDanceScore(GameMsg_C2S_SyncRoundScore msg) => Reports++;

        public void SendMsgWaitToEnd()
        {
        }

        public void SendMsgQuitHalfway()
        {
        }
    }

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

    private MusicData music = null!;
    private VOSMusicData data = null!;
    private VOSNoteController ctrl = null!;
    private VOSAutoplay autoplay = null!;
    private float now;

    /// <summary>Live notes at the start of the measured frames.</summary>
    public int LiveNotes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        music = new MusicData { Name = "bench", BPM = 520, FirstBeatTime = 0, LastBeatTime = 44_000 };
        var notes = new List<VOSNote>();
        for (var beat = 2; beat < 390; beat++)
        {
            for (var q = 0; q < 4; q++)
            {
                for (var lane = eVOSChannel.A; lane <= eVOSChannel.C; lane++)
                {
                    notes.Add(new VOSNote { Beat = beat, Note = q, Channel = lane, Type = eVOSNoteType.Single, NoteType = eNoteType.Normal });
                }
            }

            if (beat % 2 == 0)
            {
                var key = "h" + beat;
                notes.Add(new VOSNote { Beat = beat, Channel = eVOSChannel.D, Type = eVOSNoteType.Long, longNoteType = eVOSLongType.Start, startNote = key, NoteType = eNoteType.Normal });
                notes.Add(new VOSNote { Beat = beat + 1, Note = 3, Channel = eVOSChannel.D, Type = eVOSNoteType.Long, longNoteType = eVOSLongType.End, startNote = key, NoteType = eNoteType.Normal });
            }
        }

        data = new VOSMusicData { Name = "bench", EasyVOSNotes = notes };
    }

    [IterationSetup]
    public void Restart()
    {
        var chart = VOSChart.Prepare(music, data, DanceDifficultyLevel.Easy, [-150, -100, -60, -30, 30, 60, 100, 150]);
        ctrl = new VOSNoteController();
        ctrl.Init(music, chart, new Item_t_dance_vos { f_VOSPerfectCoefficient = 100, f_SingleBaseScore = 100, f_LongBondBasisScore = 120 },
            [new(10, 110), new(50, 130)], new Module(), new Sink(), null);
        ctrl.danceState = DanceModelState.Dancing;
        autoplay = new VOSAutoplay(chart);

        // Ten seconds in: the pools are full grown and the notes flow steadily.
        for (now = 0; now < 10f; now += 1 / 60f)
        {
            autoplay.Drive(ctrl, now);
            ctrl.Update(now);
        }

        LiveNotes = ctrl.LiveNotes.Count;
        Console.WriteLine("// live notes: " + LiveNotes);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        for (var i = 0; i < Frames; i++)
        {
            now += 1 / 60f;
            autoplay.Drive(ctrl, now);
            ctrl.Update(now);
        }

        return ctrl.LiveNotes.Count;
    }
}
