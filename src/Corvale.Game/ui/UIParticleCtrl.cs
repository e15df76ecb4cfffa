namespace Corvale.Game.Ui;

/// <summary>
/// Plays an effect for a while: <see cref="Play"/> switches the effect's object off and on again (so it starts
/// over) and hides it once the time is up, then tells <see cref="finishCallback"/>.
/// </summary>
public sealed class UIParticleCtrl : Behaviour
{
    private SceneObject? mObj;
    public bool isPlay;
    public float endTime;
    public Action<UIParticleCtrl>? finishCallback;

    private SceneObject Obj => mObj ??= SceneObject;

    public void Play(float duration)
    {
        isPlay = true;
        if (Obj.ActiveSelf)
        {
            Obj.SetActive(false);
        }

        Obj.SetActive(true);
        endTime = (float)GameTime.Time + duration;
    }

    public void HideImmediate()
    {
        isPlay = false;
        Obj.SetActive(false);
    }

    protected override void Update()
    {
        if (!isPlay || GameTime.Time < endTime)
        {
            return;
        }

        isPlay = false;
        Obj.SetActive(false);
        finishCallback?.Invoke(this);
    }
}
