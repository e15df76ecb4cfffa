using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTarget = Corvale.Engine.Render.RenderTexture;

namespace Corvale.Engine.Raylib;

/// <summary>GPU render targets of engine render textures, made when first drawn into or read. Window thread only.</summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<EngineTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, EngineTarget> _byTextureId = [];

    public int Count => _targets.Count;

    /// <summary>Bytes of the targets freed so far (colour and depth, 4 bytes a pixel each).</summary>
    public long FreedBytes { get; private set; }

    public RenderTexture2D Get(EngineTarget target)
    {
        if (_targets.TryGetValue(target, out var made))
        {
            return made;
        }

        target.Create();
        made = LoadRenderTexture(target.Width, target.Height);
        SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        _targets[target] = made;
        _byTextureId[target.TextureId] = target;
        return made;
    }

    /// <summary>The colour texture of a target that has been drawn into, by its engine texture id.</summary>
    public bool TryGetTexture(int textureId, out Texture2D texture)
    {
        if (_byTextureId.TryGetValue(textureId, out var target) && _targets.TryGetValue(target, out var made))
        {
            texture = made.Texture;
            return true;
        }

        texture = default;
        return false;
    }

    public void Release(EngineTarget target)
    {
        if (_targets.Remove(target, out var made))
        {
            _byTextureId.Remove(target.TextureId);
            UnloadRenderTexture(made);
            FreedBytes += (long)made.Texture.Width * made.Texture.Height * 8;
        }
    }

    public void Dispose()
    {
        foreach (var made in _targets.Values)
        {
            UnloadRenderTexture(made);
        }

        _targets.Clear();
        _byTextureId.Clear();
    }
}
