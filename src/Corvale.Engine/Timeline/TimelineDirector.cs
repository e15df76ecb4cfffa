using Corvale.Engine.Anim;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Timeline;

/// <summary>
/// Plays a timeline on a clock it is given: it never advances on its own, its owner calls <see cref="Evaluate"/>
/// with the time (the dance's music clock). Everything it drives follows from that time alone, so a clock that jumps
/// is sought at once: camera tracks give their brain the shot of the moment (blending in from the shot before it),
/// activation tracks show their object inside a clip and hide it outside, animation tracks hold a clip of a clip
/// player at its local time, and control tracks play another director inside each clip at the clip's time scale.
/// The director works on its own copy of the timeline, so tracks added or clips moved change no shared asset.
/// </summary>
public sealed class TimelineDirector : Behaviour
{
    private readonly List<Binding> bindings = [];
    private readonly List<Child> children = [];

    public TimelineData Timeline { get; private set; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>The time of the last evaluation.</summary>
    public double Time { get; private set; }

    /// <summary>Takes a copy of <paramref name="timeline"/> to play; bindings made for the one before are dropped.</summary>
    public void Load(TimelineData timeline)
    {
        Stop();
        Unbind();
        Timeline = timeline.Clone();
        foreach (var track in Timeline.Tracks)
        {
            bindings.Add(new Binding(track));
        }
    }

    /// <summary>A new empty track at the end; its clips are added to <see cref="TimelineTrack.Clips"/> in start order.</summary>
    public TimelineTrack AddTrack(TrackKind kind, string name)
    {
        var track = new TimelineTrack { Kind = kind, Name = name };
        Timeline.Tracks.Add(track);
        bindings.Add(new Binding(track));
        return track;
    }

    /// <summary>Shows the shots of a camera track through <paramref name="brain"/>.</summary>
    public void BindCamera(TimelineTrack track, CameraBrain brain)
    {
        var b = Find(track, TrackKind.Camera);
        if (b.Shot is { } old)
        {
            b.Brain?.Remove(old);
        }

        b.Brain = brain;
        b.Shot = brain.Add(this);
    }

    /// <summary>The virtual camera a shot of a camera track shows; null leaves the shot without one (nothing is shown during it).</summary>
    public void BindShot(TimelineTrack track, int clip, VirtualCamera? camera) => Slot(ref Find(track, TrackKind.Camera).Shots, clip) = camera;

    public void BindObject(TimelineTrack track, SceneObject target) => Find(track, TrackKind.Activation).Object = target;

    public void BindClipPlayer(TimelineTrack track, ClipPlayer player) => Find(track, TrackKind.Animation).Player = player;

    /// <summary>The director a control clip plays.</summary>
    public void BindControl(TimelineTrack track, int clip, TimelineDirector director)
    {
        if (director == this)
        {
            throw new ArgumentException("A director cannot play itself.", nameof(director));
        }

        Slot(ref Find(track, TrackKind.Control).Controls, clip) = director;
        if (!children.Exists(c => c.Director == director))
        {
            children.Add(new Child(director));
        }
    }

    /// <summary>
    /// Binds the activation and animation tracks to the objects their targets name below <paramref name="root"/>
    /// (an animation track to the clip player on that object); a target that is not there stays unbound.
    /// </summary>
    public void BindTargets(Transform root)
    {
        foreach (var b in bindings)
        {
            var target = b.Track.Target.Length == 0 ? root : root.Find(b.Track.Target);
            if (target is null)
            {
                continue;
            }

            if (b.Track.Kind == TrackKind.Activation)
            {
                b.Object = target.SceneObject;
            }
            else if (b.Track.Kind == TrackKind.Animation && target.SceneObject.GetComponent<ClipPlayer>() is { } player)
            {
                b.Player = player;
            }
        }
    }

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        foreach (var b in bindings)
        {
            if (b.Object is { } obj)
            {
                b.WasActive = obj.ActiveSelf;
            }
        }
    }

    /// <summary>Stops playing: no shot stays live, shown objects are put back as they were, clips and child directors stop.</summary>
    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        foreach (var b in bindings)
        {
            b.Shot?.IsLive = false;
            if (b.Object is { IsDestroyed: false } obj && obj.ActiveSelf != b.WasActive)
            {
                obj.SetActive(b.WasActive);
            }

            StopClip(b);
        }

        foreach (var child in children)
        {
            child.Director.Stop();
        }
    }

    /// <summary>Puts everything the timeline drives where it is at <paramref name="time"/>; nothing while stopped.</summary>
    public void Evaluate(double time)
    {
        if (!IsPlaying)
        {
            return;
        }

        Time = time;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Wanted = false;
        }

        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            switch (b.Track.Kind)
            {
                case TrackKind.Camera:
                    EvaluateCamera(b, time);
                    break;
                case TrackKind.Activation:
                    if (b.Object is { IsDestroyed: false } obj)
                    {
                        var active = b.Track.ActiveClip(time) >= 0;
                        if (obj.ActiveSelf != active)
                        {
                            obj.SetActive(active);
                        }
                    }

                    break;
                case TrackKind.Animation:
                    EvaluateClip(b, time);
                    break;
                case TrackKind.Control:
                    var at = b.Track.ActiveClip(time);
                    if (at >= 0 && at < b.Controls.Length && b.Controls[at] is { } director)
                    {
                        var clip = b.Track.Clips[at];
                        var child = ChildOf(director);
                        child.Wanted = true;
                        child.Local = (time - clip.Start) * clip.TimeScale;
                    }

                    break;
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Director.IsDestroyed)
            {
                continue;
            }

            if (child.Wanted)
            {
                child.Director.Play();
                child.Director.Evaluate(child.Local);
            }
            else
            {
                child.Director.Stop();
            }
        }
    }

    protected internal override void OnDestroy()
    {
        Stop();
        Unbind();
    }

    private static void EvaluateCamera(Binding b, double time)
    {
        if (b.Shot is not { } shot)
        {
            return;
        }

        var at = b.Track.ActiveClip(time);
        var to = at >= 0 && at < b.Shots.Length ? b.Shots[at] : null;
        shot.IsLive = to is not null;
        shot.To = to;
        shot.From = null;
        shot.Weight = 1;
        if (to is null)
        {
            return;
        }

        var clip = b.Track.Clips[at];
        var into = time - clip.Start;
        if (clip.BlendIn > 0 && into < clip.BlendIn && at > 0 && b.Shots[at - 1] is { } from)
        {
            var x = (float)(into / clip.BlendIn);
            shot.From = from;
            shot.Weight = x * x * (3 - (2 * x));
        }
    }

    private static void EvaluateClip(Binding b, double time)
    {
        if (b.Player is not { IsDestroyed: false } player)
        {
            return;
        }

        var at = b.Track.StartedClip(time);
        if (at < 0)
        {
            StopClip(b);
            return;
        }

        var clip = b.Track.Clips[at];
        if (b.PlayingClip != at)
        {
            StopClip(b);
            if (player.Play(clip.Name) is not { } started)
            {
                return;
            }

            b.PlayingClip = at;
            started.Speed = 0;
            started.WrapMode = WrapMode.ClampForever;
        }

        if (player[clip.Name] is { } state)
        {
            // Held on its last frame once the clip is over, until the next one starts.
            state.Time = (float)(clip.ClipIn + Math.Min(time - clip.Start, clip.Duration));
            player.Sample();
        }
    }

    private static void StopClip(Binding b)
    {
        if (b.PlayingClip >= 0 && b.Player is { IsDestroyed: false } player && b.PlayingClip < b.Track.Clips.Count)
        {
            player.Stop(b.Track.Clips[b.PlayingClip].Name);
        }

        b.PlayingClip = -1;
    }

    private Child ChildOf(TimelineDirector director)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Director == director)
            {
                return children[i];
            }
        }

        throw new InvalidOperationException("A bound director is missing from the children.");
    }

    private void Unbind()
    {
        foreach (var b in bindings)
        {
            if (b.Shot is { } shot)
            {
                b.Brain?.Remove(shot);
            }
        }

        bindings.Clear();
        children.Clear();
    }

    private Binding Find(TimelineTrack track, TrackKind kind)
    {
        var b = bindings.Find(x => x.Track == track) ?? throw new ArgumentException($"Track '{track.Name}' is not one of this director's.", nameof(track));
        if (track.Kind != kind)
        {
            throw new ArgumentException($"Track '{track.Name}' is a {track.Kind} track, not a {kind} track.", nameof(track));
        }

        return b;
    }

    private static ref T? Slot<T>(ref T?[] array, int index) where T : class
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= array.Length)
        {
            Array.Resize(ref array, index + 1);
        }

        return ref array[index];
    }

    private sealed class Binding(TimelineTrack track)
    {
        public TimelineTrack Track { get; } = track;

        public CameraBrain? Brain;
        public CameraShot? Shot;
        public VirtualCamera?[] Shots = [];
        public SceneObject? Object;
        public bool WasActive;
        public ClipPlayer? Player;
        public int PlayingClip = -1;
        public TimelineDirector?[] Controls = [];
    }

    private sealed class Child(TimelineDirector director)
    {
        public TimelineDirector Director { get; } = director;

        public bool Wanted;
        public double Local;
    }
}
