/*
 * Adds the effect layouts and the generated show assets to the bundle table that the builder's
 * steps share. Build runs CollectStageShow after the other collect steps and before it writes
 * bundles, so what is added here reaches the disk and the resource lists only then. AddLightmap is
 * its last step and puts a light picture and the data naming it into one bundle.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Corvale.Content.Models;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;

namespace Corvale.Content;

// The stage show of a dance and the scenes' lightmaps: effects laid out as window widgets (content/effects), and,
// when models/models.json asks for "stageShow", the generated camera rigs and timelines with their name list, the
// show-time light, the end-shot rig, the victory clips and the capital's lightmap data.
public sealed partial class ContentBuilder
{
    private void CollectStageShow()
    {
        var effects = Path.Combine(contentDir, "effects");
        foreach (var file in Files("effects", "*.json"))
        {
            // The search covers subfolders, so depth is checked here: "dance/Glow.json" gives two
            // parts and passes, while a file directly in effects gives one and a deeper file three
            // or more, and both are skipped.
            var parts = Path.GetRelativePath(effects, file).Replace('\\', '/').Split('/');
            var bytes = File.ReadAllBytes(file);
            if (parts.Length != 2 || !IsJson(bytes, out _))
            {
                Log.Error($"Effect skipped, not a layout document in an effect folder: {file}");
                continue;
            }

            var name = Path.GetFileNameWithoutExtension(parts[1]);
            // The bundle path is lower-cased but the entry keeps the file's case:
            // "Dance/Glow.json" becomes entry "Glow" in effect/dance/glow.u. Names differing only
            // in case therefore land in the same bundle.
            Bundle($"effect/{parts[0].ToLowerInvariant()}/{name.ToLowerInvariant()}.u").Add(name, LayoutKind, name + ".json", bytes);
        }

        // The effects above are collected either way; a missing flag compares as null and stops
        // here just as false does.
        if (!TryReadList(Path.Combine(contentDir, "models", "models.json"), "Models", out var list) || list?["stageShow"]?.GetValue<bool>() != true)
        {
            return;
        }

        var names = new JsonObject { ["Names"] = new JsonArray([.. StageShowModels.TimelineNames().Select(n => (JsonNode)n)]) };
        Bundle(Corvale.Game.Dance.TimelineDataName.BundlePath).Add("timelinedataname", AssetKinds.Data, "timelinedataname.json", Encoding.UTF8.GetBytes(names.ToJsonString()));
        foreach (var timeline in StageShowModels.Timelines())
        {
            Bundle($"timeline/timeline/{timeline.Name.ToLowerInvariant()}.u").Add(timeline.Name, AssetKinds.Timeline, timeline.Name + ".json", Encoding.UTF8.GetBytes(timeline.ToJson()));
        }

        foreach (var rig in StageShowModels.Rigs())
        {
            AddModel("timeline/" + Corvale.Game.Resources.CameraRigAssetHelp.RigFolder, rig);
        }

        AddModel("effect/dance", StageShowModels.ShowTimeLight());
        foreach (var girl in (ReadOnlySpan<bool>)[false, true])
        {
            AddClip($"animation/{(girl ? "girl" : "boy")}", StageShowModels.Victory(girl));
        }

        // The fog colour is the sky colour without its leading '#', with FF appended as the last
        // two digits.
        AddLightmap(StageModels.Capital, StageModels.CapitalLightmapMarkers, new JsonObject
        {
            ["useFog"] = true,
            ["fogColor"] = StageModels.CapitalSky.TrimStart('#') + "FF",
            ["fogMode"] = "Linear",
            ["fogStart"] = 30,
            ["fogEnd"] = 160,
        });
    }

    /// <summary>
    /// A scene's lightmap data "AssetData/lightmap/{scene}_lightmap.u": one entry per marked mesh, each with a small
    /// warm light picture (the shade under the buildings darker), and the scene's fog.
    /// </summary>
    private void AddLightmap(string scene, int markers, JsonObject fog)
    {
        var name = scene.ToLowerInvariant() + Corvale.Game.Kernel.Utility.Constant.SceneLightmapAssetSuffix;
        var bundle = Bundle($"assetdata/lightmap/{name}.u");
        const int size = 8;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Light runs from 172 (x 0, y 7) to 242 (x 7, y 0), and blue, 30 lower, stays at
                // 142 or more, so no cast wraps. A larger size needs new factors: at 16, x 15 on
                // row 0 would give 290.
                var light = (byte)(200 + (6 * x) - (4 * y));
                // Rows follow one another at four bytes a pixel: x 2, y 1 starts at (8 + 2) * 4 =
                // 40.
                var p = ((y * size) + x) * 4;
                (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = (light, (byte)(light - 12), (byte)(light - 30), 255);
            }
        }

        bundle.Add(name + "_color", AssetKinds.Texture, name + "_color.png", Corvale.Engine.Render.PngWriter.Encode(size, size, rgba));
        var maps = new JsonArray();
        for (var i = 0; i < markers; i++)
        {
            // Every entry names the one picture added above, so the two "_color" names must stay
            // equal.
            maps.Add(new JsonObject { ["index"] = i, ["scaleOffset"] = new JsonArray(1, 1, 0, 0), ["color"] = name + "_color", ["dir"] = "", ["shadowMask"] = "" });
        }

        // A JSON node can have only one parent, so the caller must pass a fog object not yet
        // attached elsewhere.
        var data = new JsonObject { ["maps"] = maps, ["settings"] = fog };
        bundle.Add(name, Corvale.Game.Resources.LightmapAssetItem.DataKind, name + ".json", Encoding.UTF8.GetBytes(data.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
    }
}
