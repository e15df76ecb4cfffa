using System.Runtime.CompilerServices;
using Corvale.Engine.Frame;

namespace Corvale.Engine.Render;

/// <summary>
/// Each engine loop's render list, kept beside the loop: made on first use with a pass that empties it as the
/// render phase begins, so the render passes fill it afresh every frame and the backend draws it after the frame.
/// </summary>
public static class LoopRenderList
{
    /// <summary>Runs before every other render pass.</summary>
    public const int ClearOrder = int.MinValue;

    private static readonly ConditionalWeakTable<EngineLoop, RenderList> Lists = new();

    extension(EngineLoop loop)
    {
        /// <summary>What this loop's frame draws: filled by the render passes, drawn by the backend.</summary>
        public RenderList RenderList => Lists.GetValue(loop, static l =>
        {
            var list = new RenderList();
            l.AddPass(FramePhase.Render, ClearOrder, list.Clear);
            return list;
        });
    }
}
