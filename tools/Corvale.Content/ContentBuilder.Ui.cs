using Corvale.Engine.Diagnostics;

namespace Corvale.Content;

/// <summary>
/// The UI step: window layouts become bundles "ui/{package}.u" (content/layouts/{package}/{template}.json), atlases
/// become "ui/{atlas}.u", one atlas entry holding the description with its picture (content/ui/{atlas}.png + .json), and the layouts the
/// app shows before any bundle can load (content/layouts/builtin) are copied as they are into the built-in
/// assets' "Resources" folder.
/// </summary>
public sealed partial class ContentBuilder
{
    /// <summary>The bundle kind of layout documents (the game decodes it into window templates).</summary>
    public const string LayoutKind = "layout";

    public const string BuiltInLayoutFolder = "builtin";

    public const string BuiltInResourcesFolder = "Resources";

    private readonly SortedDictionary<string, byte[]> _builtInLayouts = new(StringComparer.Ordinal);

    private void CollectUi()
    {
        var layouts = Path.Combine(contentDir, "layouts");
        foreach (var file in Files("layouts", "*.json"))
        {
            var relative = Path.GetRelativePath(layouts, file).Replace('\\', '/');
            var parts = relative.Split('/');
            var bytes = File.ReadAllBytes(file);
            if (parts.Length != 2)
            {
                Log.Error($"Layout skipped, not in a package folder: {file}");
                continue;
            }

            if (!IsJson(bytes, out var error))
            {
                Log.Error($"Layout skipped, file: {file}, error: {error}");
                continue;
            }

            var package = parts[0];
            var template = Path.GetFileNameWithoutExtension(parts[1]);
            if (package == BuiltInLayoutFolder)
            {
                _builtInLayouts[template + ".json"] = bytes;
                continue;
            }

            Bundle($"ui/{package}.u").Add(template, LayoutKind, template + ".json", bytes);
        }

        foreach (var file in Files("ui", "*.png"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            var description = Path.ChangeExtension(file, ".json");
            var png = File.ReadAllBytes(file);
            if (!File.Exists(description) || !Corvale.Engine.Render.TextureRegistry.TryReadPngSize(png, out _, out _))
            {
                Log.Error($"Atlas skipped, needs a PNG and its description: {file}");
                continue;
            }

            var json = File.ReadAllBytes(description);
            if (!IsJson(json, out var error))
            {
                Log.Error($"Atlas skipped, file: {description}, error: {error}");
                continue;
            }

            Bundle($"ui/{stem}.u").Add(stem, Corvale.Game.Resources.UIAtlasAsset.AtlasKind, stem + ".json",
                Corvale.Game.Resources.UIAtlasAsset.Encode(png, System.Text.Encoding.UTF8.GetString(json)));
        }
    }

    private void WriteBuiltInLayouts()
    {
        foreach (var (name, bytes) in _builtInLayouts)
        {
            WriteFile(Path.Combine(BuiltInDir, BuiltInResourcesFolder, name), bytes);
        }
    }
}
