namespace Corvale.Engine.Audio;

/// <summary>Chooses which low-latency source plays next.</summary>
public interface INativeSourceSelector
{
    int NextNativeSourceIndex();
}
