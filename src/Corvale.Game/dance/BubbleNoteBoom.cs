namespace Corvale.Game.Dance;

/// <summary>
/// A hit burst's life: switched on, its tweens play from their start, and once it has shown for <see cref="life"/>
/// seconds it hands itself back to the pool.
/// </summary>
public sealed class BubbleNoteBoom : Behaviour
{
    public BubbleNoteUIPool.eBoomEffectType Type;
    public float life = 0.5f;
    public float startTime;
    public bool isNotify;
    public Action<BubbleNoteUIPool.eBoomEffectType, SceneObject>? finishCallback;

    private readonly List<Corvale.Engine.Ui.UiTweener> tweens = [];

    protected override void OnEnable()
    {
        startTime = (float)GameTime.Time;
        isNotify = false;

        // Its tweens play again from their start.
        SceneObject.GetComponentsInChildren(tweens, true);
        foreach (var tween in tweens)
        {
            tween.ResetToBeginning();
            tween.PlayForward();
        }

        tweens.Clear();
    }

    protected override void Update()
    {
        if (!isNotify && GameTime.Time - startTime > life)
        {
            isNotify = true;
            finishCallback?.Invoke(Type, SceneObject);
        }
    }
}
