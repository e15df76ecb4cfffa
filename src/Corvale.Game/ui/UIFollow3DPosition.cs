using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// A UI element kept over a 3D target: the target is projected by its camera and brought back into the UI by the
/// UI camera; behind the camera the element is put out of view. With auto scale it shrinks with the distance.
/// </summary>
public sealed class UIFollow3DPosition : Behaviour
{
    public const float FarDistance = 40f;
    public const float NearDistance = 6.5f;

    public static readonly Vector3 MaxScale = Vector3.One;
    public static readonly Vector3 MinScale = new(0.5f, 0.5f, 0.5f);
    public static readonly Vector3 backPos = new(3000, 0, 0);

    public Transform? targetTrans;
    public Camera? targetCa;
    public bool is2DOffset;
    public Vector3 offsetPos;
    public bool isAutoScale;
    public float dis;
    public float ratio;

    private UiCamera? uiCa;

    /// <summary>The UI camera; the toolkit's first one unless set.</summary>
    public UiCamera? UiCamera
    {
        get => uiCa;
        set => uiCa = value;
    }

    protected override void Awake()
    {
        uiCa ??= Engine.Ui.UiCamera.First;
        QuickUpdate();
    }

    protected override void LateUpdate() => QuickUpdate();

    /// <summary>The distance ratio and scale of the auto scale at a distance.</summary>
    public static (float Ratio, Vector3 Scale) ScaleAt(float distance)
    {
        var r = Math.Clamp((distance - NearDistance) / (FarDistance - NearDistance), 0, 1);
        return (r, Vector3.Lerp(MaxScale, MinScale, r));
    }

    /// <summary>Runs the placement step at once.</summary>
    public void QuickUpdate()
    {
        if (targetTrans is null || targetCa is null || uiCa is null)
        {
            return;
        }

        var p = targetTrans.Position;
        if (!is2DOffset)
        {
            p += offsetPos;
        }

        var s = targetCa.WorldToScreenPoint(p);
        if (s.Z < 0)
        {
            Transform.LocalPosition = backPos;
        }
        else
        {
            var world = uiCa.ScreenToWorldPoint(new Vector2(s.X, s.Y));
            world.Z = 0;
            if (is2DOffset)
            {
                world += offsetPos;
            }

            Transform.Position = world;
        }

        if (isAutoScale)
        {
            dis = Vector3.Distance(targetTrans.Position, targetCa.Transform.Position);
            (ratio, var scale) = ScaleAt(dis);
            Transform.LocalScale = scale;
        }
    }
}
