/*
 * Holds three separate tables, for floats, colours and texture ids, keyed by case-sensitive name,
 * so one name can have a value in each. The TryGet methods tell a set value from a missing one,
 * while the Get methods fall back to a default.
 */
namespace Corvale.Engine.Render;

/// <summary>Property values one renderer uses over its shared materials' own, without changing the materials.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _textures = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _colors.Count == 0 && _textures.Count == 0;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public void SetTexture(string name, int textureId) => _textures[name] = textureId;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out int textureId) => _textures.TryGetValue(name, out textureId);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>
    /// White also comes back for a name that was never set; TryGetColor tells that apart from a
    /// stored white.
    /// </summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public int GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void Clear()
    {
        _floats.Clear();
        _colors.Clear();
        _textures.Clear();
    }

    internal void CopyTo(MaterialPropertyBlock other)
    {
        // Clearing first drops names only the target held, so the result is a copy and not a
        // merge. The target's own dictionaries are refilled, so later changes to one block do not
        // reach the other.
        other.Clear();
        foreach (var (k, v) in _floats)
        {
            other._floats[k] = v;
        }

        foreach (var (k, v) in _colors)
        {
            other._colors[k] = v;
        }

        foreach (var (k, v) in _textures)
        {
            other._textures[k] = v;
        }
    }
}
