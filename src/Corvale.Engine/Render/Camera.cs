using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Render;

/// <summary>
/// Looks along its transform's forward axis (+Z), +Y up, +X to the right of the picture. Screen points are
/// pixels from the top left of its target (its render texture, or the screen), with z the distance in
/// front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Cameras draw in ascending depth: a higher depth draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>The layers it draws, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>
    /// A far distance per layer, measured along the view direction: a renderer of a layer farther away than its entry
    /// is not drawn. An entry of 0 (the default) leaves that layer to the far plane.
    /// </summary>
    public float[] LayerCullDistances { get; } = new float[32];

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>A blur of everything this camera draws, applied by the backend after the camera's meshes; null for none.</summary>
    public BlurSettings? Blur { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? (EngineLoop.HasCurrent ? EngineLoop.Current.ScreenWidth : 1280);

    public int PixelHeight => TargetTexture?.Height ?? (EngineLoop.HasCurrent ? EngineLoop.Current.ScreenHeight : 720);

    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    private static readonly List<Camera> s_found = [];
    private static Camera[] s_all = [];

    static Camera() => App.ResettableState.Register(static () =>
    {
        s_found.Clear();
        s_all = [];
    });

    /// <summary>
    /// The enabled cameras of the loaded scenes in drawing order: by depth, then in scene order. The array is shared
    /// and made anew only when the set or its order changes, so asking every frame allocates nothing; callers read it.
    /// </summary>
    public static Camera[] All
    {
        get
        {
            s_found.Clear();
            SceneObject.FindObjectsOfType(s_found);
            s_found.RemoveAll(static c => !c.IsActiveAndEnabled);

            // Insertion sort: stable, so equal depths keep the scene order, and allocation-free.
            for (var i = 1; i < s_found.Count; i++)
            {
                var c = s_found[i];
                var j = i - 1;
                while (j >= 0 && s_found[j].Depth > c.Depth)
                {
                    s_found[j + 1] = s_found[j];
                    j--;
                }

                s_found[j + 1] = c;
            }

            var same = s_all.Length == s_found.Count;
            for (var i = 0; same && i < s_found.Count; i++)
            {
                same = ReferenceEquals(s_all[i], s_found[i]);
            }

            if (!same)
            {
                s_all = [.. s_found];
            }

            s_found.Clear();
            return s_all;
        }
    }

    public static int AllCount => All.Length;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => All.FirstOrDefault(c => c.SceneObject.Tag == MainCameraTag);

    public bool SeesLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to view space (x right, y up, z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space; depth in normalised coordinates runs from -1 (near) to 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = NearClipPlane;
            var f = FarClipPlane;
            if (Orthographic)
            {
                var h = OrthographicSize * 2;
                return new Matrix4x4(
                    2 / (h * Aspect), 0, 0, 0,
                    0, 2 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }

            var s = 1 / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                s / Aspect, 0, 0, 0,
                0, s, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    /// <summary>Pixels from the top left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix * ProjectionMatrix);
        var depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        if (clip.W == 0)
        {
            return new Vector3(float.NaN, float.NaN, depth);
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) * 0.5f * PixelWidth, (1 - ndc.Y) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The world point under screen pixel (x, y) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        var along = Vector3.Dot(ray.Direction, forward);
        var startDepth = Vector3.Dot(ray.Origin - Transform.Position, forward);
        return ray.GetPoint((screen.Z - startDepth) / along);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out var inverse);
        var x = screen.X / PixelWidth * 2 - 1;
        var y = 1 - screen.Y / PixelHeight * 2;
        var near = Unproject(new Vector4(x, y, -1, 1), inverse);
        var far = Unproject(new Vector4(x, y, 1, 1), inverse);
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Draws what this camera sees into its target now (the screen when it has none).</summary>
    public void Render()
    {
        var device = RenderDevice.Current;
        if (device is null)
        {
            return;
        }

        var view = new CameraView();
        SceneRenderer.Fill(this, view, SceneRenderer.CollectRenderers());
        device.Render(view);
    }

    protected internal override void OnEnable() => SceneRenderer.For(EngineLoop.Current);

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
