using Corvale.Engine.Assets;
using Corvale.Engine.Render;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>What the shop windows' benchmarks load: a window package from content/layouts and every item's icon.</summary>
internal static class ShopBenchContent
{
    /// <summary>Writes the built-in bundle of <paramref name="package"/> with the named layouts of content/layouts/{package}.</summary>
    public static void WritePackage(string package, params string[] templates)
    {
        var writer = new BundleWriter();
        foreach (var template in templates)
        {
            var json = File.ReadAllBytes(RepositoryRoot.Combine("content", "layouts", package, template + ".json"));
            writer.Add(template, UILayoutAsset.KindName, template + ".json", json);
        }

        var path = Path.Combine(Corvale.Engine.Storage.AppPaths.BuiltInAssetsPath, "ui", package + ".u");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, writer.ToBytes());
    }

    /// <summary>Every item's icon as the content build makes it: a small picture in a bundle of its own.</summary>
    public static void WriteIcons()
    {
        var rgba = new byte[8 * 8 * 4];
        Array.Fill(rgba, (byte)200);
        var png = PngWriter.Encode(8, 8, rgba);
        foreach (var name in Config_t_item.Instance!.Array.Select(r => r.f_IconName).Where(n => n.Length > 0).Distinct())
        {
            var path = Path.Combine(Corvale.Engine.Storage.AppPaths.BuiltInAssetsPath, "image", "itemicon", name.ToLowerInvariant() + ".u");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, new BundleWriter().Add(name, AssetKinds.Texture, name + ".png", png).ToBytes());
        }
    }
}
