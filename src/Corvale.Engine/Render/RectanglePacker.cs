namespace Corvale.Engine.Render;

/// <summary>A placed rectangle in pixels, origin top left.</summary>
public readonly record struct PackedRect(int X, int Y, int Width, int Height);

/// <summary>
/// Packs rectangles with ids into a fixed area with no spacing between them: all inserted first, then placed
/// tallest first (then widest) on a skyline, each at the lowest spot it fits, leftmost on a tie.
/// </summary>
public sealed class RectanglePacker
{
    private readonly List<(int Id, int Width, int Height)> _pending = [];
    private readonly Dictionary<int, PackedRect> _placed = [];
    private readonly List<(int X, int Y, int Width)> _skyline = [];

    public RectanglePacker(int width, int height) => Reset(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Forgets every rectangle and takes a new area.</summary>
    public void Reset(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A packing area needs a positive size, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        _pending.Clear();
        _placed.Clear();
    }

    public void Insert(int id, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Rectangle {id} needs a positive size, not {width}x{height}.");
        }

        _pending.Add((id, width, height));
    }

    /// <summary>Places every inserted rectangle. False when one does not fit; then none is placed.</summary>
    public bool Pack()
    {
        _placed.Clear();
        _skyline.Clear();
        _skyline.Add((0, 0, Width));
        var order = _pending.OrderByDescending(r => r.Height).ThenByDescending(r => r.Width).ThenBy(r => r.Id);
        foreach (var (id, width, height) in order)
        {
            if (!TryPlace(width, height, out var x, out var y))
            {
                _placed.Clear();
                return false;
            }

            _placed[id] = new PackedRect(x, y, width, height);
        }

        return true;
    }

    public bool TryGet(int id, out PackedRect rect) => _placed.TryGetValue(id, out rect);

    private bool TryPlace(int width, int height, out int bestX, out int bestY)
    {
        bestX = bestY = -1;
        var bestIndex = -1;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var x = _skyline[i].X;
            if (x + width > Width)
            {
                break;
            }

            // The rectangle rests on the highest skyline segment under its width.
            var y = 0;
            var covered = 0;
            for (var j = i; j < _skyline.Count && covered < width; j++)
            {
                y = Math.Max(y, _skyline[j].Y);
                covered += _skyline[j].Width;
            }

            if (y + height <= Height && (bestIndex < 0 || y < bestY))
            {
                (bestIndex, bestX, bestY) = (i, x, y);
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        Raise(bestIndex, bestX, width, bestY + height);
        return true;
    }

    /// <summary>The skyline from x over width now stands at top; the segments it covers shrink or go.</summary>
    private void Raise(int index, int x, int width, int top)
    {
        var end = x + width;
        _skyline.Insert(index, (x, top, width));
        var i = index + 1;
        while (i < _skyline.Count && _skyline[i].X < end)
        {
            var segment = _skyline[i];
            var segmentEnd = segment.X + segment.Width;
            if (segmentEnd <= end)
            {
                _skyline.RemoveAt(i);
                continue;
            }

            _skyline[i] = (end, segment.Y, segmentEnd - end);
            break;
        }

        // Neighbours at the same height become one segment.
        for (var j = _skyline.Count - 1; j > 0; j--)
        {
            if (_skyline[j - 1].Y == _skyline[j].Y)
            {
                _skyline[j - 1] = (_skyline[j - 1].X, _skyline[j - 1].Y, _skyline[j - 1].Width + _skyline[j].Width);
                _skyline.RemoveAt(j);
            }
        }
    }
}
