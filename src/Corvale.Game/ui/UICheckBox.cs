/*
 * Keeps one checked state and carries each change to the mark, the group, the callback and the
 * animation. Clicks and the value property end in Set, which asks the validator, unchecks the rest
 * of the group, stores the state and then plays the visuals. Boxes find each other through the
 * static list, which OnEnable and OnDisable maintain. Before Start has run, startsActive holds the
 * state, and Start then applies it through Set without a callback.
 */
namespace Corvale.Game.Ui;

/// <summary>
/// A check box: a mark shown while checked, optional animation, radio groups (checking one box of a group
/// unchecks the others), a validator that may refuse a change, and a change callback. Until its first frame
/// it only remembers its state.
/// </summary>
public sealed partial class UICheckBox : UiWidgetContainer, IUiClickHandler, ILayoutBound
{
    /// <summary>
    /// The list is static and outlives a single screen, so it is registered to be emptied with the
    /// other resettable state.
    /// </summary>
    static UICheckBox() => ResettableState.Register(static () => list.Clear());

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UICheckBox>("UICheckBox")
            .Int("group", c => c.group, (c, v) => c.group = v)
            .Int("mIndex", c => c.mIndex, (c, v) => c.mIndex = v)
            .Bool("startsActive", c => c.startsActive, (c, v) => c.startsActive = v)
            .Bool("instantTween", c => c.instantTween, (c, v) => c.instantTween = v)
            .Bool("optionCanBeNone", c => c.optionCanBeNone, (c, v) => c.optionCanBeNone = v);

    public delegate void OnChange(UICheckBox box);

    public delegate bool Validate(bool state);

    /// <summary>Every enabled check box.</summary>
    public static readonly List<UICheckBox> list = [];

    /// <summary>The secondary mouse button's touch id: a click with it does not toggle.</summary>
    private const int SecondaryButtonTouch = -2;

    public int group;
    public int mIndex;
    [Link] public UiLabel? labelChild { get; private set; }
    [Link] public UiWidget? activeSprite { get; private set; }
    [Link] public ClipPlayer? activeAnimation { get; private set; }
    [Link] public UiTweener? tween { get; private set; }
    public bool startsActive;
    public bool instantTween;
    public bool optionCanBeNone;
    public OnChange? onChange;
    public Validate? validator;
    private bool mIsActive = true;
    private bool mStarted;

    public bool value
    {
        // mIsActive starts as true whatever the layout says, so it means nothing until Start has
        // run.
        get => mStarted ? mIsActive : startsActive;
        set
        {
            if (!mStarted)
            {
                startsActive = value;
            }
            else if (group == 0 || value || optionCanBeNone)
            {
                // Reached for an ungrouped box, for checking, or where a group may be left with no
                // choice. Clicking the checked box of a radio group therefore does nothing. Set
                // has no such test, which lets a sibling be unchecked when the choice moves.
                Set(value, true);
            }
        }
    }

    public bool isColliderEnabled => GetComponent<UiCollider>() is { Enabled: true };

    public static UICheckBox? GetActiveToggle(int group)
    {
        foreach (var box in list)
        {
            // The list holds enabled boxes in the order they were enabled, and the first match
            // wins; null means the group has no checked box.
            if (box.group == group && box.value)
            {
                return box;
            }
        }

        return null;
    }

    protected override void OnEnable() => list.Add(this);

    protected override void OnDisable() => list.Remove(this);

    protected override void Start()
    {
        mStarted = true;
        // Set returns early when the state does not change, so the field is first put to the
        // opposite to make the starting state get applied. instantTween is raised for this one
        // call so the box appears in its final look, then restored.
        mIsActive = !startsActive;
        var instant = instantTween;
        instantTween = true;
        Set(startsActive, false);
        instantTween = instant;
    }

    public void OnClick()
    {
        if (Enabled && isColliderEnabled && UiSystem.Current.CurrentTouchId != SecondaryButtonTouch)
        {
            value = !value;
        }
    }

    public void Set(bool state, bool isCallback)
    {
        if (validator is not null && !validator(state))
        {
            return;
        }

        if (!mStarted)
        {
            // Before Start there is no group walk, callback or animation; both fields are written
            // so that Start picks up this state.
            mIsActive = startsActive = state;
            if (activeSprite is not null)
            {
                activeSprite.Alpha = state ? 1 : 0;
            }

            return;
        }

        if (state == mIsActive)
        {
            return;
        }

        if (group != 0 && state)
        {
            // Unchecking a box may run callbacks that add or remove boxes: walk again from the start then.
            for (int i = 0, n = list.Count; i < n;)
            {
                // The walk happens while this box still counts as unchecked. After a restart,
                // boxes already unchecked leave Set at the equal-state test, so they do not call
                // back twice.
                var other = list[i];
                if (other != this && other.group == group)
                {
                    other.Set(false, isCallback);
                }

                if (list.Count != n)
                {
                    n = list.Count;
                    i = 0;
                }
                else
                {
                    i++;
                }
            }
        }

        mIsActive = state;
        // An object that is inactive in the hierarchy takes the end look at once instead of
        // fading.
        var now = instantTween || !SceneObject.ActiveInHierarchy;
        if (activeSprite is not null)
        {
            if (now)
            {
                activeSprite.Alpha = state ? 1 : 0;
            }
            else
            {
                TweenAlpha.Begin(activeSprite.SceneObject, 0.15f, state ? 1 : 0);
            }
        }

        if (isCallback)
        {
            // mIsActive is already stored, so a handler that reads value gets the new state; the
            // clip or tween starts after the handler returns.
            onChange?.Invoke(this);
        }

        if (activeAnimation is not null)
        {
            PlayAnimation(activeAnimation, state, now);
        }
        else if (tween is not null)
        {
            PlayTweens(state, now);
        }
    }

    /// <summary>Plays the player's first clip forward (checked) or backward; at once to its end when <paramref name="now"/>.</summary>
    private static void PlayAnimation(ClipPlayer player, bool forward, bool now)
    {
        if (player.States.Count == 0)
        {
            return;
        }

        var s = player.States[0];
        // Both are read before Stop, so that a clip caught midway can go on from where it was.
        var wasPlaying = s.Enabled;
        var at = s.NormalizedTime;
        if (!player.SceneObject.ActiveSelf)
        {
            player.SceneObject.SetActive(true);
        }

        player.Stop(s.Name);
        s.Speed = forward ? 1 : -1;
        // Unchecking at 0.4 of a running clip plays back from 0.4. A clip at rest starts at 0
        // going forward and at 1 going backward.
        s.NormalizedTime = wasPlaying ? at : forward ? 0 : 1;
        if (now)
        {
            s.NormalizedTime = forward ? 1 : 0;
        }

        player.Play(s.Name);
    }

    private void PlayTweens(bool forward, bool now)
    {
        var t = tween!;
        // Group 0 plays the linked tween alone; another number also plays the tweens with that
        // number on its object and below, inactive ones included.
        if (t.TweenGroup != 0)
        {
            foreach (var each in t.SceneObject.GetComponentsInChildren<UiTweener>(true))
            {
                if (each.TweenGroup == t.TweenGroup)
                {
                    Play(each, forward, now);
                }
            }
        }
        else
        {
            Play(t, forward, now);
        }
    }

    private static void Play(UiTweener t, bool forward, bool now)
    {
        t.Play(forward);
        if (now)
        {
            // The end of the run is 1 forward and 0 backward; disabling the tween keeps it from
            // advancing further.
            t.Factor = forward ? 1 : 0;
            t.Enabled = false;
        }
    }
}
