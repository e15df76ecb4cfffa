using Corvale.Game.Resources;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The head pictures one opening of the chat window shows, each loaded once and kept until the window goes, so
/// the cells a scrolled list fills again take them without loading. A picture arriving for a widget that has
/// since been given another is not put on it.
/// </summary>
public sealed class ChatPictures : IDisposable
{
    private readonly Dictionary<(string Folder, string Name), Entry> entries = [];
    private readonly Dictionary<UiTexture, (string Folder, string Name)> wanted = [];

    /// <summary>Puts the picture "{folder}{name}" on <paramref name="target"/>, now when it is loaded, else once it is; an empty name clears it.</summary>
    public void Put(UiTexture? target, string folder, string name)
    {
        if (target is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(name))
        {
            Clear(target);
            return;
        }

        var key = (folder, name);
        wanted[target] = key;
        if (!entries.TryGetValue(key, out var entry))
        {
            entries[key] = entry = new Entry(new ImageAssetItem(folder, name));
            Load(key, entry);
        }

        target.MainTexture = entry.Texture;
        if (entry.Texture == 0 && !entry.Done && !entry.Item.IsLoadFailed)
        {
            entry.Waiting.Add(target);
        }
    }

    /// <summary>Takes the picture off <paramref name="target"/>.</summary>
    public void Clear(UiTexture? target)
    {
        if (target is null)
        {
            return;
        }

        wanted.Remove(target);
        target.MainTexture = 0;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Item.Destroy();
        }

        entries.Clear();
        wanted.Clear();
    }

    private void Load((string Folder, string Name) key, Entry entry)
    {
        try
        {
            entry.Item.Load(() =>
            {
                entry.Done = true;
                if (entry.Item.TexObject is not TextureAsset texture || !entries.ContainsKey(key))
                {
                    entry.Waiting.Clear();
                    return;
                }

                entry.Texture = texture.TextureId;
                foreach (var target in entry.Waiting)
                {
                    if (!target.IsDestroyed && wanted.TryGetValue(target, out var now) && now == key)
                    {
                        target.MainTexture = entry.Texture;
                    }
                }

                entry.Waiting.Clear();
            });
        }
        catch (Exception e)
        {
            Log.Warning($"Picture {key.Folder}{key.Name} failed: {e.Message}");
        }
    }

    private sealed class Entry(ImageAssetItem item)
    {
        public ImageAssetItem Item { get; } = item;

        public int Texture { get; set; }

        /// <summary>The widgets to give the picture once it is loaded, each once.</summary>
        public HashSet<UiTexture> Waiting { get; } = [];

        /// <summary>The load has ended, with a picture or without one (a missing picture is not waited for again).</summary>
        public bool Done { get; set; }
    }
}
