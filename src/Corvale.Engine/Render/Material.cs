using System.Numerics;

namespace Corvale.Engine.Render;

/// <summary>
/// How a surface is drawn: a shader name, named float, colour and texture properties, and the render queue
/// that orders it among a camera's draws. <see cref="Color"/> and <see cref="MainTextureId"/> are the
/// properties "_Color" and "_MainTex".
/// </summary>
public sealed class Material
{
    public const string DefaultShader = "Standard";
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    /// <summary>The queue of opaque surfaces; above <see cref="TransparentQueueStart"/> surfaces draw back to front.</summary>
    public const int DefaultQueue = 2000;

    public const int TransparentQueueStart = 2500;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureScaleOffsets = new(StringComparer.Ordinal);

    public Material(string shader = DefaultShader)
    {
        Shader = shader;
    }

    /// <summary>A copy with the same shader, queue and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _textures = new Dictionary<string, int>(source._textures, StringComparer.Ordinal);
        _textureScaleOffsets = new Dictionary<string, Vector4>(source._textureScaleOffsets, StringComparer.Ordinal);
    }

    public string Name { get; set; } = "";

    public string Shader { get; set; }

    public int RenderQueue { get; set; } = DefaultQueue;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The registry id of the main texture; 0 for none.</summary>
    public int MainTextureId
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    /// <summary>Where the main texture starts, in texture units: uvs are scaled first, then moved by this.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexProperty);
        set => SetTextureOffset(MainTexProperty, value);
    }

    /// <summary>How many times the main texture repeats across the surface; (1, 1) shows it once.</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexProperty);
        set => SetTextureScale(MainTexProperty, value);
    }

    /// <summary>(scale x, scale y, offset x, offset y) of a texture property's uvs.</summary>
    public Vector4 GetTextureScaleOffset(string name) =>
        _textureScaleOffsets.TryGetValue(name, out var st) ? st : new Vector4(1, 1, 0, 0);

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureScaleOffset(name);
        return new Vector2(st.Z, st.W);
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureScaleOffset(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetTextureScaleOffset(name);
        _textureScaleOffsets[name] = st with { Z = offset.X, W = offset.Y };
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetTextureScaleOffset(name);
        _textureScaleOffsets[name] = st with { X = scale.X, Y = scale.Y };
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour property; white when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetTexture(string name, int textureId) => _textures[name] = textureId;

    public int GetTexture(string name) => _textures.GetValueOrDefault(name);

    public override string ToString() => $"Material '{Name}' ({Shader}, queue {RenderQueue})";
}
