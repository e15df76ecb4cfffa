using System.Text.Json;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>A named rectangle of an atlas texture, in texture pixels (top-left origin), with slice borders.</summary>
public sealed record UiSpriteData(string Name, RectF Rect, float BorderLeft = 0, float BorderBottom = 0,
    float BorderRight = 0, float BorderTop = 0)
{
    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;
}

/// <summary>
/// A texture (an id of <see cref="TextureRegistry"/>) cut into named sprites. Atlases are shared assets,
/// known by name so layouts and code can swap them.
/// </summary>
public sealed class UiAtlas
{
    private static readonly Dictionary<string, UiAtlas> ByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiSpriteData> _sprites = new(StringComparer.Ordinal);

    private static int _changes;
    private int _textureId;

    public UiAtlas(string name, int textureId)
    {
        Name = name;
        _textureId = textureId;
    }

    /// <summary>Moves whenever any atlas gains sprites or changes its texture: what widgets drew from atlases may differ.</summary>
    internal static int Changes => Volatile.Read(ref _changes);

    public string Name { get; }

    /// <summary>The texture; replaceable, so a localised atlas can swap its page under live sprites.</summary>
    public int TextureId
    {
        get => _textureId;
        set
        {
            if (_textureId != value)
            {
                _textureId = value;
                Interlocked.Increment(ref _changes);

                // The widgets of the atlas now sort among their panel's by another texture.
                HierarchyVersion.Bump();
            }
        }
    }

    public IReadOnlyCollection<UiSpriteData> Sprites => _sprites.Values;

    /// <summary>Goes up whenever the sprites change, so widgets know to look theirs up again.</summary>
    public int Version { get; private set; }

    public void Add(UiSpriteData sprite)
    {
        _sprites[sprite.Name] = sprite;
        Version++;

        // Atlases are read on threads of their own while the window opens.
        Interlocked.Increment(ref _changes);
    }

    /// <summary>
    /// Takes the page and the sprites of <paramref name="other"/> (the same atlas read again), so the sprites that
    /// hold this atlas draw the new page; the old page is the caller's to release.
    /// </summary>
    public void ReplaceWith(UiAtlas other)
    {
        _sprites.Clear();
        foreach (var (name, sprite) in other._sprites)
        {
            _sprites[name] = sprite;
        }

        Version++;
        Interlocked.Increment(ref _changes);
        TextureId = other.TextureId;
    }

    public UiSpriteData? GetSprite(string? name) =>
        name is not null && _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>Makes the atlas known by its name (replacing one of the same name).</summary>
    public static void Register(UiAtlas atlas) => ByName[atlas.Name] = atlas;

    public static UiAtlas? Find(string? name) => name is not null && ByName.TryGetValue(name, out var a) ? a : null;

    public static void Unregister(string name) => ByName.Remove(name);

    /// <summary>
    /// Reads an atlas description: {"sprites":[{"name":"btn","x":0,"y":0,"w":32,"h":32,"border":[l,b,r,t]}]}.
    /// A malformed entry is logged and skipped; malformed JSON gives null.
    /// </summary>
    public static UiAtlas? FromJson(string name, int textureId, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"Atlas '{name}': bad JSON: {e.Message}");
            return null;
        }

        using (doc)
        {
            var atlas = new UiAtlas(name, textureId);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Atlas '{name}': no \"sprites\" array.");
                return atlas;
            }

            foreach (var s in sprites.EnumerateArray())
            {
                try
                {
                    var n = s.GetProperty("name").GetString();
                    if (string.IsNullOrEmpty(n))
                    {
                        throw new FormatException("empty name");
                    }

                    var rect = new RectF(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle(),
                        s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
                    float l = 0, b = 0, r = 0, t = 0;
                    if (s.TryGetProperty("border", out var border))
                    {
                        l = border[0].GetSingle();
                        b = border[1].GetSingle();
                        r = border[2].GetSingle();
                        t = border[3].GetSingle();
                    }

                    atlas.Add(new UiSpriteData(n, rect, l, b, r, t));
                }
                catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException
                                              or IndexOutOfRangeException)
                {
                    Log.Warning($"Atlas '{name}': skipped a bad sprite entry ({e.Message}): {s.GetRawText()}");
                }
            }

            return atlas;
        }
    }
}
