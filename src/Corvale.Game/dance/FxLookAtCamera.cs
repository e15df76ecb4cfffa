using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>
/// Turns an effect object towards the main camera every frame: Billboard takes the camera's rotation, Stretched faces
/// the camera's forward direction laid flat, Horizontal faces straight up, Vertical stands its up axis on the world's.
/// The first frame only finds the camera.
/// </summary>
public sealed class FxLookAtCamera : Behaviour
{
    /// <summary>The node setting of an effect part that turns to the camera: <c>"fxLookAtCamera": "Stretched"</c>.</summary>
    public const string ExtrasKey = "fxLookAtCamera";

    public enum LookMode
    {
        Billboard = 0,
        Stretched = 1,
        Horizontal = 2,
        Vertical = 3,
    }

    public LookMode mode;

    private Transform? cameraTrans;

    protected override void Update()
    {
        if (cameraTrans is not { IsDestroyed: false })
        {
            cameraTrans = Camera.Main?.Transform;
            return;
        }

        var self = Transform;
        switch (mode)
        {
            case LookMode.Billboard:
                self.Rotation = cameraTrans.Rotation;
                break;
            case LookMode.Stretched:
                var flat = cameraTrans.Forward with { Y = 0 };
                if (flat.LengthSquared() > 1e-8f)
                {
                    self.Rotation = Transform.LookRotation(Vector3.Normalize(flat));
                }

                break;
            case LookMode.Horizontal:
                self.Rotation = Transform.LookRotation(Vector3.UnitY);
                break;
            case LookMode.Vertical:
                self.Rotation = FromTo(self.Up, Vector3.UnitY) * self.Rotation;
                break;
        }
    }

    /// <summary>Adds the behaviour to every node of <paramref name="root"/> whose settings name a mode; a mode that is none is logged.</summary>
    public static void FromExtras(SceneObject root)
    {
        foreach (var extras in root.GetComponentsInChildren<NodeExtras>(true))
        {
            if (extras.Parse()[ExtrasKey]?.ToString() is not { } name)
            {
                continue;
            }

            if (Enum.TryParse<LookMode>(name, out var look))
            {
                extras.SceneObject.AddComponent<FxLookAtCamera>().mode = look;
            }
            else
            {
                Log.Warning($"Effect part '{extras.SceneObject.Name}' names the look mode '{name}', which is none.");
            }
        }
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/> (both unit length).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(d)));
    }
}
