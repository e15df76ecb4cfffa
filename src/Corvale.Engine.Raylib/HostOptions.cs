namespace Corvale.Engine.Raylib;

/// <summary>How long the host runs and what it saves.</summary>
public sealed record HostOptions
{
    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save a PNG of the screen; null saves none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (1-based) whose picture is saved; null saves the last frame.</summary>
    public int? ScreenshotFrame { get; init; }
}
