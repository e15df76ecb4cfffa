namespace Corvale.Engine.Render;

/// <summary>
/// A blur of a camera's picture: the picture is first reduced to 1/2^<see cref="DownSample"/> of its size in each
/// direction (pass 0), then each of the <see cref="Iterations"/> runs one horizontal and one vertical blur (passes 1
/// and 2) with a spread that grows by one texel per iteration, and the result is stretched back over the picture.
/// </summary>
public readonly record struct BlurSettings
{
    /// <summary>Reductions beyond this leave a picture of a pixel or two; larger values are taken as this.</summary>
    public const int MaxDownSample = 8;

    /// <summary>The usual blur: a quarter of the size each way, spread 3, three iterations.</summary>
    public BlurSettings()
        : this(2, 3f, 3)
    {
    }

    public BlurSettings(int downSample, float spread = 3f, int iterations = 3)
    {
        DownSample = Math.Clamp(downSample, 0, MaxDownSample);
        Spread = float.IsFinite(spread) ? Math.Max(0f, spread) : 0f;
        Iterations = Math.Max(0, iterations);
    }

    public int DownSample { get; }

    public float Spread { get; }

    public int Iterations { get; }

    /// <summary>The share of the picture's size the blur works at: 1 / 2^<see cref="DownSample"/>.</summary>
    public float Factor => 1f / (1 << DownSample);

    /// <summary>The sampling spread of the reduction pass, in working texels.</summary>
    public float DownSampleSpread => Spread * Factor;

    /// <summary>The sampling spread of both blur passes of iteration <paramref name="iteration"/> (from 0).</summary>
    public float SpreadAt(int iteration) => Spread * Factor + iteration;

    /// <summary>The size the blur works at for a picture of <paramref name="width"/> x <paramref name="height"/>; never below 1 x 1.</summary>
    public (int Width, int Height) WorkingSize(int width, int height) =>
        (Math.Max(1, width >> DownSample), Math.Max(1, height >> DownSample));

    /// <summary>How many shader passes one blur runs: the reduction and two per iteration.</summary>
    public int PassCount => 1 + 2 * Iterations;
}
