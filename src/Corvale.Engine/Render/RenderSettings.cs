using Corvale.Engine.App;

namespace Corvale.Engine.Render;

/// <summary>Scene-wide fog and ambient light.</summary>
public static class RenderSettings
{
    static RenderSettings() => ResettableState.Register(Reset);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    public static float FogDensity { get; set; } = 0.01f;

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; } = 300f;

    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>How much of a surface at <paramref name="distance"/> is still seen through the fog: 1 clear, 0 all fog.</summary>
    public static float Visibility(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }

        var d = MathF.Max(0, distance);
        var v = FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (d < FogStartDistance ? 1f : 0f)
                : (FogEndDistance - d) / (FogEndDistance - FogStartDistance),
            FogMode.Exponential => MathF.Exp(-FogDensity * d),
            _ => MathF.Exp(-(FogDensity * d) * (FogDensity * d)),
        };
        return Math.Clamp(v, 0f, 1f);
    }

    /// <summary>A colour seen through the fog at <paramref name="distance"/>; alpha is kept.</summary>
    public static Color ApplyFog(Color color, float distance)
    {
        var v = Visibility(distance);
        if (v >= 1f)
        {
            return color;
        }

        var f = FogColor;
        return new Color(f.R + (color.R - f.R) * v, f.G + (color.G - f.G) * v, f.B + (color.B - f.B) * v, color.A);
    }

    /// <summary>Back to the defaults (for tests and a fresh start).</summary>
    public static void Reset()
    {
        Fog = false;
        FogColor = new(0.5f, 0.5f, 0.5f);
        FogMode = FogMode.ExponentialSquared;
        FogDensity = 0.01f;
        FogStartDistance = 0;
        FogEndDistance = 300f;
        AmbientLight = new(0.2f, 0.2f, 0.2f);
    }
}
