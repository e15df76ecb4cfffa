namespace Corvale.Engine.Audio;

/// <summary>How a low-latency buffer is played: volume 0..1, pan -1 (left) .. 1 (right), start offset, looping.</summary>
public readonly record struct NativePlayOptions(float Volume, float Pan, float OffsetSeconds, bool Loop)
{
    public static NativePlayOptions Default => new(1, 0, 0, false);
}
