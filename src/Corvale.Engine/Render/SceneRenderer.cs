using System.Runtime.CompilerServices;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Render;

/// <summary>
/// The render pass of one loop: for every enabled camera, by depth, a view of the renderers on its layers,
/// ordered by render queue, then by the renderers' sorting order, then opaque surfaces near to far and
/// transparent ones far to near. It runs before the UI pass, and the backend draws views before 2D items.
/// </summary>
public sealed class SceneRenderer
{
    public const int PassOrder = 0;

    private static readonly ConditionalWeakTable<EngineLoop, SceneRenderer> Passes = new();

    private readonly EngineLoop _loop;
    private readonly List<Renderer> _renderers = new(256);

    private SceneRenderer(EngineLoop loop)
    {
        _loop = loop;
        loop.AddPass(FramePhase.Render, PassOrder, Run);
    }

    /// <summary>The pass of <paramref name="loop"/>, added on first use.</summary>
    public static SceneRenderer For(EngineLoop loop) => Passes.GetValue(loop, static l => new SceneRenderer(l));

    private void Run()
    {
        var cameras = Camera.All;
        if (cameras.Length == 0)
        {
            return;
        }

        // The list is kept between frames, so a steady scene collects its renderers without allocating.
        SceneObject.FindObjectsOfType(_renderers);
        _renderers.RemoveAll(static r => !r.IsActiveAndEnabled);
        foreach (var camera in cameras)
        {
            Fill(camera, _loop.RenderList.AddView(), _renderers);
        }
    }

    internal static List<Renderer> CollectRenderers() =>
        SceneObject.FindObjectsOfType<Renderer>().FindAll(r => r.IsActiveAndEnabled);

    /// <summary>Fills <paramref name="view"/> with what <paramref name="camera"/> sees of <paramref name="renderers"/>.</summary>
    public static void Fill(Camera camera, CameraView view, IReadOnlyList<Renderer> renderers)
    {
        view.Camera = camera;
        view.View = camera.WorldToCameraMatrix;
        view.Projection = camera.ProjectionMatrix;
        view.Position = camera.Transform.Position;
        view.ClearFlags = camera.ClearFlags;
        view.Background = camera.ClearFlags == CameraClearFlags.Skybox && camera.GetComponent<Skybox>() is { IsActiveAndEnabled: true, Material: { } sky }
            ? sky.Color
            : camera.BackgroundColor;
        view.Target = camera.TargetTexture;
        view.Blur = camera.Blur;
        var forward = camera.Transform.Forward;

        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!camera.SeesLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            var mesh = renderer.DrawnMesh;
            if (mesh is null || !mesh.IsDrawable)
            {
                continue;
            }

            var distance = System.Numerics.Vector3.Dot(renderer.Center - view.Position, forward);
            var cull = camera.LayerCullDistances[renderer.SceneObject.Layer];
            if (cull > 0 && distance > cull)
            {
                continue;
            }

            var world = renderer.Transform.LocalToWorld;
            for (var slot = 0; slot < renderer.MaterialCount; slot++)
            {
                var material = renderer.MaterialAt(slot);
                if (material is null)
                {
                    continue;
                }

                ref var draw = ref view.Add();
                draw.Mesh = mesh;
                draw.SubMesh = Math.Min(slot, mesh.SubMeshCount - 1);
                draw.World = world;
                draw.Renderer = renderer;
                draw.RenderQueue = material.RenderQueue;
                draw.Distance = distance;
                draw.TextureId = renderer.TextureFor(slot);
                draw.UvScaleOffset = material.GetTextureScaleOffset(Material.MainTexProperty);
                draw.Color = RenderSettings.ApplyFog(renderer.ColorFor(slot), distance);
            }
        }

        view.DrawsToSort.Sort(static (a, b) =>
        {
            if (a.RenderQueue != b.RenderQueue)
            {
                return a.RenderQueue.CompareTo(b.RenderQueue);
            }

            if (a.Renderer.SortingOrder != b.Renderer.SortingOrder)
            {
                return a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            }

            return a.RenderQueue > Material.TransparentQueueStart
                ? b.Distance.CompareTo(a.Distance)
                : a.Distance.CompareTo(b.Distance);
        });
    }
}
