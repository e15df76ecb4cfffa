using System.Numerics;
using System.Text.Json.Nodes;
using Corvale.Engine.Timeline;

namespace Corvale.Game.World;

/// <summary>
/// On each virtual camera of a dance camera rig: the name of the dancer's bone the camera looks at. The dance binds
/// the camera's look-at target to the bone of that name.
/// </summary>
public sealed class VirtualCameraData : Behaviour
{
    /// <summary>The node setting of a rig's camera: <c>"virtualCamera": {"lookatTarget": "Bip001 Head", "fov": 30, "priority": 10, "offset": [0, 0.1, 0]}</c>.</summary>
    public const string ExtrasKey = "virtualCamera";

    public string lookatTarget = "";

    /// <summary>Copies the name of the virtual camera's current look-at target into <see cref="lookatTarget"/> (an authoring aid).</summary>
    public void GetLookAtName()
    {
        if (GetComponent<VirtualCamera>()?.LookAt is { IsDestroyed: false } target)
        {
            lookatTarget = target.SceneObject.Name;
        }
    }

    /// <summary>
    /// Makes the virtual camera a rig node's settings describe (with its data); null when the node carries none.
    /// A setting of the wrong form is logged and its default kept.
    /// </summary>
    public static VirtualCameraData? FromExtras(SceneObject node)
    {
        if (node.GetComponent<Engine.Anim.NodeExtras>()?.Parse()[ExtrasKey] is not JsonObject settings)
        {
            return null;
        }

        var camera = node.GetComponent<VirtualCamera>() ?? node.AddComponent<VirtualCamera>();
        var data = node.GetComponent<VirtualCameraData>() ?? node.AddComponent<VirtualCameraData>();
        try
        {
            data.lookatTarget = settings["lookatTarget"]?.GetValue<string>() ?? "";
            camera.FieldOfView = settings["fov"]?.GetValue<float>() ?? camera.FieldOfView;
            camera.Priority = settings["priority"]?.GetValue<int>() ?? camera.Priority;
            if (settings["offset"] is JsonArray { Count: 3 } o)
            {
                camera.LookAtOffset = new Vector3(o[0]!.GetValue<float>(), o[1]!.GetValue<float>(), o[2]!.GetValue<float>());
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Log.Warning($"Virtual camera '{node.Name}' has a setting of the wrong form ({e.Message}); its defaults stay.");
        }

        return data;
    }
}
