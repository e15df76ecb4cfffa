/*
 * Turns a sub folder and a name into an audio clip read from disk. Create only makes an empty
 * asset bound to this source; no file is touched until that asset's Load calls back into Read.
 * Read checks the name, tries the extensions in order and returns a clip, or logs an error and
 * returns null. The asset keeps the result until Destroy.
 */
namespace Corvale.Game.Kernel;

/// <summary>
/// Sounds read from a folder: "&lt;root&gt;/&lt;subFolder&gt;&lt;name&gt;.ogg" or ".wav". Music is streamed, other sounds
/// are decoded once. Loads finish inside <see cref="IAudioAsset.Load"/>.
/// </summary>
public sealed class FileAudioClipSource(string root) : IAudioClipSource
{
    public const string MusicFolder = "Music/";

    /// <summary>
    /// Order is preference: when both files exist, the .ogg is used.
    /// </summary>
    private static readonly string[] Extensions = [".ogg", ".wav"];

    public string Root { get; } = root;

    /// <summary>How many clips were read from disk.</summary>
    public int LoadCount { get; private set; }

    public IAudioAsset Create(string subFolder, string name) => new FileAudioAsset(this, subFolder, name);

    private AudioClip? Read(string subFolder, string name)
    {
        // Names come from tables and server data: never let one step out of the sound folder.
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\', ':']) >= 0
            || subFolder.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"Audio: refused to load the sound '{subFolder}{name}': not a plain name.");
            return null;
        }

        foreach (var ext in Extensions)
        {
            // The sub folder is joined to the name as is, so it must carry its own trailing slash:
            // "Music/" + "a" + ".ogg".
            var path = Path.Combine(Root, subFolder + name + ext);
            if (!File.Exists(path))
            {
                continue;
            }

            try
            {
                // Counted before the read, so an attempt that throws counts too.
                LoadCount++;
                // Only the exact string "Music/" streams; a folder nested below it is decoded on
                // load.
                var type = subFolder == MusicFolder ? AudioClipLoadType.Streaming : AudioClipLoadType.DecompressOnLoad;
                var clip = AudioClip.FromBytes(name, File.ReadAllBytes(path), type);
                return clip;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Audio: the sound '{path}' could not be read: {e.Message}");
                // An unreadable file ends the search; the next extension is not tried.
                return null;
            }
        }

        Log.Error($"Audio: no sound '{subFolder}{name}' under '{Root}'.");
        return null;
    }

    private sealed class FileAudioAsset(FileAudioClipSource owner, string subFolder, string name) : IAudioAsset
    {
        public string SubFolder { get; } = subFolder;

        public string Name { get; } = name;

        public AudioClip? Clip { get; private set; }

        public void Load(Action? callback)
        {
            Clip = owner.Read(SubFolder, Name);
            // Runs after a failed load as well, so the callback must check Clip for null.
            callback?.Invoke();
        }

        public void Destroy()
        {
            Clip?.UnloadAudioData();
            // Dropping the reference makes a second Destroy harmless and leaves the asset ready
            // for another Load.
            Clip = null;
        }
    }
}
