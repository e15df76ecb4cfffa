namespace Corvale.Engine.Ui;

/// <summary>One key of a <see cref="TweenCurve"/>: time, value and the slopes on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A keyframed curve evaluated with cubic Hermite segments. Before the first key and after the last the
/// curve holds the end values.
/// </summary>
public sealed class TweenCurve
{
    private readonly CurveKey[] _keys;

    public TweenCurve(params CurveKey[] keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static TweenCurve Linear() => new(new CurveKey(0, 0, 0, 1), new CurveKey(1, 1, 1, 0));

    public IReadOnlyList<CurveKey> Keys => _keys;

    public float Evaluate(float t)
    {
        if (_keys.Length == 0)
        {
            return t;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        var last = _keys[^1];
        if (t >= last.Time)
        {
            return last.Value;
        }

        var i = 1;
        while (_keys[i].Time < t)
        {
            i++;
        }

        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0)
        {
            return b.Value;
        }

        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
