/*
 * Plays named clips on one object by advancing a list of states and writing their curves into
 * transforms and widget alphas. Update hands the frame's delta to Advance, which moves times and
 * fades, ends finished clips and then calls Sample to write the pose of what still plays. Play,
 * CrossFade and Stop only change the states, except that Play also samples at once. The list order
 * is also the write order, and weights are not normalised: each state blends over whatever the
 * node holds at that moment.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Ui;

/// <summary>
/// A per-object clip player. Clips are added under names; playing one stops the others, a cross-fade blends
/// the new one in while the rest fade out. Playing starts a state from its current time; stopping rewinds it.
/// Each frame the playing states advance by their speed and the clip curves are written to the nodes they
/// name (blended by weight). A Once clip stops when it passes either end; ClampForever holds its last frame.
/// </summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly List<AnimationState> _states = [];

    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name] => Find(name);

    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                // Replacing keeps the slot, and so the blend order, but the new state starts
                // disabled at time 0. A state object fetched earlier under this name is no longer
                // advanced.
                _states[i] = new AnimationState(name, clip);
                return;
            }
        }

        _states.Add(new AnimationState(name, clip));
    }

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    /// <summary>
    /// An unknown name returns false before anything is stopped, so the clips already playing carry
    /// on.
    /// </summary>
    public bool Play(string name)
    {
        if (Find(name) is not { } state)
        {
            return false;
        }

        foreach (var s in _states)
        {
            // The requested state is left out because StopState rewinds: a time set beforehand
            // survives, and playing a clip that already runs does not restart it.
            if (s != state)
            {
                StopState(s);
            }
        }

        state.Enabled = true;
        state.Weight = 1;
        // Ends any fade in progress; otherwise Advance would keep moving the weight away from 1.
        state.FadeSpeed = 0;
        // Writes the pose now, so the object does not show its old pose until the next Advance.
        Sample();
        return true;
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s)
        {
            StopState(s);
        }
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            StopState(s);
        }
    }

    public bool IsPlaying(string name) => Find(name) is { Enabled: true };

    /// <summary>Fades <paramref name="name"/> in over <paramref name="fadeLength"/> seconds and the others out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (Find(name) is not { } state)
        {
            return false;
        }

        // A zero or negative length has no usable rate (1 / 0), so it becomes a hard switch
        // through Play.
        if (fadeLength <= 0)
        {
            return Play(name);
        }

        // Weight change per second: a fadeLength of 0.5 gives 2, so a 0.1 second step moves a
        // weight by 0.2.
        var rate = 1f / fadeLength;
        foreach (var s in _states)
        {
            if (s == state || !s.Enabled)
            {
                continue;
            }

            s.FadeTarget = 0;
            s.FadeSpeed = rate;
        }

        // Only a stopped state starts from weight 0. One that is already playing, even one fading
        // out, keeps its weight and climbs from there, so reversing a fade does not jump.
        if (!state.Enabled)
        {
            state.Weight = 0;
            state.Enabled = true;
        }

        state.FadeTarget = 1;
        state.FadeSpeed = rate;
        return true;
    }

    protected internal override void Update() => Advance(GameTime.DeltaTime);

    /// <summary>Moves every playing state on by <paramref name="dt"/> seconds and writes the curves.</summary>
    public void Advance(float dt)
    {
        foreach (var s in _states)
        {
            if (!s.Enabled)
            {
                continue;
            }

            // A negative speed runs the clip backwards, which is why the Once check below also
            // tests for times under 0.
            s.Time += s.Speed * dt;
            if (s.FadeSpeed > 0)
            {
                var step = s.FadeSpeed * dt;
                // Steps towards the target from either side without passing it, so the weight
                // lands exactly on FadeTarget and the equality test below is reliable.
                s.Weight = s.Weight < s.FadeTarget ? Math.Min(s.FadeTarget, s.Weight + step) : Math.Max(s.FadeTarget, s.Weight - step);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeSpeed = 0;
                    // A finished fade-out stops and rewinds the state; a finished fade-in just
                    // plays on at weight 1.
                    if (s.FadeTarget == 0)
                    {
                        StopState(s);
                        continue;
                    }
                }
            }

            if (s.Clip.WrapMode == ClipWrapMode.Once && (s.Time > s.Clip.Length || s.Time < 0))
            {
                // With length 1, time 0.95 and a step of 0.1, the time reaches 1.05, is clamped to
                // 1 and the end pose is written at full weight. This must come before StopState,
                // which resets the time to 0 and keeps Sample from writing this state again.
                s.Time = Math.Clamp(s.Time, 0, s.Clip.Length);
                SampleState(s, 1);
                StopState(s);
            }
        }

        Sample();
    }

    /// <summary>Writes the pose of the playing states now, without moving time.</summary>
    public void Sample()
    {
        foreach (var s in _states)
        {
            if (s.Enabled && s.Weight > 0)
            {
                SampleState(s, s.Weight);
            }
        }
    }

    private void SampleState(AnimationState s, float weight)
    {
        var t = s.SampleTime();
        foreach (var c in s.Clip.Curves)
        {
            // The path is looked up on each sample, so children may be added, renamed or removed
            // while a clip plays; a curve whose node is missing is skipped.
            var node = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
            if (node is null)
            {
                continue;
            }

            var v = c.Curve.Evaluate(t);
            Write(node, c.Property, v, weight);
        }
    }

    private static void Write(Transform node, ClipProperty property, float value, float weight)
    {
        // Blends from the node's present value, not from a stored rest pose: old 10, value 20 and
        // weight 0.25 give 12.5, and the next sample starts from 12.5. A weight of 1 returns the
        // curve value exactly.
        static float Mix(float old, float v, float w) => w >= 1 ? v : old + (v - old) * w;
        // Read afresh for each curve, so separate X, Y and Z curves on one node add up instead of
        // undoing each other.
        var p = node.LocalPosition;
        var sc = node.LocalScale;
        switch (property)
        {
            case ClipProperty.PositionX: node.LocalPosition = p with { X = Mix(p.X, value, weight) }; break;
            case ClipProperty.PositionY: node.LocalPosition = p with { Y = Mix(p.Y, value, weight) }; break;
            case ClipProperty.PositionZ: node.LocalPosition = p with { Z = Mix(p.Z, value, weight) }; break;
            case ClipProperty.ScaleX: node.LocalScale = sc with { X = Mix(sc.X, value, weight) }; break;
            case ClipProperty.ScaleY: node.LocalScale = sc with { Y = Mix(sc.Y, value, weight) }; break;
            case ClipProperty.ScaleZ: node.LocalScale = sc with { Z = Mix(sc.Z, value, weight) }; break;
            case ClipProperty.RotationZ:
                var e = node.LocalEulerAngles;
                node.LocalEulerAngles = e with { Z = Mix(e.Z, value, weight) };
                break;
            case ClipProperty.Alpha:
                if (node.SceneObject.GetComponent<UiWidget>() is { } w)
                {
                    w.Alpha = Mix(w.Alpha, value, weight);
                }

                break;
        }
    }

    /// <summary>
    /// Nodes are not touched, so they stay in the last pose written. FadeTarget may stay stale
    /// because Advance ignores it while FadeSpeed is 0.
    /// </summary>
    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0;
        s.FadeSpeed = 0;
        s.Time = 0;
    }

    /// <summary>
    /// Names match exactly by case, and AddClip keeps them unique, so the first hit is the only
    /// one.
    /// </summary>
    private AnimationState? Find(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}
