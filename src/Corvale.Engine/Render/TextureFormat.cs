/*
 * Names two pixel layouts with explicit numbers, which reordering leaves unchanged.
 */
namespace Corvale.Engine.Render;

public enum TextureFormat
{
    RGB24 = 3,
    RGBA32 = 4,
}
