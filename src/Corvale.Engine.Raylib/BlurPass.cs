using System.Numerics;
using Corvale.Engine.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Blurs a picture on the GPU the way <see cref="BlurSettings"/> describes: a reduction to the working size, then per
/// iteration a blur across and one down, then a stretch back. The working textures are kept by size and reused, so
/// a blur every frame makes no new GPU textures after the first. Window thread only.
/// </summary>
internal sealed class BlurPass : IDisposable
{
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;
    private const int MaxKept = 6;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texel;
        uniform vec2 spread;
        uniform int mode;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 o = texel * spread;
            if (mode == 0)
            {
                finalColor = 0.25 * (texture(texture0, uv + vec2(o.x, o.y)) + texture(texture0, uv + vec2(-o.x, o.y))
                    + texture(texture0, uv + vec2(o.x, -o.y)) + texture(texture0, uv + vec2(-o.x, -o.y)));
            }
            else
            {
                vec4 c = texture(texture0, uv) * 0.4026;
                c += (texture(texture0, uv + o) + texture(texture0, uv - o)) * 0.2442;
                c += (texture(texture0, uv + 2.0 * o) + texture(texture0, uv - 2.0 * o)) * 0.0545;
                finalColor = c;
            }
        }
        """;

    private readonly List<RenderTexture2D> _free = [];
    private Shader _shader;
    private int _texelLoc;
    private int _spreadLoc;
    private int _modeLoc;
    private bool _loaded;

    /// <summary>Shader passes run so far (the reduction and two per iteration, each blur).</summary>
    public int PassesRun { get; private set; }

    /// <summary>Working textures made so far; a steady blur stops adding to it.</summary>
    public int TexturesMade { get; private set; }

    /// <summary>Blurs <paramref name="target"/> in place.</summary>
    public void Apply(RenderTexture2D target, BlurSettings settings)
    {
        EnsureShader();
        var (w, h) = settings.WorkingSize(target.Texture.Width, target.Texture.Height);
        SetTextureWrap(target.Texture, TextureWrap.Clamp);
        var buffer = Take(w, h);
        Blit(target.Texture, buffer, 0, new Vector2(settings.DownSampleSpread));
        for (var i = 0; i < settings.Iterations; i++)
        {
            var spread = settings.SpreadAt(i);
            var across = Take(w, h);
            Blit(buffer.Texture, across, 1, new Vector2(spread, 0));
            Give(buffer);
            var down = Take(w, h);
            Blit(across.Texture, down, 1, new Vector2(0, spread));
            Give(across);
            buffer = down;
        }

        Blit(buffer.Texture, target, -1, default);
        Give(buffer);
        SetTextureWrap(target.Texture, TextureWrap.Repeat);
    }

    /// <summary>A working texture of the screen's size, for drawing a camera that blurs the screen.</summary>
    public RenderTexture2D TakeScreen(int width, int height) => Take(width, height);

    public void Give(RenderTexture2D texture)
    {
        _free.Add(texture);
        // Sizes left behind by a resized window are let go of, oldest first.
        while (_free.Count > MaxKept)
        {
            UnloadRenderTexture(_free[0]);
            _free.RemoveAt(0);
        }
    }

    private void Blit(Texture2D source, RenderTexture2D destination, int mode, Vector2 spread)
    {
        BeginTextureMode(destination);
        // A straight copy: the picture's alpha is taken as it is, not blended over what was there.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        if (mode >= 0)
        {
            BeginShaderMode(_shader);
            SetShaderValue(_shader, _texelLoc, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
            SetShaderValue(_shader, _spreadLoc, spread, ShaderUniformDataType.Vec2);
            SetShaderValue(_shader, _modeLoc, mode, ShaderUniformDataType.Int);
            PassesRun++;
        }

        // Render targets keep their rows bottom first; reading upwards keeps every copy the same way up.
        DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height), Vector2.Zero, 0, Color.White);
        if (mode >= 0)
        {
            EndShaderMode();
        }

        EndBlendMode();
        EndTextureMode();
    }

    private RenderTexture2D Take(int width, int height)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            var t = _free[i];
            if (t.Texture.Width == width && t.Texture.Height == height)
            {
                _free.RemoveAt(i);
                return t;
            }
        }

        var made = LoadRenderTexture(width, height);
        SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        SetTextureWrap(made.Texture, TextureWrap.Clamp);
        TexturesMade++;
        return made;
    }

    private void EnsureShader()
    {
        if (_loaded)
        {
            return;
        }

        _shader = LoadShaderFromMemory(null, Fragment);
        _texelLoc = GetShaderLocation(_shader, "texel");
        _spreadLoc = GetShaderLocation(_shader, "spread");
        _modeLoc = GetShaderLocation(_shader, "mode");
        _loaded = true;
    }

    public void Dispose()
    {
        foreach (var t in _free)
        {
            UnloadRenderTexture(t);
        }

        _free.Clear();
        if (_loaded)
        {
            UnloadShader(_shader);
            _loaded = false;
        }
    }
}
