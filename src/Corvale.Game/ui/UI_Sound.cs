/*
 * Maps four UI callbacks to one configured trigger and plays the configured sound when they match.
 * Click, press, enable and disable all end in Play, which passes the sound type to the static
 * Player delegate. That delegate is shared by all instances, and the action registered with
 * ResettableState puts the default back.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Ui;

/// <summary>Plays a button sound when its trigger happens on its object.</summary>
public sealed class UI_Sound : Behaviour, IUiClickHandler, IUiPressHandler, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Sound>("UI_Sound")
            .Enum("trigger", c => c.trigger, (c, v) => c.trigger = v)
            .Enum("soundType", c => c.soundType, (c, v) => c.soundType = v);

    public enum Trigger
    {
        OnClick = 0,
        OnPress = 1,
        OnRelease = 2,
        OnEnable = 3,
        OnDisable = 4,
    }

    public Trigger trigger = Trigger.OnClick;
    public EUISoundType soundType = EUISoundType.common;

    /// <summary>Where the sound goes; the audio manager unless a test puts something else here.</summary>
    static UI_Sound() => ResettableState.Register(static () => Player = DefaultPlayer);

    public static Action<EUISoundType> Player { get; set; } = DefaultPlayer;

    public void Play() => Player(soundType);

    /// <summary>
    /// The audio manager is looked up when a sound plays, not when this method is assigned to
    /// Player.
    /// </summary>
    private static void DefaultPlayer(EUISoundType type) => AudioManager.Instance.OnPlayUIButtonSound(type);

    public void OnClick()
    {
        if (trigger == Trigger.OnClick)
        {
            Play();
        }
    }

    public void OnPress(bool pressed)
    {
        // One callback serves two triggers: true is compared with OnPress, false with OnRelease.
        if (trigger == (pressed ? Trigger.OnPress : Trigger.OnRelease))
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        if (trigger == Trigger.OnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        if (trigger == Trigger.OnDisable)
        {
            Play();
        }
    }
}
