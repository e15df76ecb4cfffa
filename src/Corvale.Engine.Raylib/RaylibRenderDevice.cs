using System.Numerics;
using System.Runtime.InteropServices;
using Corvale.Engine.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTarget = Corvale.Engine.Render.RenderTexture;
using Material = Raylib_cs.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Draws cameras' views with raylib: the engine's own view and projection matrices replace the ones
/// BeginMode3D sets, each mesh is drawn with raylib's default material in the draw's colour and main
/// texture, and fog arrives already blended into the colour. Window thread only: other threads get an error.
/// </summary>
internal sealed class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private const uint DepthBufferBit = 0x100;

    private readonly TextureCache _textures;
    private readonly MeshCache _meshes = new();
    private readonly RenderTargetCache _targets = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private Material _material;
    private Texture2D _white;

    public RaylibRenderDevice(TextureCache textures)
    {
        _textures = textures;
        _material = LoadMaterialDefault();
        unsafe
        {
            _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
    }

    public MeshCache Meshes => _meshes;

    public RenderTargetCache Targets => _targets;

    /// <summary>Draws a view into its target; a view of the screen draws into the frame being drawn.</summary>
    public void Render(CameraView view)
    {
        CheckThread();
        if (view.Target is { } target)
        {
            var made = _targets.Get(target);
            BeginTextureMode(made);
            try
            {
                Clear(view);
                Draw3D(view);
            }
            finally
            {
                EndTextureMode();
            }
        }
        else
        {
            Clear(view);
            Draw3D(view);
        }
    }

    public byte[] ReadPixels(EngineTarget? source, int x, int y, int width, int height)
    {
        CheckThread();
        Rlgl.DrawRenderBatchActive();
        Image image;
        if (source is null)
        {
            image = LoadImageFromScreen();
        }
        else
        {
            image = LoadImageFromTexture(_targets.Get(source).Texture);
            // GL keeps a target's rows bottom first.
            ImageFlipVertical(ref image);
        }

        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var result = new byte[width * height * 4];
            unsafe
            {
                var all = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                for (var row = 0; row < height; row++)
                {
                    var sy = y + row;
                    if (sy < 0 || sy >= image.Height)
                    {
                        continue;
                    }

                    var x0 = Math.Max(0, x);
                    var x1 = Math.Min(image.Width, x + width);
                    if (x1 <= x0)
                    {
                        continue;
                    }

                    all.Slice((sy * image.Width + x0) * 4, (x1 - x0) * 4)
                        .CopyTo(result.AsSpan((row * width + (x0 - x)) * 4));
                }
            }

            return result;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Release(EngineTarget texture)
    {
        CheckThread();
        _targets.Release(texture);
    }

    // GL calls from another thread have no context: they fail quietly or crash later in the driver.
    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The render device is used from a thread other than the window's.");
        }
    }

    private static void Clear(CameraView view)
    {
        switch (view.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                ClearBackground(view.Background.ToRay());
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                GlClear(DepthBufferBit);
                break;
            default:
                break;
        }
    }

    private void Draw3D(CameraView view)
    {
        if (view.Count == 0)
        {
            return;
        }

        // raylib wants a camera to set up 3D mode; its matrices are replaced with the view's own at once.
        BeginMode3D(new Camera3D(view.Position, view.Position + Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        // The engine's x-right, z-forward space is mirrored against GL's, which turns front faces into back faces.
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (ref readonly var draw in view.Draws)
            {
                if (!_meshes.TryGet(draw.Mesh, out var mesh))
                {
                    continue;
                }

                var texture = draw.TextureId != 0 && _textures.TryGet(draw.TextureId, out var t) ? t
                    : draw.TextureId != 0 && _targets.TryGetTexture(draw.TextureId, out var rt) ? rt
                    : _white;
                unsafe
                {
                    _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color.ToRay();
                }

                DrawMesh(mesh, _material, Matrix4x4.Transpose(draw.World));
            }
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            EndMode3D();
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    public void Dispose()
    {
        _meshes.Dispose();
        _targets.Dispose();
        unsafe
        {
            // The default material shares raylib's default shader and texture: free only the map array.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            MemFree(_material.Maps);
            _material.Maps = null;
        }
    }
}
