using Corvale.Engine.App;

namespace Corvale.Engine.Render;

/// <summary>
/// What the core asks of the drawing backend outside the frame's render list: draw one camera's view now
/// (into its target, or the screen), read pixels back, free a render target. Main thread only.
/// </summary>
public interface IRenderDevice
{
    void Render(CameraView view);

    /// <summary>RGBA bytes of the rectangle (origin top left, rows from the top) of <paramref name="source"/>, or of the screen when null.</summary>
    byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    void Release(RenderTexture texture);
}

/// <summary>The backend in use; null when nothing draws (headless runs and tests).</summary>
public static class RenderDevice
{
    static RenderDevice() => ResettableState.Register(static () => Current = null);

    public static IRenderDevice? Current { get; set; }
}
