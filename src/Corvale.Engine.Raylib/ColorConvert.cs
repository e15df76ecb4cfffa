/*
 * Converts engine colours with float channels to raylib's byte colours.
 */
using EngineColor = Corvale.Engine.Render.Color;
using RayColor = Raylib_cs.Color;

namespace Corvale.Engine.Raylib;

internal static class ColorConvert
{
    public static RayColor ToRay(this EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping before the cast keeps out-of-range channels from wrapping: 1.2 gives 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
