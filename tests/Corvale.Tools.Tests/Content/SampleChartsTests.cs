/*
 * Generates sample VOS charts for fixed songs, checks their contents and lets an autoplayer dance
 * them to a perfect result. Validation and preparation use the same JudgeRow, so a chart is
 * checked against the windows it is prepared with. The play-through is a plain loop that drives
 * the controller at sixty steps a second until it leaves the Dancing state. A separate test covers
 * encoding a generated song to Ogg and decoding it again.
 */
using Corvale.Content;
using Corvale.Content.Audio;
using Corvale.Engine.Audio;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

public sealed class SampleChartsTests
{
    /// <summary>
    /// Four bounds on either side of zero, ascending and symmetrical.
    /// </summary>
    private static readonly float[] JudgeRow = [-150, -100, -60, -30, 30, 60, 100, 150];

    public static TheoryData<string, float, double, DanceDifficultyLevel> Songs() => new()
    {
        { "bgm_starlight", 128, 185, DanceDifficultyLevel.Easy },
        { "bgm_starlight", 128, 185, DanceDifficultyLevel.Normal },
        { "bgm_starlight", 128, 185, DanceDifficultyLevel.Hard },
        { "bgm_monsoon", 100, 210, DanceDifficultyLevel.Hard },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_sample_chart_passes_the_check_and_plays_perfectly_by_itself(string name, float bpm, double seconds, DanceDifficultyLevel level)
    {
        var music = SampleCharts.Music(name, "a", bpm, seconds);
        var data = SampleCharts.Chart(music);
        Assert.Empty(ChartValidator.ValidateVos(music, data, JudgeRow));

        var chart = VOSChart.Prepare(music, data, level, JudgeRow);
        var notes = chart.TotalNote;
        // Double notes are required on Normal and Hard only; Easy passes without them.
        Assert.Contains(notes, n => n.doubleNoteType == eVOSDoubleType.Head || level == DanceDifficultyLevel.Easy);
        Assert.Contains(notes, n => n.Type == eVOSNoteType.Slide);
        Assert.Contains(notes, n => n.longNoteType == eVOSLongType.Start);
        Assert.Contains(notes, n => n.NoteType == eNoteType.Critical);
        Assert.Contains(chart.Markers, m => m.Type == eVOSNoteType.ShowTime);
        Assert.Contains(chart.Markers, m => m.Type == eVOSNoteType.Critical);
        if (level == DanceDifficultyLevel.Hard)
        {
            // At least one long note must change channel on its way, meaning its segments name two
            // or more different channels.
            Assert.Contains(notes, n => n.longNoteType == eVOSLongType.Start && n.longNoteList.Select(s => s.Channel).Distinct().Count() >= 2);
        }

        var server = new DanceReportSink();
        var module = new DanceModuleStub();
        var ctrl = new VOSNoteController();
        ctrl.Init(music, chart, new() { f_VOSPerfectCoefficient = 100, f_SingleBaseScore = 100, f_DoubleBondBasisScore = 150, f_LongBondBasisScore = 120, f_SlipBondBasisScore = 110, f_VOSBurstCoefficient = 120, f_VOSBurstScore = 50, f_VOSRewardCoefficient = 100 },
            [new(10, 110), new(30, 120)], module, server, null);
        // The loop below runs only while this state holds, so it has to be set after Init and
        // before the first frame.
        ctrl.danceState = DanceModelState.Dancing;
        var autoplay = new VOSAutoplay(chart);
        // Time is worked out from the frame number, so frame 60 is exactly 1 second and rounding
        // errors do not add up over a long song. The controller ends the loop itself by leaving
        // Dancing.
        for (var frame = 1; ctrl.danceState == DanceModelState.Dancing; frame++)
        {
            // The autoplayer acts before Update, so its presses are already in place when the
            // controller handles the same moment.
            autoplay.Drive(ctrl, frame / 60f);
            ctrl.Update(frame / 60f);
        }

        Assert.All(server.Reports.SelectMany(r => r.Report.m_vectRanks), r => Assert.Equal(5, r.m_nRank));
        Assert.Equal(module.TotalDanceRound, server.Reports[^1].Report.m_nRound);
        Assert.Equal(ctrl.totalNoteScore, ctrl.totalScore);
        Assert.Equal(DanceResultType.AP, module.MinResultType);
    }

    [Fact]
    public void Songs_are_encoded_to_ogg_and_decode_to_their_length()
    {
        // The machine set-up installs vorbis-tools; without it the songs would silently stay WAV.
        Assert.True(OggEncoder.IsAvailable, "oggenc is not installed");
        var wav = SampleSounds.ClickSong(120, 2.0);
        var ogg = OggEncoder.Encode(wav)!;
        Assert.Equal("OggS"u8.ToArray(), ogg[..4]);
        // Encoding must be repeatable. An Ogg stream carries a serial number that an encoder may
        // pick at random, and that alone would make two builds of the same song differ.
        Assert.Equal(ogg, OggEncoder.Encode(wav));
        var clip = AudioClip.FromBytes("song", ogg);
        // Samples divided by frequency give seconds; the two-second song may be off by 10 ms.
        Assert.InRange(clip.samples / (double)clip.frequency, 1.99, 2.01);
    }
}
