namespace Corvale.Engine.Audio;

/// <summary>
/// The device thread's copy of one voice: the mixer copies the voice's state into it under its lock, mixes
/// from it with no lock held, and copies the progress back. Only the device thread touches it.
/// The position is kept as a whole clip frame plus a remainder counted in output frames, so resampling
/// advances it exactly (no floating-point drift over a long song).
/// </summary>
internal sealed class VoiceMix(MixerVoice owner)
{
    public readonly MixerVoice Owner = owner;
    public AudioClip? Clip;
    public ClipCursor? Cursor;
    public VoiceState State;
    public bool Loop;
    public float Volume = 1;
    public float Pan;
    public SampleTap? Tap;
    public long StartFrame;
    public long Index;
    public long Remainder;

    /// <summary>The owner's versions this copy was taken at.</summary>
    public int PositionVersion = -1;
    public int StateVersion = -1;

    public long ClipFrames => Clip?.samples ?? 0;

    private float[] _tapped = [];

    /// <summary>Adds this voice into <paramref name="output"/>, whose first frame is output frame <paramref name="firstFrame"/>.</summary>
    public void Mix(Span<float> output, int frames, long firstFrame, int outputRate)
    {
        if (Tap is not { } tap)
        {
            MixInto(output, frames, firstFrame, outputRate);
            return;
        }

        // A tapped voice mixes on its own first, so the tap holds only what it adds.
        if (_tapped.Length < frames * 2)
        {
            _tapped = new float[frames * 2];
        }

        var own = _tapped.AsSpan(0, frames * 2);
        own.Clear();
        MixInto(own, frames, firstFrame, outputRate);
        for (var i = 0; i < own.Length; i++)
        {
            output[i] += own[i];
        }

        tap.Write(own, frames);
    }

    private void MixInto(Span<float> output, int frames, long firstFrame, int outputRate)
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

        if (Cursor is MemoryCursor memory)
        {
            MixMemory(output, start, frames, outputRate, memory);
        }
        else
        {
            MixCursor(output, start, frames, outputRate);
        }
    }

    /// <summary>The common case, sounds decoded in memory: reads the samples directly, with the position in locals.</summary>
    private void MixMemory(Span<float> output, int start, int frames, int outputRate, MemoryCursor memory)
    {
        var data = memory.Data;
        var stereo = memory.Channels == 2;
        var clipRate = Clip!.frequency;
        var total = ClipFrames;
        var gainL = Volume * (Pan > 0 ? 1 - Pan : 1);
        var gainR = Volume * (Pan < 0 ? 1 + Pan : 1);
        var index = Index;
        var remainder = Remainder;
        var scale = 1f / outputRate;
        for (var i = start; i < frames; i++)
        {
            if (index >= total)
            {
                if (!Loop || total == 0)
                {
                    End();
                    return;
                }

                index %= total;
            }

            float left, right;
            if (stereo)
            {
                left = data[index * 2];
                right = data[index * 2 + 1];
            }
            else
            {
                left = right = data[index];
            }

            if (remainder != 0)
            {
                var next = index + 1;
                if (next >= total)
                {
                    next = Loop ? 0 : -1;
                }

                if (next >= 0)
                {
                    var t = remainder * scale;
                    if (stereo)
                    {
                        left += (data[next * 2] - left) * t;
                        right += (data[next * 2 + 1] - right) * t;
                    }
                    else
                    {
                        left += (data[next] - left) * t;
                        right = left;
                    }
                }
            }

            output[i * 2] += left * gainL;
            output[i * 2 + 1] += right * gainR;

            remainder += clipRate;
            while (remainder >= outputRate)
            {
                remainder -= outputRate;
                index++;
            }

            if (index >= total && !Loop)
            {
                End();
                return;
            }
        }

        Index = index;
        Remainder = remainder;
    }

    /// <summary>Sounds decoded as they play: every frame goes through the cursor's window.</summary>
    private void MixCursor(Span<float> output, int start, int frames, int outputRate)
    {
        var cursor = Cursor!;
        var clipRate = Clip!.frequency;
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

            if (!cursor.Frame(Index, out var left, out var right))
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

                if (next >= 0 && cursor.Frame(next, out var left1, out var right1))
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

    private void Rewind()
    {
        Index = 0;
        Remainder = 0;
    }
}
