using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// Layouts that ship inside the app ("Resources" in the built-in assets) for what must show before any bundle
/// can load: the before-login picture, the patch window and the free-standing system box.
/// </summary>
public static class BuiltInLayouts
{
    public const string FolderName = "Resources";

    public static string PathOf(string name) => Path.Combine(AppPaths.BuiltInAssetsPath, FolderName, name + ".json");

    /// <summary>Builds the layout under <paramref name="parent"/> at zero position and unit scale; null with a log line when it is missing or broken.</summary>
    public static SceneObject? Instantiate(string name, Transform? parent)
    {
        GameUi.EnsureReady();
        var path = PathOf(name);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Built-in layout {name} missing: {e.Message}");
            return null;
        }

        var obj = LayoutLoader.Load(json, parent, name);
        if (obj is null)
        {
            Log.Error($"Built-in layout {name} is unreadable");
            return null;
        }

        obj.Name = name;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        return obj;
    }
}
