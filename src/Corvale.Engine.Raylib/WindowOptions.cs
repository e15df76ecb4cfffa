namespace Corvale.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public const string Title = "Corvale";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second to pace to; 0 runs as fast as the machine draws.</summary>
    public int TargetFps { get; init; } = 60;
}
