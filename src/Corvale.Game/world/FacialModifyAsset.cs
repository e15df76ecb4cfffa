using System.Text.Json;

namespace Corvale.Game.World;

/// <summary>A facial data asset: the groups of one sex and kind (face shapes or emotions).</summary>
public sealed class FacialModifyAsset
{
    public const string Kind = "FacialModifyAsset";

    public FacialModifyGroup[] group = [];

    /// <summary>Reads the JSON form the content builder writes; null (logged) when it is not readable.</summary>
    public static FacialModifyAsset? FromJson(string name, ReadOnlySpan<byte> json)
    {
        try
        {
            var asset = JsonSerializer.Deserialize(json, FacialJson.Default.FacialModifyAsset);
            if (asset is not null)
            {
                asset.group = [.. asset.group.Where(g => g is not null)];
                foreach (var g in asset.group)
                {
                    g.modifys = [.. g.modifys.Where(m => m is not null)];
                }
            }

            return asset;
        }
        catch (JsonException e)
        {
            Log.Error($"Facial data '{name}' skipped, it is not readable: {e.Message}");
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, FacialJson.Default.FacialModifyAsset);
}
