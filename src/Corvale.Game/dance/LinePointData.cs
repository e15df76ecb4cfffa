using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>
/// A polyline with the arc length up to each of its points (accumulated in double precision, kept as floats and
/// rebuilt whenever their count differs from the points'): the points along a Track path or camera path.
/// </summary>
public sealed class LinePointData
{
    private readonly List<float> m_distances = [];

    public List<Vector2> PointList { get; private set; } = [];

    public int PointCount => PointList.Count;

    /// <summary>The cumulative distances: entry 0 is 0, entry i the length from point 0 to point i.</summary>
    public IReadOnlyList<float> Distances
    {
        get
        {
            Measure();
            return m_distances;
        }
    }

    public float GetLength()
    {
        Measure();
        return m_distances.Count > 0 ? m_distances[^1] : 0;
    }

    /// <summary>
    /// The point at arc length <paramref name="distance"/>, between points <paramref name="index"/> and
    /// <paramref name="index"/> + 1 (clamped to the first and the last segment).
    /// </summary>
    public Vector2 GetPoint(float distance, out int index)
    {
        Measure();
        var count = PointList.Count;
        if (count == 0)
        {
            index = -1;
            return Vector2.Zero;
        }

        // The first point from 1 on whose distance is not below the one asked for, else the last.
        int i;
        if (m_distances.Count <= 1)
        {
            i = count - 1;
        }
        else
        {
            int lo = 1, hi = count - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) / 2;
                if (m_distances[mid] >= distance)
                {
                    hi = mid;
                }
                else
                {
                    lo = mid + 1;
                }
            }

            i = lo;
        }

        index = i - 1;
        if (i == 0)
        {
            return PointList[0];
        }

        var from = m_distances[i - 1];
        var span = m_distances[i] - from;
        var t = span > 0 ? Math.Clamp((distance - from) / span, 0, 1) : 0;
        return Vector2.Lerp(PointList[i - 1], PointList[i], t);
    }

    public Vector2 GetPoint01(float fraction) => GetPoint(fraction * GetLength(), out _);

    /// <summary>Resamples the line into int(length / spacing + 1) points at arc lengths 0, spacing, 2 × spacing...</summary>
    public void ResetPoint(float spacing)
    {
        var length = GetLength();
        var n = spacing > 0 ? (int)((length / spacing) + 1) : PointList.Count;
        var points = new List<Vector2>(n);
        for (var k = 0; k < n; k++)
        {
            points.Add(GetPoint(k * spacing, out _));
        }

        SetPoints(points);
    }

    public void SetPoints(List<Vector2> points)
    {
        PointList = points;
        m_distances.Clear();
        Measure();
    }

    /// <summary>
    /// Fills a drawing buffer of <paramref name="line"/>'s capacity k with the points up to
    /// <paramref name="endIndex"/>: the last k of them once there are more than k, else the first k; each moved by
    /// <paramref name="offset"/>. A buffer larger than the line is left as it is, with a log line.
    /// </summary>
    public void SetPoints(LineStrip line, int endIndex, Vector2 offset)
    {
        var k = line.Capacity;
        var count = PointList.Count;
        if (count < k)
        {
            Log.Error("LinePointData.GetPointValue Error: ref List.count > PointList.count");
            return;
        }

        var e = Math.Min(endIndex + 1, count);
        var first = k < e ? e - k : 0;
        var points = line.Points;
        for (var j = 0; j < k; j++)
        {
            points[j] = PointList[first + j] + offset;
        }

        line.PointCount = k;
    }

    private void Measure()
    {
        if (m_distances.Count == PointList.Count)
        {
            return;
        }

        m_distances.Clear();
        double total = 0;
        for (var i = 0; i < PointList.Count; i++)
        {
            if (i > 0)
            {
                total += Vector2.Distance(PointList[i - 1], PointList[i]);
            }

            m_distances.Add((float)total);
        }
    }
}
