using System.Text.Json.Nodes;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// The game's settings a stage model writes on its nodes, made into the components they describe: the sky
/// (<c>"skybox": "#RRGGBB"</c>), a mesh that receives a baked lightmap (<c>"lightmapIndex": n</c>) and the lightmap
/// loader of a utility model (<c>"lightmapLoader": true</c>). A setting of the wrong form is logged and skipped.
/// </summary>
public static class StageExtras
{
    public const string LightmapIndexKey = "lightmapIndex";
    public const string LightmapLoaderKey = "lightmapLoader";

    public static void Apply(SceneObject? root)
    {
        if (root is null)
        {
            return;
        }

        foreach (var extras in root.GetComponentsInChildren<Engine.Anim.NodeExtras>(true))
        {
            var node = extras.SceneObject;
            var json = extras.Parse();
            try
            {
                if (json[SkyboxTag.ExtrasKey]?.GetValue<string>() is { } hex)
                {
                    if (Color.TryParseHex(hex, out var colour))
                    {
                        var tag = node.AddComponent<SkyboxTag>();
                        tag.Skybox = new Material { Name = node.Name + "_sky", Color = colour };
                        tag.Apply();
                    }
                    else
                    {
                        Log.Warning($"Stage node '{node.Name}' names the sky colour '{hex}', which is no colour.");
                    }
                }

                if (json[LightmapIndexKey] is JsonValue index)
                {
                    node.AddComponent<LightmapRequire>().Index = index.GetValue<int>();
                }

                if (json[LightmapLoaderKey] is JsonValue loader && loader.GetValue<bool>())
                {
                    node.AddComponent<LightMapDataLoader>();
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                Log.Warning($"Stage node '{node.Name}' has a setting of the wrong form: {e.Message}");
            }
        }
    }
}
