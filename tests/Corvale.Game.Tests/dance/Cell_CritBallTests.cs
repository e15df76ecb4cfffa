using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Dance;

namespace Corvale.Game.Tests.Dance;

/// <summary>A crit ball drops onto its point, bounces once and rests; sent back, it flies to its target and switches off.</summary>
public sealed class Cell_CritBallTests : AppTestScope
{
    private static Cell_CritBall Ball(int seed)
    {
        var ball = new SceneObject("ball").AddComponent<Cell_CritBall>();
        ball.Random = new Random(seed);
        ball.TrailingEffect = new SceneObject("trail");
        return ball;
    }

    private static int Run(Cell_CritBall ball, BallMoveType until, int most = 1000)
    {
        var steps = 0;
        while (ball.moveType != until && steps < most)
        {
            ball.Step(Cell_CritBall.FixedStep);
            steps++;
        }

        return steps;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_dropped_ball_lands_on_its_point_in_its_time_then_bounces_once_and_rests(int seed)
    {
        var ball = Ball(seed);
        var from = new Vector3(-2, 3, 1);
        var onto = new Vector3(1, 0, 0.5f);
        ball.Appear(TweenCurve.Linear(), from, onto);
        Assert.Equal(from, ball.Transform.Position);

        // The arc reaches the point raised by the ball's radius after about its drop time.
        var fell = Run(ball, BallMoveType.Rebound) * Cell_CritBall.FixedStep;
        Assert.InRange(fell, ball.time - 0.06f, ball.time + 0.06f);
        var landed = ball.Transform.Position;
        Assert.InRange(Vector3.Distance(landed, onto + new Vector3(0, ball.ballRadius, 0)), 0, 0.25f);

        // One bounce up from where it landed, by the bounce height and a drawn spread, and then it rests.
        var bounced = Run(ball, BallMoveType.Stop) * Cell_CritBall.FixedStep;
        Assert.InRange(bounced, 0.5f - 0.03f, 0.5f + 0.03f);
        var up = ball.Transform.Position - landed;
        Assert.Equal(0f, up.X);
        Assert.InRange(up.Y, ball.bounceVal - 0.1f, ball.bounceVal + 0.4f);
        Assert.False(ball.TrailingEffect!.ActiveSelf);
    }

    [Theory]
    [InlineData(-3f, 3)]
    [InlineData(3f, 11)]
    public void A_ball_sent_back_flies_round_its_target_arrives_switches_off_and_says_so_once(float startX, int seed)
    {
        var ball = Ball(seed);
        var target = new SceneObject("score").Transform;
        target.Position = new Vector3(0, 2, 0);
        ball.Appear(TweenCurve.Linear(), new Vector3(startX, 1, 1), new Vector3(startX, 0, 1));
        Run(ball, BallMoveType.Stop);
        var arrived = 0;
        ball.Flyback(target, () => arrived++);
        Assert.True(ball.TrailingEffect!.ActiveSelf);
        Assert.InRange(ball.MoveTime, 1.2f, 2f);

        // The curve swings out on the side away from where the ball came from, and in front of or behind the target
        // away from the ball's side.
        var first = ball.leftPoint.X < ball.rightPoint.X ? ball.leftPoint : ball.rightPoint;
        Assert.Equal(startX > 0, ball.leftPoint.X < 0);
        Assert.True(ball.centerPoint.Z < target.Position.Z);
        Assert.InRange(Math.Abs(first.X), 3f, 5f);

        var steps = Run(ball, BallMoveType.Stop);
        Assert.InRange(steps * Cell_CritBall.FixedStep, ball.MoveTime, ball.MoveTime + 0.05f);
        Assert.Equal(target.Position, ball.Transform.Position);
        Assert.False(ball.SceneObject.ActiveSelf);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void The_fly_back_curve_starts_at_its_first_point_ends_at_its_last_and_blends_between()
    {
        Vector3[] points = [new(0, 0, 0), new(4, 0, 0), new(4, 4, 0), new(0, 4, 0), new(0, 0, 0)];
        Assert.Equal(points[0], Cell_CritBall.Bezier(points, 0));
        Assert.Equal(points[4], Cell_CritBall.Bezier(points, 1));

        // Halfway: the binomial weights 1, 4, 6, 4, 1 over 16.
        var half = Cell_CritBall.Bezier(points, 0.5f);
        Assert.Equal(new Vector3(40f / 16, 40f / 16, 0), half);
    }
}
