namespace Corvale.Engine.Audio;

/// <summary>A sound decoded into memory for the low-latency player; kept until the player is disposed.</summary>
public sealed class NativeBuffer
{
    internal NativeBuffer(AudioClip clip) => Clip = clip;

    internal AudioClip Clip { get; }

    public string Name => Clip.name;

    public float Length => Clip.length;
}
