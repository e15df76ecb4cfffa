using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Content;

/// <summary>
/// The sample songs' emotion tracks, made on each song's beat grid so the dancers' faces move with the music: every
/// fourth beat an expression (smile, open mouth, laugh, raised brows, wide eyes, "o") eases in, holds and eases out,
/// and between two expressions the eyes blink.
/// </summary>
public static class SampleEmotions
{
    /// <summary>Key frames per second of the track (the dance reads them as thirtieths of a second).</summary>
    public const int FramesPerSecond = 30;

    /// <summary>Beats from one expression to the next.</summary>
    public const int BeatsPerKey = 4;

    /// <summary>Frames an expression takes to come and to go.</summary>
    public const int EaseFrames = 4;

    private static readonly (FacialGroupType Emotion, int Beats)[] Expressions =
    [
        (FacialGroupType.WeiXiao, 3),
        (FacialGroupType.KouXingA, 1),
        (FacialGroupType.DaXiao, 3),
        (FacialGroupType.MeiMaoShangTai, 2),
        (FacialGroupType.ZhengDaYan, 2),
        (FacialGroupType.KouXingO, 1),
    ];

    public static DanceEmotionConfig Track(MusicData music)
    {
        var config = new DanceEmotionConfig { MusicName = music.Name };
        if (music.BPM <= 0)
        {
            return config;
        }

        var beat = 60.0 / music.BPM;
        var first = music.FirstBeatTime / 1000.0;
        var last = music.LastBeatTime / 1000.0;
        var n = 0;
        // A beat to spare at the end: the last blink may run a little past its expression's span.
        for (var b = 0; first + (b + BeatsPerKey + 1) * beat <= last; b += BeatsPerKey, n++)
        {
            var (emotion, beats) = Expressions[n % Expressions.Length];
            var at = Frame(first + b * beat);
            var hold = Math.Max(2 * EaseFrames, Frame(beats * beat));
            config.ListData.Add(Key(at, emotion, (0, EaseFrames, 0, 100), (EaseFrames, hold - EaseFrames, 100, 100), (hold - EaseFrames, hold, 100, 0)));

            // The blink falls half-way between this expression's end and the next one's start.
            var blinkAt = Frame(first + (b + BeatsPerKey - 0.5) * beat);
            config.ListData.Add(Key(blinkAt, FacialGroupType.BiYan, (0, 3, 0, 100), (3, 6, 100, 0)));
        }

        return config;
    }

    private static int Frame(double seconds) => (int)Math.Round(seconds * FramesPerSecond);

    private static DanceEmotionData Key(int keyFrame, FacialGroupType emotion, params (int Begin, int End, int From, int To)[] ramps) => new()
    {
        KeyFrame = keyFrame,
        BlendShapes = (int)emotion,
        ListData = [.. ramps.Select(r => new DanceEmotionTransition { BeginKeyFrame = r.Begin, EndKeyFrame = r.End, BeginValue = r.From, EndValue = r.To })],
    };
}
