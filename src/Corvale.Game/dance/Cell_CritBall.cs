using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>
/// A crit ball's motion: dropped on a ballistic arc onto a point, it bounces up once along a rebound curve and rests;
/// sent back, it flies to a target on a degree-4 Bézier curve through points drawn around the target, its trail shown,
/// and switches itself off on arrival. The motion advances in fixed steps of <see cref="FixedStep"/> seconds, however
/// long the frames are. Nothing in the mode starts a ball yet: where balls appear and fly to is not decided.
/// </summary>
public sealed class Cell_CritBall : Behaviour
{
    /// <summary>The length of one motion step, in seconds.</summary>
    public const float FixedStep = 0.02f;

    public float time = 0.5f;
    public float g = -10f;
    public float ballRadius = 0.09f;
    public float bounceVal = 0.2f;
    public float bounceSpeed = 2f;
    public float MoveTime;
    public TweenCurve animCurve = TweenCurve.Linear();
    public SceneObject? TrailingEffect;
    public Transform? EndTrans;

    public BallMoveType moveType;
    public float dTime;
    public float factor;
    public Vector3 beginPos;
    public Vector3 endPos;
    public Vector3 endBouncePos;
    public Vector3 speed;
    public Vector3 Gravity;
    public Vector3 beginPoint;
    public Vector3 leftPoint;
    public Vector3 centerPoint;
    public Vector3 rightPoint;
    public readonly Vector3[] CtrlPos = new Vector3[5];
    public Action? onFlybackFinish;

    private float pending;

    /// <summary>Where the bounce height and the fly-back points are drawn from.</summary>
    public Random Random { get; set; } = Random.Shared;

    public void ResetData()
    {
        factor = 0;
        moveType = BallMoveType.Stop;
        dTime = 0;
    }

    /// <summary>Drops the ball from <paramref name="bPos"/> onto <paramref name="ePos"/> (world), reaching it after <see cref="time"/> seconds.</summary>
    public void Appear(TweenCurve curve, Vector3 bPos, Vector3 ePos)
    {
        TrailingEffect?.SetActive(false);
        animCurve = curve;
        beginPos = bPos;
        endPos = ePos + new Vector3(0, ballRadius, 0);
        moveType = BallMoveType.Drop;
        dTime = 0;
        SceneObject.Transform.Position = beginPos;
        speed = new Vector3((ePos.X - bPos.X) / time, ((endPos.Y - bPos.Y) / time) - (g * time / 2), (ePos.Z - bPos.Z) / time);
        Gravity = Vector3.Zero;
    }

    /// <summary>Sends the ball back to <paramref name="endTrans"/>; <paramref name="onFinished"/> runs when it has arrived.</summary>
    public void Flyback(Transform endTrans, Action? onFinished)
    {
        onFlybackFinish = onFinished;
        TrailingEffect?.SetActive(true);
        moveType = BallMoveType.Flyback;
        dTime = 0;
        beginPoint = SceneObject.Transform.Position;
        EndTrans = endTrans;
        MoveTime = Between(1.2f, 2f);
        var e = endTrans.Position;
        leftPoint = e + new Vector3(Between(-1, 1) + 4, Between(-0.7f, 3), 0);
        rightPoint = e + new Vector3(-(Between(-1, 1) + 4), Between(-0.7f, 3), 0);
        var depth = Between(-1, 1) + 4;
        centerPoint = e + new Vector3(0, 0, beginPos.Z > e.Z ? -depth : depth);
        if (beginPos.X > e.X)
        {
            (leftPoint, rightPoint) = (rightPoint, leftPoint);
        }
    }

    protected override void Update()
    {
        pending += GameTime.DeltaTime;
        while (pending >= FixedStep)
        {
            pending -= FixedStep;
            Step(FixedStep);
        }
    }

    /// <summary>One motion step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var t = SceneObject.Transform;
        switch (moveType)
        {
            case BallMoveType.Drop:
                if (t.Position.Y > endPos.Y)
                {
                    dTime += dt;
                    Gravity.Y = g * dTime;
                    t.Position += (speed * dt) + (Gravity * dt);
                }
                else
                {
                    moveType = BallMoveType.Rebound;
                    dTime = 0;
                    endPos = t.Position;
                    endBouncePos = endPos + new Vector3(0, bounceVal + Between(-0.1f, 0.4f), 0);
                }

                break;
            case BallMoveType.Rebound:
                dTime += dt;
                factor = Math.Clamp(dTime * bounceSpeed, 0, 1);
                t.Position = Vector3.Lerp(endPos, endBouncePos, animCurve.Evaluate(factor));
                if (factor >= 1)
                {
                    moveType = BallMoveType.Stop;
                }

                break;
            case BallMoveType.Flyback:
                CurveStep(dt);
                if (dTime / MoveTime > 1)
                {
                    moveType = BallMoveType.Stop;
                    SceneObject.SetActive(false);
                    onFlybackFinish?.Invoke();
                }

                break;
        }
    }

    private void CurveStep(float dt)
    {
        CtrlPos[0] = beginPoint;
        CtrlPos[1] = leftPoint;
        CtrlPos[2] = centerPoint;
        CtrlPos[3] = rightPoint;
        CtrlPos[4] = EndTrans?.Position ?? rightPoint;
        dTime += dt;
        SceneObject.Transform.Position = Bezier(CtrlPos, Math.Clamp(dTime / MoveTime, 0, 1));
    }

    /// <summary>The point at <paramref name="u"/> of the Bézier curve of the five control points (de Casteljau).</summary>
    public static Vector3 Bezier(ReadOnlySpan<Vector3> points, float u)
    {
        Span<Vector3> p = stackalloc Vector3[points.Length];
        points.CopyTo(p);
        for (var n = p.Length - 1; n > 0; n--)
        {
            for (var i = 0; i < n; i++)
            {
                p[i] = Vector3.Lerp(p[i], p[i + 1], u);
            }
        }

        return p[0];
    }

    private float Between(float lo, float hi) => lo + ((hi - lo) * (float)Random.NextDouble());
}
