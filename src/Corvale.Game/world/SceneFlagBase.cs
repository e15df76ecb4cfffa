using System.Numerics;

namespace Corvale.Game.World;

/// <summary>What a click on a collider means: the ground, a scene unit or a player.</summary>
public enum SceneFlagType
{
    None = 0,
    Ground = 10,
    Scene = 11,
    Player = 12,
}

/// <summary>Marks a clickable object; a scene unit also carries where a walker stops and where it sits.</summary>
public class SceneFlagBase : Component
{
    public SceneFlagType FlagType { get; set; }

    /// <summary>Where a character walking to the unit stops (world), or null.</summary>
    public Vector3? breakPoint { get; set; }

    public Vector3? sitPoint { get; set; }

    /// <summary>The direction a character on the seat faces, or null.</summary>
    public Vector3? sitForward { get; set; }

    public string? playerSitDownAnimName { get; set; }

    public string? playerStandUpAnimName { get; set; }

    public int UnitType { get; set; }

    /// <summary>Reads the flag written on a model node ("sceneFlag", "unit"); null when the node carries none.</summary>
    public static SceneFlagBase? FromExtras(SceneObject target)
    {
        if (target.GetComponent<Engine.Anim.NodeExtras>() is not { } extras)
        {
            return null;
        }

        var json = extras.Parse();
        if (json["sceneFlag"] is not { } flag)
        {
            return null;
        }

        var result = target.AddComponent<SceneFlagBase>();
        result.FlagType = (SceneFlagType)flag.GetValue<int>();
        if (json["unit"] is System.Text.Json.Nodes.JsonObject unit)
        {
            result.UnitType = unit["unitType"]?.GetValue<int>() ?? 0;
            result.breakPoint = Vec(unit["breakPoint"]);
            result.sitPoint = Vec(unit["sitPoint"]);
            result.sitForward = Vec(unit["sitForward"]);
            result.playerSitDownAnimName = unit["sitDownAnim"]?.GetValue<string>();
            result.playerStandUpAnimName = unit["standUpAnim"]?.GetValue<string>();
        }

        return result;
    }

    private static Vector3? Vec(System.Text.Json.Nodes.JsonNode? node) => node is System.Text.Json.Nodes.JsonArray { Count: 3 } a
        ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>())
        : null;
}
