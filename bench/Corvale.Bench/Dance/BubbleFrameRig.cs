using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// A Bubble dance on the current engine loop with the densest sample chart (the most scored parts a second of every
/// sample Bubble chart): the autoplay's pointer changes through the note layer's input, the bubbles and effects under
/// the UI root, and the dance HUD from its layout subscribed to the event bus.
/// </summary>
internal sealed class BubbleFrameRig
{
    private readonly EventModule _events;
    private readonly bool _ownsEvents;
    private readonly BubblePlayField _field;
    private readonly BubbleTouchInput _input;
    private readonly BubbleAutoplay _autoplay;

    public BubbleFrameRig(MusicData music, DanceDifficultyLevel level)
    {
        _events = DanceHud.Bus(out _ownsEvents);
        DanceHud.Show();
        _field = new BubblePlayField();
        _field.Root.Transform.SetParent(DanceHud.Panel(), false);
        var chart = BubbleChart.Prepare(music, level, VosScoreConfig.JudgeRow);
        Controller = _field.Controller(music, chart, Module, Server);
        HudTexts.Reserve(Controller.TotalComboNum);
        _input = new BubbleTouchInput(() => Controller, () => _field, _ => 0);
        _autoplay = new BubbleAutoplay(chart);
    }

    /// <summary>Past a whole round of the chart's phrases (crit chains, show time, every kind of bubble).</summary>
    public const float WarmSeconds = 40f;

    public BubbleNoteController Controller { get; }

    /// <summary>Counts the notes judged.</summary>
    public CountingModule Module { get; } = new();

    public RecordingDanceServer Server { get; } = new() { KeepsReports = false };

    /// <summary>The densest sample chart: its song, its difficulty, and a line that names them with the parts a second.</summary>
    public static (MusicData Music, DanceDifficultyLevel Level, string Name) Densest()
    {
        var best = 0.0;
        MusicData music = null!;
        var level = DanceDifficultyLevel.Easy;
        foreach (var song in JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine(["content", "tables", "t_music.json"]))!)!.AsArray())
        {
            if (!((string)song!["f_ModeLimit"]!).Split('|').Contains("2"))
            {
                continue;
            }

            var candidate = SampleCharts.Music((string)song["f_Resources"]!, "", (float)(double)song["f_BPM"]!, (double)song["f_Time"]!);
            SampleBubbleCharts.Fill(candidate);
            foreach (var l in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
            {
                var density = BubbleChart.Prepare(candidate, l, VosScoreConfig.JudgeRow).TotalParts / (candidate.LastBeatTime / 1000.0);
                if (density > best)
                {
                    (best, music, level) = (density, candidate, l);
                }
            }
        }

        return (music, level, $"{music.Name} {level}, {best:F2} parts a second");
    }

    /// <summary>The frame's dance logic as the game runs it: the queued events (when the bus is the rig's), the pointer's changes, the notes.</summary>
    public void Notes(float now)
    {
        if (_ownsEvents)
        {
            _events.Update();
        }

        _autoplay.Drive(_input, _field, now);
        Controller.Update(now);
    }
}
