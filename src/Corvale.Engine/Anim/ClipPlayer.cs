using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Anim;

/// <summary>
/// The per-object clip player: clips are added under names; playing one stops the others, a cross-fade blends the
/// new one in while the rest fade out. Playing starts a state from its current time; stopping rewinds it. Every
/// frame it advances the playing states by the frame's time and their speeds, then writes the pose: bone tracks
/// into the bones below its object found by name (the poses of the playing states blended by weight; allocating
/// nothing once the clips are bound), property curves into the nodes they name (each playing state mixed in by its
/// weight). A clip that plays once stops when it passes either end, leaving its last pose; one that clamps holds it.
/// A playing clip that does not key a bone (or one of its position, rotation and scale) holds it at its rest pose,
/// the pose it had before any clip moved it: its weight blends the bone towards that pose, so an idle that keys only
/// the upper body brings the legs of a walk back to rest.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    /// <summary>The fade a cross-fade of 0 seconds is given.</summary>
    public const float DefaultFade = 0.3f;

    private readonly List<AnimationState> _states = [];
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);
    private Dictionary<string, Transform>? _bones;
    private readonly List<Transform> _slotTargets = [];
    private readonly Dictionary<Transform, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    private Vector3[] _pos = [];
    private Vector4[] _rot = [];
    private Vector3[] _scale = [];
    private float[] _wPos = [];
    private float[] _wRot = [];
    private float[] _wScale = [];
    private Vector3[] _restPos = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restScale = [];

    // Whether a playing clip keyed the slot's position, rotation or scale at the last sample.
    private bool[] _keyedPos = [];
    private bool[] _keyedRot = [];
    private bool[] _keyedScale = [];

    /// <summary>Animate even when no camera sees the character (the only mode this player has; kept for callers).</summary>
    public bool AlwaysAnimate { get; set; } = true;

    public int ClipCount => _states.Count;

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The state of <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => _byName.GetValueOrDefault(name);

    public bool HasClip(string name) => _byName.ContainsKey(name);

    /// <summary>The clip under <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => _byName.GetValueOrDefault(name)?.Clip;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/>; a name already present keeps its clip and state.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.TryGetValue(name, out var existing))
        {
            return existing;
        }

        var state = new AnimationState(name, clip);
        _states.Add(state);
        _byName.Add(name, state);
        Bind(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        if (_byName.Remove(name, out var state))
        {
            _states.Remove(state);
        }
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.Enabled;

    public bool IsAnyPlaying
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

    /// <summary>
    /// Plays <paramref name="name"/> alone at full weight from the state's current time (a stopped state is at its
    /// start), stopping every other state, and writes the pose at once.
    /// </summary>
    public AnimationState? Play(string name)
    {
        if (!_byName.TryGetValue(name, out var target))
        {
            return null;
        }

        foreach (var s in _states)
        {
            if (s != target)
            {
                StopState(s);
            }
        }

        target.Enabled = true;
        target.Weight = 1;
        target.TargetWeight = 1;
        target.FadeRate = 0;
        Sample();
        return target;
    }

    /// <summary>
    /// Fades <paramref name="name"/> in over <paramref name="fade"/> seconds and every other playing state out; a
    /// fade of 0 or less plays it at once. A state that was not playing starts from its current time (its start
    /// unless it was set); one still playing keeps its time.
    /// </summary>
    public AnimationState? CrossFade(string name, float fade = DefaultFade)
    {
        if (!_byName.TryGetValue(name, out var target))
        {
            return null;
        }

        if (fade <= 0)
        {
            return Play(name);
        }

        var rate = 1f / fade;
        foreach (var s in _states)
        {
            if (s == target || !s.Enabled)
            {
                continue;
            }

            s.TargetWeight = 0;
            s.FadeRate = rate;
        }

        if (!target.Enabled)
        {
            target.Enabled = true;
            target.Weight = 0;
        }

        target.TargetWeight = 1;
        target.FadeRate = rate;
        return target;
    }

    public void Stop(string name)
    {
        if (_byName.TryGetValue(name, out var s))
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

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0;
        s.TargetWeight = 0;
        s.FadeRate = 0;
        s.Time = 0;
    }

    /// <summary>Looks the bones up again (after bones were added or removed below the object).</summary>
    public void Rebind()
    {
        _bones = null;
        foreach (var s in _states)
        {
            Bind(s);
        }
    }

    protected internal override void Update() => Tick(Loop?.Time.DeltaTime ?? 0);

    /// <summary>Advances every playing state by <paramref name="deltaSeconds"/> and writes the pose.</summary>
    public void Tick(float deltaSeconds)
    {
        foreach (var s in _states)
        {
            if (!s.Enabled)
            {
                continue;
            }

            s.Time += deltaSeconds * s.Speed;
            if (s.FadeRate > 0)
            {
                var step = s.FadeRate * deltaSeconds;
                s.Weight = s.Weight < s.TargetWeight
                    ? MathF.Min(s.TargetWeight, s.Weight + step)
                    : MathF.Max(s.TargetWeight, s.Weight - step);
                if (s.Weight == s.TargetWeight)
                {
                    s.FadeRate = 0;
                    if (s.TargetWeight <= 0)
                    {
                        StopState(s);
                        continue;
                    }
                }
            }

            if (s.WrapMode == WrapMode.Once && (s.Time > s.Length || s.Time < 0))
            {
                // Past either end: the clip's last pose stays, written once more alone at full weight.
                s.Time = Math.Clamp(s.Time, 0, s.Length);
                WriteAlone(s);
                StopState(s);
            }
        }

        Sample();
    }

    /// <summary>Writes the blended pose of the playing states at their current times, without advancing them.</summary>
    public void Sample()
    {
        var slots = _slotTargets.Count;
        Array.Clear(_wPos, 0, slots);
        Array.Clear(_wRot, 0, slots);
        Array.Clear(_wScale, 0, slots);
        Array.Clear(_pos, 0, slots);
        Array.Clear(_rot, 0, slots);
        Array.Clear(_scale, 0, slots);

        var total = 0f;
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Weight <= 0)
            {
                continue;
            }

            var time = s.SampleTime;
            var w = s.Weight;
            total += w;
            var tracks = s.Clip.Tracks;
            for (var i = 0; i < s.Slots.Length; i++)
            {
                var slot = s.Slots[i];
                if (slot < 0)
                {
                    continue;
                }

                var track = tracks[i];
                if (track.HasPosition)
                {
                    _pos[slot] += track.SamplePosition(time) * w;
                    _wPos[slot] += w;
                }

                if (track.HasRotation)
                {
                    var q = track.SampleRotation(time);
                    var v = new Vector4(q.X, q.Y, q.Z, q.W);
                    // Keep every rotation on the same side of the sphere as the first, so the sum does not cancel.
                    if (_wRot[slot] > 0 && Vector4.Dot(_rot[slot], v) < 0)
                    {
                        v = -v;
                    }

                    _rot[slot] += v * w;
                    _wRot[slot] += w;
                }

                if (track.HasScale)
                {
                    _scale[slot] += track.SampleScale(time) * w;
                    _wScale[slot] += w;
                }
            }
        }

        // Nothing playing moves nothing: the bones keep their pose.
        if (total <= 0)
        {
            return;
        }

        for (var slot = 0; slot < slots; slot++)
        {
            var bone = _slotTargets[slot];
            if (bone.IsDestroyed)
            {
                continue;
            }

            // The weight of the playing clips that do not key a channel goes to its rest pose. A channel keyed by
            // none is set to rest once, when the last clip keying it has gone, and is left alone after that.
            if (Blend(_pos[slot], _wPos[slot], total, ref _restPos[slot], ref _keyedPos[slot], bone.LocalPosition) is { } position)
            {
                bone.LocalPosition = position;
            }

            if (_wRot[slot] > 0)
            {
                if (!_keyedRot[slot])
                {
                    (_restRot[slot], _keyedRot[slot]) = (bone.LocalRotation, true);
                }

                var rest = Math.Max(0, total - _wRot[slot]);
                var q = _restRot[slot];
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                if (Vector4.Dot(_rot[slot], v) < 0)
                {
                    v = -v;
                }

                var r = Vector4.Normalize(_rot[slot] + (v * rest));
                bone.LocalRotation = new Quaternion(r.X, r.Y, r.Z, r.W);
            }
            else if (_keyedRot[slot])
            {
                (bone.LocalRotation, _keyedRot[slot]) = (_restRot[slot], false);
            }

            if (Blend(_scale[slot], _wScale[slot], total, ref _restScale[slot], ref _keyedScale[slot], bone.LocalScale) is { } scale)
            {
                bone.LocalScale = scale;
            }
        }

        foreach (var s in _states)
        {
            if (s.Enabled && s.Weight > 0 && s.Clip.Curves.Count > 0)
            {
                WriteCurves(s, s.Weight);
            }
        }
    }

    /// <summary>Writes one state's pose at full weight, whatever else plays.</summary>
    private void WriteAlone(AnimationState s)
    {
        var time = s.SampleTime;
        var tracks = s.Clip.Tracks;
        for (var i = 0; i < s.Slots.Length; i++)
        {
            var slot = s.Slots[i];
            if (slot < 0 || _slotTargets[slot].IsDestroyed)
            {
                continue;
            }

            var track = tracks[i];
            var bone = _slotTargets[slot];
            if (track.HasPosition)
            {
                bone.LocalPosition = track.SamplePosition(time);
            }

            if (track.HasRotation)
            {
                bone.LocalRotation = track.SampleRotation(time);
            }

            if (track.HasScale)
            {
                bone.LocalScale = track.SampleScale(time);
            }
        }

        WriteCurves(s, 1);
    }

    private void WriteCurves(AnimationState s, float weight)
    {
        var time = s.SampleTime;
        foreach (var c in s.Clip.Curves)
        {
            var node = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
            if (node is not null)
            {
                Write(node, c.Property, c.Curve.Evaluate(time), weight);
            }
        }
    }

    private static void Write(Transform node, ClipProperty property, float value, float weight)
    {
        static float Mix(float old, float v, float w) => w >= 1 ? v : old + (v - old) * w;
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
    /// A position or scale channel: the weighted sum of the clips keying it with its rest pose for the weight of the
    /// others (the rest is taken when a clip first keys it), the rest once no clip keys it, or null to leave it.
    /// </summary>
    private static Vector3? Blend(Vector3 sum, float weight, float total, ref Vector3 rest, ref bool keyed, Vector3 now)
    {
        if (weight > 0)
        {
            if (!keyed)
            {
                (rest, keyed) = (now, true);
            }

            var restWeight = Math.Max(0, total - weight);
            return (sum + (rest * restWeight)) / (weight + restWeight);
        }

        if (!keyed)
        {
            return null;
        }

        keyed = false;
        return rest;
    }

    private void Bind(AnimationState state)
    {
        _bones ??= CollectBones();
        var tracks = state.Clip.Tracks;
        state.Slots = new int[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            state.Slots[i] = _bones.TryGetValue(tracks[i].BoneName, out var bone) ? SlotOf(bone) : -1;
        }
    }

    private int SlotOf(Transform bone)
    {
        if (_slotOf.TryGetValue(bone, out var slot))
        {
            return slot;
        }

        slot = _slotTargets.Count;
        _slotTargets.Add(bone);
        _slotOf.Add(bone, slot);
        if (slot >= _pos.Length)
        {
            var size = Math.Max(16, _pos.Length * 2);
            Array.Resize(ref _pos, size);
            Array.Resize(ref _rot, size);
            Array.Resize(ref _scale, size);
            Array.Resize(ref _wPos, size);
            Array.Resize(ref _wRot, size);
            Array.Resize(ref _wScale, size);
            Array.Resize(ref _restPos, size);
            Array.Resize(ref _restRot, size);
            Array.Resize(ref _restScale, size);
            Array.Resize(ref _keyedPos, size);
            Array.Resize(ref _keyedRot, size);
            Array.Resize(ref _keyedScale, size);
        }

        (_keyedPos[slot], _keyedRot[slot], _keyedScale[slot]) = (false, false, false);

        return slot;
    }

    private Dictionary<string, Transform> CollectBones()
    {
        _slotTargets.Clear();
        _slotOf.Clear();
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var stack = new Stack<Transform>();
        stack.Push(Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            bones.TryAdd(t.SceneObject.Name, t);
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }

        return bones;
    }
}
