namespace Corvale.Engine.Render;

/// <summary>A font face given as TTF/OTF bytes; the backend rasterizes the glyphs that texts need.</summary>
public sealed record FontFace(int Id, string Name, byte[] Data);

/// <summary>
/// Fonts known to the engine by id. Id 0 is the backend's built-in font. Registering bytes under a name that
/// is already known replaces them and keeps the id, so labels that hold the id pick up the new face.
/// </summary>
public static class FontRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, FontFace> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, FontFace> ById = [];
    private static int _next = 1;

    /// <summary>Raised (on the calling thread) when a face is added or replaced.</summary>
    public static event Action<FontFace>? FaceChanged;

    public static int Register(string name, byte[] data)
    {
        FontFace face;
        lock (Gate)
        {
            var id = ByName.TryGetValue(name, out var old) ? old.Id : _next++;
            face = new FontFace(id, name, data);
            ByName[name] = face;
            ById[id] = face;
        }

        FaceChanged?.Invoke(face);
        return face.Id;
    }

    public static bool TryGet(int id, out FontFace face)
    {
        lock (Gate)
        {
            return ById.TryGetValue(id, out face!);
        }
    }

    public static int IdOf(string name)
    {
        lock (Gate)
        {
            return ByName.TryGetValue(name, out var face) ? face.Id : 0;
        }
    }
}
