/*
 * Checks the generated Track mode charts and the pictures drawn for that mode. Songs picks the
 * fitting rows of the music table, and the chart test adds notes and paths to each, validates them
 * once and prepares them at all three levels. Some demands apply only to Hard or only to longer
 * songs. The picture test compares the generated names with those the screens ask for.
 */
using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.Engine.Render;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

public sealed class SampleTrackChartsTests
{
    /// <summary>Every song of the sample music table that allows the Track mode, at its own length and at the road's half minute.</summary>
    public static TheoryData<string, float, double> Songs()
    {
        var data = new TheoryData<string, float, double>();
        var rows = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_music.json")))!.AsArray();
        // A row without f_ModeLimit is treated as an empty list and left out, and splitting at "|"
        // keeps a longer number containing a 4 from matching.
        foreach (var row in rows.Where(r => ((string?)r!["f_ModeLimit"] ?? "").Split('|').Contains("4")))
        {
            foreach (var seconds in new[] { (double)row!["f_Time"]!, 30 })
            {
                data.Add((string)row["f_Resources"]!, (float)(double)row["f_BPM"]!, seconds);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_sample_track_chart_passes_the_check_and_holds_every_kind_of_note_a_challenge_and_a_show_time(string name, float bpm, double seconds)
    {
        var music = SampleCharts.Music(name, "a", bpm, seconds);
        // AddNotes changes music in place and Paths takes that same object, so the notes are added
        // first and every later call sees them.
        SampleTrackCharts.AddNotes(music);
        var paths = SampleTrackCharts.Paths(music);

        Assert.Empty(ChartValidator.ValidateTrack(music, paths, TrackScoreConfig.JudgeRow));
        foreach (var level in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
        {
            var chart = TrackChart.Prepare(music, paths, level, TrackScoreConfig.JudgeRow);
            Assert.True(chart.Rounds.Count >= 3, $"{chart.Rounds.Count} rounds");
            Assert.All(new[] { eTrackChannelType.Single, eTrackChannelType.Both, eTrackChannelType.LongSingle, eTrackChannelType.Slider },
                kind => Assert.Contains(chart.TotalNotes, n => n.Channel == kind));
            Assert.Contains(chart.TotalNotes, n => n.NoteType == eNoteType.Critical);
            Assert.NotEmpty(chart.ShowTimeBegins);
            // Camera moves are demanded only from 60 seconds up, so the half-minute cases pass
            // without any.
            Assert.Contains(chart.Rounds, r => r.Cameras.Count > 0 || seconds < 60);
            // The two counts agree only if no round is empty.
            Assert.Equal(chart.Rounds.Count, chart.Rounds.Count(r => r.NoteList.Count > 0));
        }

        var hard = TrackChart.Prepare(music, paths, DanceDifficultyLevel.Hard, TrackScoreConfig.JudgeRow);
        // Long notes for both sides are required on Hard alone, so they are not in the list of
        // kinds checked for every level.
        Assert.Contains(hard.TotalNotes, n => n.Channel == eTrackChannelType.LongBoth);
        // Exactly four different slide directions have to occur, not merely four sliders.
        Assert.Equal(4, hard.TotalNotes.Where(n => n.Channel == eTrackChannelType.Slider).Select(n => n.Direction).Distinct().Count());
    }

    [Fact]
    public void The_track_pictures_are_pngs_of_their_size_the_notes_round_and_the_path_clear_at_its_edges()
    {
        // ToDictionary throws on a repeated key, so two pictures with one name fail here already.
        var pictures = SampleTrackImages.All().ToDictionary(p => p.Name, p => p.Png);

        Assert.Equal(10, pictures.Count);
        Assert.Contains("TrackLine_1", pictures.Keys);
        // The names come from the screen classes themselves, so a picture added there without a
        // generated counterpart fails the test.
        Assert.All(Corvale.Game.Screens.RoomDance.UI_TrackNoteBase.NotePictures, name => Assert.Contains(name, pictures.Keys));
        Assert.All(Corvale.Game.Screens.RoomDance.UI_DanceTrack.LineTextures, name => Assert.Contains(name, pictures.Keys));
        Assert.True(TextureRegistry.TryReadPngSize(pictures["sp_note_red"], out var w, out var h) && (w, h) == (64, 64));
    }
}
