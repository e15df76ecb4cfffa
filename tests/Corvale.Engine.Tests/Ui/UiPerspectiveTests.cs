/*
 * Checks a one-point perspective, in which a widget's offset from the vanishing point is
 * multiplied by distance / (distance + depth). One shared camera, 1600 units from the picture
 * plane, serves the scale, projection and round-trip checks. The remaining checks use the flat
 * perspective and the field-of-view helper, and none of them needs a scene or a frame loop.
 */
using System.Numerics;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiPerspectiveTests
{
    private static readonly UiPerspective Camera = new(1600, new Vector2(0, 1100));

    /// <summary>
    /// The expected scale is 1600 / (1600 + depth), so depth -800 gives 1600 / 800 = 2. At -1600
    /// the divisor reaches zero, and from there on back the scale must be 0, not infinite or
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1600f, 0.5f)]
    [InlineData(2000f, 1600f / 3600f)]
    // Closer than the picture plane: larger.
    [InlineData(-800f, 2f)]
    // At or behind the eye: not drawn.
    [InlineData(-1600f, 0f)]
    [InlineData(-2000f, 0f)]
    public void A_widget_is_drawn_smaller_the_farther_it_is(float depth, float scale) =>
        Assert.Equal(scale, Camera.ScaleAt(depth), 5);

    [Fact]
    public void The_picture_plane_is_drawn_as_it_stands_and_the_vanishing_point_stays_put()
    {
        Assert.Equal((new Vector2(-270, -230), 1f), Camera.Project(new Vector3(-270, -230, 0)));
        Assert.Equal(new Vector2(0, 1100), Camera.Project(new Vector3(0, 1100, 5000)).Position);
    }

    [Fact]
    public void Parallel_lanes_converge_into_the_distance()
    {
        // The lanes stand 540 apart, so each gap is 540 times the scale: about 411 at depth 500.
        float Gap(float depth) => Camera.Project(new Vector3(270, -230, depth)).Position.X - Camera.Project(new Vector3(-270, -230, depth)).Position.X;
        var gaps = new[] { 0f, 500f, 1000f, 2000f, 10_000f }.Select(Gap).ToArray();
        Assert.Equal(540, gaps[0], 3);
        Assert.True(gaps.Zip(gaps[1..]).All(p => p.First > p.Second), string.Join(", ", gaps));

        // A lane's points lie on the line from where it meets the picture plane to the vanishing point.
        var near = Camera.Project(new Vector3(270, -230, 0)).Position;
        var far = Camera.Project(new Vector3(270, -230, 1700)).Position;
        var towards = Vector2.Normalize(Camera.VanishingPoint - near);
        Assert.Equal(1, Vector2.Dot(Vector2.Normalize(far - near), towards), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(700f)]
    [InlineData(2000f)]
    public void Unproject_undoes_project(float depth)
    {
        // At depth 2000 the scale is 4/9: x -90 is drawn at -40, and dividing by the same scale
        // restores it.
        var point = new Vector3(-90, 330, depth);
        var drawn = Camera.Project(point).Position;
        var back = Camera.Unproject(drawn, depth);
        Assert.Equal(point.X, back.X, 2);
        Assert.Equal(point.Y, back.Y, 2);
    }

    [Fact]
    public void Without_a_distance_everything_is_drawn_flat()
    {
        Assert.True(UiPerspective.Flat.IsFlat);
        Assert.Equal((new Vector2(100, 200), 1f), UiPerspective.Flat.Project(new Vector3(100, 200, 2000)));
        Assert.Equal(new Vector2(100, 200), UiPerspective.Flat.Unproject(new Vector2(100, 200), 2000));
    }

    /// <summary>
    /// Half the height over the tangent of half the angle: 360 / tan 45° = 360.
    /// </summary>
    [Fact]
    public void A_field_of_view_gives_the_distance_that_shows_the_height_whole() =>
        Assert.Equal(360, UiPerspective.DistanceFor(90, 720), 2);
}
