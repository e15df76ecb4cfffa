/*
 * Checks the static helpers of Mathematics against values worked out by hand: curves, easing,
 * fractions, tag stripping and pivot changes. The tests share nothing with one another, and most
 * are plain calls with an expected result. The pivot test also builds a sprite and compares its
 * world rectangle before and after.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Tests.Ui;

public sealed class MathematicsTests : AppTestScope
{
    [Fact]
    public void Bezier_points()
    {
        // The end point is the second argument and the control point the last. At 0.5 the weights
        // are 1/4, 1/2 and 1/4, so x is 2/4 + 1/2 = 1.
        Assert.Equal(new Vector3(1, 1, 2), Mathematics.QuadraticBezier3(Vector3.Zero, new Vector3(2, 0, 4), new Vector3(1, 2, 2), 0.5f));
        Assert.Equal(new Vector2(1, 1), Mathematics.QuadraticBezier2(Vector2.Zero, new Vector2(2, 0), new Vector2(1, 2), 0.5f));
        // Both control points follow the end point: y is 3/8 of 4 twice, which makes 3.
        Assert.Equal(new Vector2(2, 3), Mathematics.CubicBezier2(Vector2.Zero, new Vector2(4, 0), new Vector2(0, 4), new Vector2(4, 4), 0.5f));
        Assert.Equal(new Vector3(4, 0, 0), Mathematics.CubicBezier3(Vector3.Zero, new Vector3(4, 0, 0), Vector3.One, Vector3.One, 1));
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f, 7.5f, 8.75f)]
    [InlineData(0f, 10f, 1f, 10f, 10f, 10f)]
    public void Easing(float start, float end, float v, float linear, float outQuad, float outCubic)
    {
        Assert.Equal(linear, Mathematics.LerpFloat(start, end, v), 4);
        // Half-way in, the quadratic has covered 1 - 0.5² = 0.75 of the range and the cubic 1 -
        // 0.5³ = 0.875.
        Assert.Equal(outQuad, Mathematics.EaseOutQuad(start, end, v), 4);
        Assert.Equal(outCubic, Mathematics.EaseOutCubic(start, end, v), 4);
        Assert.Equal(end, Mathematics.EaseInQuart(start, end, 1), 4);
        Assert.Equal(end, Mathematics.EaseOutQuart(start, end, 1), 4);
    }

    [Theory]
    [InlineData(2.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(3f, 0f)]
    public void Frac_is_the_part_above_the_floor(float v, float expected) => Assert.Equal(expected, Mathematics.Frac(v), 5);

    /// <summary>
    /// Square-bracket tags stay, a &gt; inside quotes does not end a tag, and a lone &lt; is
    /// ordinary text.
    /// </summary>
    [Theory]
    [InlineData("plain [b]bold[/b]", "plain [b]bold[/b]")]
    [InlineData("a<color=\"x>y\">b</color>c", "abc")]
    [InlineData("<i>x</i><br/>", "x")]
    [InlineData("1 < 2", "1 < 2")]
    public void ExtractTags_removes_markup_tags_only(string input, string expected) => Assert.Equal(expected, Mathematics.ExtractTags(input));

    [Fact]
    public void ChangePivot_keeps_the_rectangle_in_place()
    {
        var obj = new SceneObject("r");
        var w = obj.AddComponent<UiSprite>();
        w.Width = 200;
        w.Height = 100;
        var before = w.WorldRect;
        Mathematics.ChangePivot(w, new Vector2(0, 1));
        // The pivot went from the centre to the top left, so the position moves by half of 200 and
        // half of 100.
        Assert.Equal(new Vector3(-100, 50, 0), obj.Transform.LocalPosition);
        Assert.Equal(before, w.WorldRect);
    }
}
