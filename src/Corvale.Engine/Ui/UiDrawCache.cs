using System.Runtime.CompilerServices;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>
/// The draw items a widget added last frame and what they were made from: the widget's draw version, its
/// transform's version and the context (list, clip, alpha, screen mapping). While all of these hold, the UI pass
/// repeats the items instead of filling them again; when they stand at the same place of the same list as last
/// frame and nothing wrote there since, they are still in the list and are kept where they are, not even copied.
/// </summary>
internal struct UiDrawCache
{
    // Most widgets draw one or two items (a sprite, a short label): those are kept in the widget itself, so a pooled
    // widget drawn for the first time in the middle of a dance allocates nothing. Longer fills use an array that
    // only grows, and outlives an invalidation.
    private InlineItems _inline;
    private DrawItem[]? _items;
    private bool _valid;
    private int _count;
    private int _start;
    private int _frame;
    private int _drawVersion;
    private int _transformVersion;
    private UiDrawContext _context;

    public void Invalidate() => _valid = false;

    /// <summary>Repeats last frame's items in <paramref name="ctx"/>'s list when nothing they came from changed.</summary>
    public bool TryRepeat(UiWidget widget, Transform transform, in UiDrawContext ctx)
    {
        if (!_valid || _transformVersion != transform.Version || _drawVersion != widget.DrawVersion || !_context.SameAs(ctx))
        {
            return false;
        }

        var list = ctx.List;
        if (!list.KeepFromLastFrame(_start, _count, _frame))
        {
            _start = list.Count;
            list.Append(_count <= InlineItems.Length ? ((Span<DrawItem>)_inline)[.._count] : _items.AsSpan(0, _count));
        }

        _frame = list.Frame;
        return true;
    }

    /// <summary>Keeps the items <paramref name="widget"/> just added to <paramref name="ctx"/>'s list from <paramref name="start"/> on.</summary>
    public void Keep(UiWidget widget, Transform transform, in UiDrawContext ctx, int start)
    {
        var added = ctx.List.Items[start..];
        foreach (ref readonly var item in added)
        {
            // Quads point into the list's own corner buffer, which is refilled every frame.
            if (item.Kind == DrawKind.Quads)
            {
                _valid = false;
                return;
            }
        }

        if (added.Length <= InlineItems.Length)
        {
            added.CopyTo(_inline);
        }
        else
        {
            if (_items is null || _items.Length < added.Length)
            {
                _items = new DrawItem[Math.Max(added.Length, (_items?.Length ?? 0) * 2)];
            }

            added.CopyTo(_items);
        }

        _valid = true;
        _count = added.Length;
        _start = start;
        _frame = ctx.List.Frame;

        // Read after the fill: it cleaned the transform, so any later move counts.
        _ = transform.LocalToWorld;
        _transformVersion = transform.Version;
        _drawVersion = widget.DrawVersion;
        _context = ctx;
    }

    [InlineArray(Length)]
    private struct InlineItems
    {
        public const int Length = 2;

        private DrawItem _first;
    }
}
