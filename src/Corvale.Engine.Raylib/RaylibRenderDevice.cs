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
    private readonly BlurPass _blur = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private Material _material;
    private Texture2D _white;
    private Raylib_cs.Shader _defaultShader;
    private Raylib_cs.Shader _uvShader;
    private int _uvLoc;

    // raylib's default vertex shader with the material's uv scale and offset applied.
    private const string UvVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 uvScaleOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvScaleOffset.xy + uvScaleOffset.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public RaylibRenderDevice(TextureCache textures)
    {
        _textures = textures;
        _material = LoadMaterialDefault();
        unsafe
        {
            _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }

        _defaultShader = _material.Shader;
    }

    // Compiled at the first 3D draw, not with the window: the first screens draw no mesh, and the GL driver
    // takes milliseconds to compile it.
    private void EnsureUvShader()
    {
        if (_uvShader.Id != 0)
        {
            return;
        }

        _uvShader = LoadShaderFromMemory(UvVertex, null);
        _uvLoc = GetShaderLocation(_uvShader, "uvScaleOffset");
        _material.Shader = _uvShader;
    }

    /// <summary>The blur of cameras that blur their picture.</summary>
    public BlurPass Blur => _blur;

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

            if (view.Blur is { } blur)
            {
                _blur.Apply(made, blur);
            }
        }
        else if (view.Blur is { } blur)
        {
            RenderBlurredToScreen(view, blur);
        }
        else
        {
            Clear(view);
            Draw3D(view);
        }
    }

    // The camera draws into a picture of its own, which is blurred and laid over the screen: what other cameras drew
    // before it shows through where it clears to nothing, unblurred.
    private void RenderBlurredToScreen(CameraView view, BlurSettings blur)
    {
        var (w, h) = (GetRenderWidth(), GetRenderHeight());
        var picture = _blur.TakeScreen(w, h);
        BeginTextureMode(picture);
        try
        {
            ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Clear(view);
            Draw3D(view);
        }
        finally
        {
            EndTextureMode();
        }

        _blur.Apply(picture, blur);
        DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        _blur.Give(picture);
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
        EnsureUvShader();
        try
        {
            foreach (ref readonly var draw in view.Draws)
            {
                if (!_meshes.TryGet(draw.Mesh, draw.SubMesh, out var mesh))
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

                SetShaderValue(_uvShader, _uvLoc, draw.UvScaleOffset, ShaderUniformDataType.Vec4);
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
        _blur.Dispose();
        _material.Shader = _defaultShader;
        if (_uvShader.Id != 0)
        {
            UnloadShader(_uvShader);
        }

        unsafe
        {
            // The default material shares raylib's default shader and texture: free only the map array.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            MemFree(_material.Maps);
            _material.Maps = null;
        }
    }
}
