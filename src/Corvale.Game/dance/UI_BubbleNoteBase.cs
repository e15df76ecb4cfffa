using System.Numerics;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// A Bubble note on the note layer: its bubble, the ring that closes in on it and its display number. It judges the
/// presses that reach it itself, each at the music time it happened, against its note's windows laid around the note's
/// judge time, and reports to the controller through the callback it was started with. It is driven by the
/// controller each frame (<see cref="Tick"/>) with the frame's music time, so the ring closes on the music clock.
/// </summary>
public abstract class UI_BubbleNoteBase : Behaviour
{
    private static readonly string[] Numbers = [.. Enumerable.Range(0, 100).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    public BubbleNote bubbleNote = new();

    /// <summary>The burst this widget's hits show.</summary>
    public BubbleNoteUIPool.eBoomEffectType BoomType;

    /// <summary>Marked by the controller once the widget is found ended or judged; it ignores the widget from then on.</summary>
    public bool IsInPool;

    /// <summary>Every UI widget of the tree, collected at the first depth change, and their depths then.</summary>
    public List<UiWidget> spriteArry = [];

    public List<int> initDepthArry = [];

    private bool depthsCollected;

    public Transform CachedTransform => Transform;

    public SceneObject CachedObject => SceneObject;

    /// <summary>The depth offset the widget was drawn at; the higher one of two overlapping bubbles is on top.</summary>
    public int DepthOffset { get; private set; }

    /// <summary>The music time of the latest frame.</summary>
    public float Now { get; protected set; }

    /// <summary>Whether the widget is over and may be collected.</summary>
    public virtual bool IsEnd => false;

    /// <summary>Whether the widget has judged its note (a press, a release or a drag did).</summary>
    public abstract bool IsJudged { get; set; }

    public virtual void AutoPlay()
    {
    }

    public virtual void RefreshComboModfiy(int lvl)
    {
    }

    /// <summary>Sets every part's depth to its first depth plus <paramref name="offsetDepth"/> and shows the number.</summary>
    public virtual void ResetUIDepth(int offsetDepth, int displayNumb)
    {
        if (!depthsCollected)
        {
            depthsCollected = true;
            SceneObject.GetComponentsInChildren(spriteArry, true);
            foreach (var widget in spriteArry)
            {
                initDepthArry.Add(widget.Depth);
            }
        }

        DepthOffset = offsetDepth;
        for (var i = 0; i < spriteArry.Count; i++)
        {
            spriteArry[i].Depth = offsetDepth + initDepthArry[i];
        }

        SetNoteNumb(displayNumb);
    }

    public virtual void SetNoteNumbActive(bool isActive)
    {
    }

    public virtual void SetNoteNumb(int numb)
    {
    }

    public virtual void SetSkin(UiAtlas skinAtlas)
    {
    }

    /// <summary>The frame's music time: the rings close and held notes grow on it.</summary>
    public virtual void Tick(float now) => Now = now;

    /// <summary>Which of the widget's touch targets lies under a point of the world, if any.</summary>
    public abstract bool HitTest(Vector3 world, out int target);

    /// <summary>A press (true) or a release (false) on a touch target at a music time.</summary>
    public abstract void OnPress(int target, bool pressed, float time);

    /// <summary>A drag of a pressed touch target, by a delta in note-layer units, at a music time.</summary>
    public virtual void OnDrag(int target, Vector2 delta, float time)
    {
    }

    /// <summary>The rank of <paramref name="time"/> among the note's windows; Miss when none holds it.</summary>
    protected eNoteJudgeLevel RankOf(float time) => DanceCommonDefine.Judge(bubbleNote.RangeList, time);

    /// <summary>
    /// Lays the note's windows around its judge time, clipped to the widget's start: a window that would open before
    /// the bubble appeared starts when it appears, one wholly before is empty. Returns the last window's end.
    /// </summary>
    protected float LayWindows(float start)
    {
        var perfect = bubbleNote.JudgeTime;
        foreach (var range in bubbleNote.RangeList)
        {
            range.StartTime = Math.Max(start, perfect + (range.StartBeat / 1000f));
            range.EndTime = Math.Max(start, perfect + (range.EndBeat / 1000f));
        }

        return bubbleNote.RangeList.Count > 0 ? bubbleNote.RangeList[^1].EndTime : perfect;
    }

    /// <summary>Restarts a closing ring, to be sampled on the music clock.</summary>
    protected static void RestartRing(TweenScale? ring)
    {
        if (ring is null)
        {
            return;
        }

        ring.Enabled = false;
        ring.Sample(0, false);
    }

    /// <summary>The ring's size at <paramref name="now"/>: fully open at the start, closed at the perfect moment.</summary>
    protected static void SampleRing(TweenScale? ring, float start, float perfect, float now)
    {
        if (ring is not null)
        {
            ring.Sample(perfect > start ? (now - start) / (perfect - start) : 1, false);
        }
    }

    protected static void SetNumber(UiLabel? label, int numb)
    {
        if (label is not null)
        {
            label.Text = numb is >= 0 and < 100 ? Numbers[numb] : numb.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected static void SetNumberShown(UiLabel? label, bool shown)
    {
        if (label is not null)
        {
            label.Alpha = shown ? 1 : 0;
        }
    }

    /// <summary>Whether a world point lies on a round touch target (the circle within its widget's rectangle).</summary>
    protected static bool Hits(UiWidget? target, Vector3 world)
    {
        if (target is null || !target.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var local = target.Transform.InverseTransformPoint(world);
        var centre = new Vector2((0.5f - target.Pivot.X) * target.Width, (0.5f - target.Pivot.Y) * target.Height);
        var radius = Math.Min(target.Width, target.Height) / 2f;
        return Vector2.DistanceSquared(new Vector2(local.X, local.Y), centre) <= radius * radius;
    }

    protected void FireBoom(Vector2 at) =>
        DanceEvents.Now(this, BubbleShowBoomEventArgs.Create(BoomType, at.X, at.Y));
}
