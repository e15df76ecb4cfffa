namespace Corvale.Game.Ui;

/// <summary>Replays every toolkit tweener on its object and below it from the start.</summary>
public sealed partial class TweenerGroup : Behaviour, ILayoutBound
{
    private UiTweener[]? group;

    public void PlayTweener()
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }

        group ??= [.. SceneObject.GetComponentsInChildren<UiTweener>(true)];
        foreach (var t in group)
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
    }
}
