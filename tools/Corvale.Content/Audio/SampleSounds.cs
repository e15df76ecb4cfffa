namespace Corvale.Content.Audio;

/// <summary>
/// The sample content's sounds, made from simple formulas so the same call always gives the same bytes:
/// UI clicks, note-hit sounds, a seamlessly looping lobby tune and songs that are clicks on an exact beat grid
/// (every beat starts on a known sample, so timing can be heard and checked).
/// </summary>
public static class SampleSounds
{
    public const int DefaultRate = 44100;

    /// <summary>A short, bright UI click (mono, about 12 ms).</summary>
    public static byte[] Click(int sampleRate = DefaultRate)
    {
        var samples = Tone(sampleRate, 0.012, 2600, 0.7f, decay: 400);
        return WavWriter.Pcm16(samples, 1, sampleRate);
    }

    /// <summary>The "begin" button sound: two rising tones.</summary>
    public static byte[] BeginButton(int sampleRate = DefaultRate)
    {
        var first = Tone(sampleRate, 0.08, 660, 0.5f, decay: 30);
        var second = Tone(sampleRate, 0.12, 990, 0.5f, decay: 25);
        return WavWriter.Pcm16([.. first, .. second], 1, sampleRate);
    }

    /// <summary>The results' victory sound: a rising major arpeggio that rings out on its top note.</summary>
    public static byte[] Win(int sampleRate = DefaultRate) => Phrase(sampleRate, [(523.25, 0.11), (659.25, 0.11), (783.99, 0.11), (1046.5, 0.4)]);

    /// <summary>The results' sound for a dancer who did not win: two falling tones, lower and slower.</summary>
    public static byte[] Lose(int sampleRate = DefaultRate) => Phrase(sampleRate, [(392.0, 0.18), (311.13, 0.18), (261.63, 0.45)]);

    /// <summary>A note-hit sound; <paramref name="pitch"/> picks a colour (0 soft .. 3 bright).</summary>
    public static byte[] Hit(int pitch = 0, int sampleRate = DefaultRate)
    {
        var frequency = 440.0 * Math.Pow(2, Math.Clamp(pitch, 0, 3) * 5 / 12.0);
        var body = Tone(sampleRate, 0.06, frequency, 0.6f, decay: 60);
        var snap = Tone(sampleRate, 0.06, frequency * 3, 0.25f, decay: 200);
        for (var i = 0; i < body.Length; i++)
        {
            body[i] += snap[i];
        }

        return WavWriter.Pcm16(body, 1, sampleRate);
    }

    /// <summary>
    /// A stereo lobby tune of <paramref name="bars"/> bars of four beats that loops without a seam: every note
    /// ends at silence before the loop point.
    /// </summary>
    public static byte[] LobbyTune(int bars = 4, double bpm = 96, int sampleRate = DefaultRate)
    {
        int[] melody = [0, 4, 7, 12, 7, 4, 2, 5, 9, 5, 2, -1, 0, 4, 7, 4];
        var beatFrames = BeatFrame(bpm, 1, sampleRate);
        var beats = bars * 4;
        var frames = BeatFrame(bpm, beats, sampleRate);
        var output = new float[frames * 2];
        for (var b = 0; b < beats; b++)
        {
            var start = BeatFrame(bpm, b, sampleRate);
            var note = melody[b % melody.Length];
            var frequency = 261.63 * Math.Pow(2, note / 12.0);
            var tone = Tone(sampleRate, beatFrames / (double)sampleRate, frequency, 0.3f, decay: 3);
            var bass = Tone(sampleRate, beatFrames / (double)sampleRate, 65.41 * Math.Pow(2, (b / 4 % 2) * 7 / 12.0), 0.25f, decay: 2);
            for (var i = 0; i < tone.Length && start + i < frames; i++)
            {
                output[(start + i) * 2] += tone[i] * 0.8f + bass[i];
                output[(start + i) * 2 + 1] += tone[i] + bass[i] * 0.8f;
            }
        }

        return WavWriter.Pcm16(output, 2, sampleRate);
    }

    /// <summary>
    /// A stereo song of <paramref name="seconds"/> seconds: a click on every beat at <paramref name="bpm"/>, louder
    /// and higher on the first beat of each bar, so the beat grid can be heard. Beat n starts at <see cref="BeatFrame"/>.
    /// </summary>
    public static byte[] ClickSong(double bpm, double seconds, int beatsPerBar = 4, int sampleRate = DefaultRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        var frames = (int)Math.Round(seconds * sampleRate);
        var output = new float[frames * 2];
        var accent = Tone(sampleRate, 0.03, 1760, 0.8f, decay: 150);
        var beat = Tone(sampleRate, 0.03, 880, 0.5f, decay: 150);
        for (var n = 0; ; n++)
        {
            var start = BeatFrame(bpm, n, sampleRate);
            if (start >= frames)
            {
                break;
            }

            var click = n % beatsPerBar == 0 ? accent : beat;
            for (var i = 0; i < click.Length && start + i < frames; i++)
            {
                output[(start + i) * 2] = click[i];
                output[(start + i) * 2 + 1] = click[i];
            }
        }

        return WavWriter.Pcm16(output, 2, sampleRate);
    }

    /// <summary>The first frame of beat <paramref name="beat"/> at <paramref name="bpm"/>.</summary>
    public static int BeatFrame(double bpm, int beat, int sampleRate = DefaultRate) =>
        (int)Math.Round(beat * 60.0 / bpm * sampleRate);

    /// <summary>Tones one after the other, each dying away on its own.</summary>
    private static byte[] Phrase(int sampleRate, (double Frequency, double Seconds)[] notes)
    {
        var samples = new List<float>();
        foreach (var (frequency, seconds) in notes)
        {
            samples.AddRange(Tone(sampleRate, seconds, frequency, 0.5f, decay: 6 / seconds));
        }

        return WavWriter.Pcm16([.. samples], 1, sampleRate);
    }

    /// <summary>
    /// A sine that starts at zero phase and dies away exponentially, with a short fade at the end so it stops
    /// on silence (no click at its end).
    /// </summary>
    private static float[] Tone(int sampleRate, double seconds, double frequency, float gain, double decay)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        var fade = Math.Min(frames, sampleRate / 200);
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)sampleRate;
            var envelope = Math.Exp(-decay * t);
            if (i >= frames - fade)
            {
                envelope *= (frames - 1 - i) / (double)fade;
            }

            samples[i] = (float)(gain * envelope * Math.Sin(2 * Math.PI * frequency * t));
        }

        return samples;
    }
}
