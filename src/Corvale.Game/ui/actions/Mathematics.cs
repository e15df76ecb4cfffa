/*
 * Holds stateless formulas that the tweens call with a time value and that return a number or
 * vector. The time is not clamped: 0 gives the start, 1 the end, and a value outside that range
 * extrapolates. ChangePivot is the exception, as it changes the widget it is given. The text
 * helpers work through regular expressions, one built from a caller's pattern and one fixed for
 * tags.
 */
using System.Numerics;
using System.Text.RegularExpressions;

namespace Corvale.Game.Ui.Actions;

/// <summary>Interpolation, Bezier and easing formulas of the tweens, and two text helpers.</summary>
public static partial class Mathematics
{
    /// <summary>
    /// Time 1.5 between 10 and 20 gives 25, so a caller that must stay inside the range has to
    /// clamp first.
    /// </summary>
    public static float LerpFloat(float from, float to, float t) => (to - from) * t + from;

    public static Vector3 LerpVec3(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    /// <summary>The rotation made from Euler angles interpolated axis by axis (so turns past 180° keep their way round).</summary>
    internal static Quaternion LerpEulerRotation(Vector3 from, Vector3 to, float t) =>
        Transform.FromEuler(new Vector3(LerpFloat(from.X, to.X, t), LerpFloat(from.Y, to.Y, t), LerpFloat(from.Z, to.Z, t)));

    public static Vector2 QuadraticBezier2(Vector2 start, Vector2 end, Vector2 control, float t)
    {
        var u = 1 - t;
        // The weights add up to 1; at t = 0.5 they are 0.25, 0.5 and 0.25, so the control point
        // pulls the path without normally lying on it.
        return u * u * start + 2 * u * t * control + t * t * end;
    }

    public static Vector3 QuadraticBezier3(Vector3 start, Vector3 end, Vector3 control, float t)
    {
        var u = 1 - t;
        return u * u * start + 2 * u * t * control + t * t * end;
    }

    public static Vector2 CubicBezier2(Vector2 start, Vector2 end, Vector2 control1, Vector2 control2, float t)
    {
        var u = 1 - t;
        // At t = 0.5 the weights are 0.125, 0.375, 0.375 and 0.125.
        return u * u * u * start + 3 * u * u * t * control1 + 3 * u * t * t * control2 + t * t * t * end;
    }

    public static Vector3 CubicBezier3(Vector3 start, Vector3 end, Vector3 control1, Vector3 control2, float t)
    {
        var u = 1 - t;
        return u * u * u * start + 3 * u * u * t * control1 + 3 * u * t * t * control2 + t * t * t * end;
    }

    public static float EaseInQuad(float start, float end, float value) => (end - start) * value * value + start;

    /// <summary>
    /// From 0 to 10 at 0.5 this gives 7.5, where EaseInQuad gives 2.5.
    /// </summary>
    public static float EaseOutQuad(float start, float end, float value) => start - (end - start) * value * (value - 2);

    public static float EaseInCubic(float start, float end, float value) => (end - start) * value * value * value + start;

    public static float EaseOutCubic(float start, float end, float value)
    {
        // Shifting the time to -1..0 mirrors the cubic: from 0 to 10 at 0.5, u is -0.5 and the
        // result 8.75.
        var u = value - 1;
        return (end - start) * (u * u * u + 1) + start;
    }

    public static float EaseInQuart(float start, float end, float value) => (end - start) * value * value * value * value + start;

    public static float EaseOutQuart(float start, float end, float value)
    {
        var u = value - 1;
        // The even power loses the sign of u, hence the subtraction: from 0 to 10 at 0.5 gives
        // 9.375.
        return start - (end - start) * (u * u * u * u - 1);
    }

    /// <summary>Moves the pivot of a rectangle and shifts it by the same amount, so it stays where it was.</summary>
    public static void ChangePivot(UiWidget rectTrans, Vector2 targetPivot)
    {
        // Taken before the pivot is overwritten. Going from (0, 0) to (0.5, 0.5) on a 200 by 100
        // widget shifts the position by (100, 50).
        var d = targetPivot - rectTrans.Pivot;
        rectTrans.Pivot = targetPivot;
        var p = rectTrans.Transform.LocalPosition;
        rectTrans.Transform.LocalPosition = p + new Vector3(d.X * rectTrans.Width, d.Y * rectTrans.Height, 0);
    }

    /// <summary>
    /// Floor rounds down, so -0.25 gives 0.75 and not -0.25; the floor has to fit in an int.
    /// </summary>
    public static float Frac(float value) => value - (int)MathF.Floor(value);

    /// <summary>
    /// A match that runs longer than a second throws RegexMatchTimeoutException, and an invalid
    /// pattern throws here.
    /// </summary>
    public static Regex GenerateRegex(string pattern) => new(pattern, RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

    /// <summary>The text with every markup tag ("&lt;...&gt;", quoted attributes included) removed.</summary>
    public static string ExtractTags(string originalString) => TagPattern().Replace(originalString, "");

    /// <summary>
    /// Quoted runs are consumed whole, so a closing bracket inside an attribute value does not end
    /// the tag.
    /// </summary>
    [GeneratedRegex("<(\"[^\"]*\"|'[^']*'|[^'\">])*>", RegexOptions.CultureInvariant)]
    private static partial Regex TagPattern();
}
