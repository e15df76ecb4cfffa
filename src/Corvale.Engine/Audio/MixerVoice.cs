namespace Corvale.Engine.Audio;

internal enum VoiceState
{
    Stopped,
    Scheduled,
    Playing,
    Paused,
}

/// <summary>
/// The mixer's side of one playing sound. Every field is read and written only under the mixer's lock.
/// The position is kept as a whole clip frame plus a remainder counted in output frames, so resampling
/// advances it exactly (no floating-point drift over a long song).
/// </summary>
internal sealed class MixerVoice
{
    public AudioClip? Clip;
    public ClipCursor? Cursor;
    public VoiceState State;
    public bool Loop;
    public float Volume = 1;
    public float Pan;

    /// <summary>The output frame a scheduled voice starts on.</summary>
    public long StartFrame;

    /// <summary>Whole clip frames played.</summary>
    public long Index;

    /// <summary>Part of the next clip frame played, in 1/outputRate of a clip frame.</summary>
    public long Remainder;

    public bool IsPlaying => State is VoiceState.Playing or VoiceState.Scheduled;

    public long ClipFrames => Clip?.samples ?? 0;

    public double PositionSeconds(int outputRate) =>
        Clip is null ? 0 : (Index + Remainder / (double)outputRate) / Clip.frequency;

    public void SeekFrames(long frame)
    {
        Index = Math.Clamp(frame, 0, Math.Max(0, ClipFrames - 1));
        Remainder = 0;
    }

    public void Rewind()
    {
        Index = 0;
        Remainder = 0;
    }

    /// <summary>Adds this voice into <paramref name="output"/>, whose first frame is output frame <paramref name="firstFrame"/>.</summary>
    public void Mix(Span<float> output, int frames, long firstFrame, int outputRate)
    {
        var start = 0;
        if (State == VoiceState.Scheduled)
        {
            var offset = StartFrame - firstFrame;
            if (offset >= frames)
            {
                return;
            }

            State = VoiceState.Playing;
            if (offset > 0)
            {
                start = (int)offset;
            }
            else if (offset < 0 && !Advance(-offset, outputRate))
            {
                // A start asked for in the past begins where it would be by now, so the position
                // still matches the clock it was scheduled on.
                return;
            }
        }

        if (State != VoiceState.Playing || Cursor is null || Clip is null)
        {
            return;
        }

        var clipRate = Clip.frequency;
        var total = ClipFrames;
        var gainL = Volume * (Pan > 0 ? 1 - Pan : 1);
        var gainR = Volume * (Pan < 0 ? 1 + Pan : 1);
        for (var i = start; i < frames; i++)
        {
            if (Index >= total)
            {
                if (!Loop || total == 0)
                {
                    End();
                    return;
                }

                Index %= total;
            }

            if (!Cursor.Frame(Index, out var left, out var right))
            {
                End();
                return;
            }

            if (Remainder != 0)
            {
                var next = Index + 1;
                if (next >= total)
                {
                    next = Loop ? 0 : -1;
                }

                if (next >= 0 && Cursor.Frame(next, out var left1, out var right1))
                {
                    var t = Remainder / (float)outputRate;
                    left += (left1 - left) * t;
                    right += (right1 - right) * t;
                }
            }

            output[i * 2] += left * gainL;
            output[i * 2 + 1] += right * gainR;

            Remainder += clipRate;
            while (Remainder >= outputRate)
            {
                Remainder -= outputRate;
                Index++;
            }

            if (Index >= total && !Loop)
            {
                End();
                return;
            }
        }
    }

    /// <summary>Moves on by <paramref name="outputFrames"/> without sound; false if that ends the clip.</summary>
    private bool Advance(long outputFrames, int outputRate)
    {
        var total = ClipFrames;
        var remainder = Remainder + outputFrames * Clip!.frequency;
        Index += remainder / outputRate;
        Remainder = remainder % outputRate;
        if (Index < total)
        {
            return true;
        }

        if (Loop && total > 0)
        {
            Index %= total;
            return true;
        }

        End();
        return false;
    }

    private void End()
    {
        State = VoiceState.Stopped;
        Rewind();
    }
}
