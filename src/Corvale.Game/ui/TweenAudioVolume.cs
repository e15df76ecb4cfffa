/*
 * Blends a linked audio source's volume between two levels, using the factor handed to OnUpdate by
 * the tweener base. The source comes from the layout link or from Begin, and the component
 * disables itself once that source is missing or destroyed.
 */
namespace Corvale.Game.Ui;

/// <summary>Fades an audio source's volume; switches itself off when it has no source.</summary>
public sealed partial class TweenAudioVolume : UiTweener, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        UiLayoutTypes.Tween(r.Register<TweenAudioVolume>("TweenAudioVolume"))
            .Float("from", c => c.from, (c, v) => c.from = v)
            .Float("to", c => c.to, (c, v) => c.to = v);

    public float from = 1;
    public float to = 1;
    [Link] public AudioSource? audioSource { get; private set; }

    public float value
    {
        // Reads 0 without a source, so SetStartToCurrentValue would then make the fade start from
        // silence.
        get => audioSource?.volume ?? 0;
        set
        {
            if (audioSource is not null)
            {
                audioSource.volume = value;
            }
        }
    }

    protected override void Start()
    {
        if (audioSource is null || audioSource.IsDestroyed)
        {
            Enabled = false;
            return;
        }

        base.Start();
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Start's check is not enough, as the source can be destroyed in the middle of a fade.
        if (audioSource is null || audioSource.IsDestroyed)
        {
            Enabled = false;
            return;
        }

        // From 1 to 0.2 at factor 0.25 gives 0.75 + 0.05 = 0.8.
        value = (1 - factor) * from + factor * to;
    }

    public override void SetStartToCurrentValue() => from = value;

    public static TweenAudioVolume Begin(AudioSource source, float duration, float targetVolume)
    {
        var t = Begin<TweenAudioVolume>(source.SceneObject, duration);
        t.audioSource = source;
        t.from = source.volume;
        t.to = targetVolume;
        return FinishIfInstant(t);
    }
}
