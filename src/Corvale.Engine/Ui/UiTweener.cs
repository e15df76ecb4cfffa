using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

public enum TweenStyle
{
    Once,
    Loop,
    PingPong,
}

public enum TweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>
/// Base of the tweeners: moves a factor from 0 to 1 (or back when played in reverse) over
/// <see cref="Duration"/> seconds after <see cref="Delay"/>, shapes it with the method and curve, and
/// hands the result to <see cref="OnUpdate"/>. A Once tween finishes when the factor passes its end: it
/// disables itself and calls its finish handlers and message.
/// </summary>
public abstract class UiTweener : Behaviour
{
    private float _factor;
    private float _amountPerDelta = 1f;
    private float _duration = 1f;
    private float _delayLeft;
    private bool _started;
    private List<UiCallback> _finishedCallbacks = [];

    public float Duration
    {
        get => _duration;
        set
        {
            _duration = value;
            _amountPerDelta = MathF.Sign(_amountPerDelta) * (value > 0 ? 1f / value : 1000f);
        }
    }

    public float Delay { get; set; }

    public TweenStyle Style { get; set; }

    public TweenMethod Method { get; set; }

    /// <summary>Shapes the factor; null is a straight line.</summary>
    public TweenCurve? Curve { get; set; }

    /// <summary>Run on unscaled time, so a paused game still animates its UI.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Tweens of one group on an object play together (see <see cref="PlayGroup"/>).</summary>
    public int TweenGroup { get; set; }

    /// <summary>Where the tween stands, 0..1; setting it applies that point at once.</summary>
    public float Factor
    {
        get => _factor;
        set
        {
            _factor = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            Sample(_factor, false);
        }
    }

    /// <summary>True while playing towards 1.</summary>
    public bool IsForward => _amountPerDelta >= 0;

    /// <summary>Called at the finish; one handler, set by its user.</summary>
    public Action<UiTweener>? FinishedHandler { get; set; }

    public event Action<UiTweener>? Finished;

    /// <summary>Designer callbacks (from a layout) run at the finish.</summary>
    public List<UiCallback> FinishedCallbacks => _finishedCallbacks;

    /// <summary>Object whose message handlers get <see cref="FinishedMessage"/> at the finish.</summary>
    public SceneObject? EventReceiver { get; set; }

    /// <summary>Message sent to <see cref="EventReceiver"/>; it is read at the finish, so clearing it cancels the call.</summary>
    public string? FinishedMessage { get; set; }

    protected internal override void Update()
    {
        var time = (Loop ?? Frame.EngineLoop.Current).Time;
        var dt = IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        if (!_started)
        {
            _started = true;
            _delayLeft = Delay;
        }

        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0;
        }

        Advance(dt);
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds.</summary>
    private void Advance(float dt)
    {
        _factor += _duration <= 0 ? MathF.Sign(_amountPerDelta) * 2f : _amountPerDelta * dt;
        switch (Style)
        {
            case TweenStyle.Loop when _factor > 1 || _factor < 0:
                _factor -= MathF.Floor(_factor);
                break;
            case TweenStyle.PingPong when _factor > 1 || _factor < 0:
                Reflect();
                break;
        }

        if (Style == TweenStyle.Once && (_duration <= 0 || _factor > 1 || _factor < 0))
        {
            _factor = Math.Clamp(_factor, 0, 1);
            Sample(_factor, true);
            Enabled = false;
            RaiseFinished();
            return;
        }

        Sample(_factor, false);
    }

    private void Reflect()
    {
        var forward = _factor > 1;
        var p = (forward ? _factor : -_factor) % 2f;
        var reversed = forward ? p > 1 : p <= 1;
        _factor = p > 1 ? 2 - p : p;
        if (reversed)
        {
            _amountPerDelta = -_amountPerDelta;
        }
    }

    /// <summary>Applies the tween at factor <paramref name="factor"/>.</summary>
    public void Sample(float factor, bool isFinished)
    {
        var v = Math.Clamp(factor, 0, 1);
        v = Method switch
        {
            TweenMethod.EaseIn => 1f - MathF.Sin(0.5f * MathF.PI * (1f - v)),
            TweenMethod.EaseOut => MathF.Sin(0.5f * MathF.PI * v),
            TweenMethod.EaseInOut => v - MathF.Sin(v * 2f * MathF.PI) / (2f * MathF.PI),
            _ => v,
        };
        if (Curve is not null)
        {
            v = Curve.Evaluate(v);
        }

        OnUpdate(v, isFinished);
    }

    /// <summary>Writes the tweened value for the shaped factor <paramref name="value"/>.</summary>
    protected abstract void OnUpdate(float value, bool isFinished);

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    /// <summary>Plays towards 1 (forward) or towards 0 from where the tween stands.</summary>
    public void Play(bool forward)
    {
        _amountPerDelta = MathF.Abs(_amountPerDelta) * (forward ? 1 : -1);
        if (Style == TweenStyle.Once && ((forward && _factor >= 1) || (!forward && _factor <= 0)))
        {
            // Played again from its end: start over from the other end.
            _factor = forward ? 0 : 1;
        }

        _started = false;
        Enabled = true;
    }

    /// <summary>Puts the tween at the start of its direction (0 forward, 1 reversed) and applies that value.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _amountPerDelta < 0 ? 1 : 0;
        Sample(_factor, false);
    }

    /// <summary>Jumps to the end of the current direction and finishes.</summary>
    public void Finish()
    {
        _factor = _amountPerDelta < 0 ? 0 : 1;
        Sample(_factor, true);
        Enabled = false;
        RaiseFinished();
    }

    /// <summary>The current value becomes the start of the tween.</summary>
    public abstract void SetStartToCurrentValue();

    /// <summary>Gets or adds a tweener of type <typeparamref name="T"/> and restarts it forward from 0.</summary>
    public static T Begin<T>(SceneObject obj, float duration) where T : UiTweener, new()
    {
        var tween = obj.GetComponent<T>();
        if (tween is null || tween.TweenGroup != 0)
        {
            tween = obj.AddComponent<T>();
        }

        tween._started = false;
        tween.Duration = duration;
        tween._factor = 0;
        tween._amountPerDelta = MathF.Abs(tween._amountPerDelta);
        tween.Style = TweenStyle.Once;
        tween.Curve = null;
        tween.Method = TweenMethod.Linear;
        tween.EventReceiver = null;
        tween.FinishedMessage = null;
        tween.SetStartToCurrentValue();
        tween.Enabled = true;
        return tween;
    }

    /// <summary>Applies the end at once when a tween begun with no duration should not run.</summary>
    protected static T FinishIfInstant<T>(T tween) where T : UiTweener
    {
        if (tween._duration <= 0)
        {
            tween.Sample(1, true);
            tween.Enabled = false;
        }

        return tween;
    }

    /// <summary>Plays every tweener of <paramref name="group"/> on <paramref name="obj"/> and below it.</summary>
    public static void PlayGroup(SceneObject obj, int group, bool forward, bool resetFirst = false)
    {
        foreach (var t in obj.GetComponentsInChildren<UiTweener>(true))
        {
            if (t.TweenGroup != group)
            {
                continue;
            }

            t.Play(forward);
            if (resetFirst)
            {
                t.ResetToBeginning();
            }
        }
    }

    private void RaiseFinished()
    {
        Invoke(FinishedHandler);
        Invoke(Finished);
        for (var i = 0; i < _finishedCallbacks.Count; i++)
        {
            _finishedCallbacks[i].Invoke(SceneObject);
        }

        if (EventReceiver is { IsDestroyed: false } receiver && !string.IsNullOrEmpty(FinishedMessage))
        {
            var message = FinishedMessage;
            foreach (var c in receiver.Components)
            {
                if (c is IUiMessageHandler h && !c.IsDestroyed)
                {
                    try
                    {
                        h.OnMessage(message);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"Message '{message}' on '{receiver.Name}' threw: {e}");
                    }
                }
            }
        }
    }

    private void Invoke(Action<UiTweener>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"Tween finish handler on '{SceneObject.Name}' threw: {e}");
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _finishedCallbacks = [.. _finishedCallbacks];
        Finished = null;
    }
}
