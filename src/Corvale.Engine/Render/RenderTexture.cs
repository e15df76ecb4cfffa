using Corvale.Engine.App;

namespace Corvale.Engine.Render;

/// <summary>
/// A texture cameras can draw into. The backend makes its GPU copy when it is first drawn into; 2D items
/// draw it through <see cref="TextureId"/>.
/// </summary>
public sealed class RenderTexture
{
    static RenderTexture() => ResettableState.Register(static () => Active = null);

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Depth = depth;
        TextureId = TextureRegistry.ReserveId();
    }

    /// <summary>The target that pixel reads come from; null for the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer (0, 16 or 24).</summary>
    public int Depth { get; }

    public int TextureId { get; }

    public bool IsCreated { get; private set; }

    public string Name { get; set; } = "";

    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the GPU copy; the texture can be created and drawn into again.</summary>
    public void Release()
    {
        if (!IsCreated)
        {
            return;
        }

        IsCreated = false;
        if (Active == this)
        {
            Active = null;
        }

        RenderDevice.Current?.Release(this);
    }

    public override string ToString() => $"RenderTexture {Width}x{Height}";
}
