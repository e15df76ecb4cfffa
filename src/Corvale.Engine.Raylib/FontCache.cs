using System.Collections.Concurrent;
using System.Numerics;
using Corvale.Engine.Render;
using RayColor = Raylib_cs.Color;

namespace Corvale.Engine.Raylib;

/// <summary>
/// The fonts of the window by engine font id. Id 0 and unknown ids use the built-in font. A face that is
/// replaced in the registry is rebuilt with every character asked of the old one. Measuring may come from
/// any thread; rasterizing happens only on the window thread, so a measure from elsewhere uses what is
/// already rasterized and leaves the new characters to the next draw.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<int, FontAtlas> _atlases = [];
    private readonly ConcurrentQueue<int> _changed = new();
    private readonly int _windowThread;
    private readonly FontAtlas _builtIn = FontAtlas.BuiltIn();

    public FontCache()
    {
        _windowThread = Environment.CurrentManagedThreadId;
        FontRegistry.FaceChanged += OnFaceChanged;
    }

    private bool OnWindowThread => Environment.CurrentManagedThreadId == _windowThread;

    public Vector2 Measure(ReadOnlySpan<char> text, int fontId, float size)
    {
        lock (_gate)
        {
            return Ready(text, fontId).Measure(text, size);
        }
    }

    public void Draw(ReadOnlySpan<char> text, int fontId, Vector2 position, float size, RayColor tint)
    {
        lock (_gate)
        {
            Ready(text, fontId).Draw(text, position, size, tint);
        }
    }

    /// <summary>
    /// Rasterizes, once per font, every character the texts of a frame need, so that drawing does not
    /// rebuild an atlas in the middle of the frame. Window thread only.
    /// </summary>
    public void Prepare(ReadOnlySpan<DrawItem> items)
    {
        lock (_gate)
        {
            ApplyChanges();
            foreach (ref readonly var item in items)
            {
                if (item.Kind == DrawKind.Text && !string.IsNullOrEmpty(item.Text))
                {
                    Find(item.FontId).Want(item.Text);
                }
            }

            foreach (var atlas in _atlases.Values)
            {
                if (atlas.NeedsBuild)
                {
                    atlas.Build();
                }
            }
        }
    }

    /// <summary>The atlas for the id, rasterized for <paramref name="text"/> when on the window thread.</summary>
    internal FontAtlas Ready(ReadOnlySpan<char> text, int fontId)
    {
        if (OnWindowThread)
        {
            ApplyChanges();
        }

        var atlas = Find(fontId);
        atlas.Want(text);
        if (atlas.NeedsBuild && OnWindowThread)
        {
            atlas.Build();
        }

        return atlas;
    }

    private FontAtlas Find(int fontId)
    {
        if (fontId == 0)
        {
            return _builtIn;
        }

        if (_atlases.TryGetValue(fontId, out var atlas))
        {
            return atlas;
        }

        if (!FontRegistry.TryGet(fontId, out var face))
        {
            return _builtIn;
        }

        atlas = FontAtlas.FromFace(face.Name, face.Data, null);
        _atlases[fontId] = atlas;
        return atlas;
    }

    private void OnFaceChanged(FontFace face) => _changed.Enqueue(face.Id);

    private void ApplyChanges()
    {
        while (_changed.TryDequeue(out var id))
        {
            if (!_atlases.Remove(id, out var old))
            {
                continue;
            }

            if (FontRegistry.TryGet(id, out var face))
            {
                _atlases[id] = FontAtlas.FromFace(face.Name, face.Data, old.Wanted);
            }

            old.Dispose();
        }
    }

    public void Dispose()
    {
        FontRegistry.FaceChanged -= OnFaceChanged;
        lock (_gate)
        {
            foreach (var atlas in _atlases.Values)
            {
                atlas.Dispose();
            }

            _atlases.Clear();
            _builtIn.Dispose();
        }
    }
}
