using System.Numerics;

namespace Corvale.Game.Kernel;

/// <summary>One effect attached to a costume bone.</summary>
public sealed class EffectElement
{
    public string EffectName = "";
    public string RootName = "";
    public Vector3 LocalOffset;
    public Vector3 LocalEuler;

    // Set while the costume is worn; not part of the stored record.
    [System.Text.Json.Serialization.JsonIgnore]
    public SceneObject? effectObj;

    [System.Text.Json.Serialization.JsonIgnore]
    public SceneObject? rootObj;

    [System.Text.Json.Serialization.JsonIgnore]
    public SceneObject? Prefab;
}
