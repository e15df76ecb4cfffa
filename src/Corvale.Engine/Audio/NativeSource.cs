namespace Corvale.Engine.Audio;

/// <summary>One voice of the low-latency player.</summary>
public sealed class NativeSource
{
    internal NativeSource(LowLatencyAudio owner, int index, MixerVoice voice)
    {
        Owner = owner;
        Index = index;
        Voice = voice;
    }

    internal LowLatencyAudio Owner { get; }

    internal MixerVoice Voice { get; }

    public int Index { get; }

    /// <summary>False once the player that made it was disposed.</summary>
    public bool IsValid => Owner.IsInitialized;

    public bool IsPlaying => Owner.IsPlaying(this);
}
