using System.Collections;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// What the two profile windows share: the turnable preview of the player's character, made when the window shows
/// and given back when it hides, and the info panel that collapses beside it (forward plays collapse, backward
/// expands; the panel counts as collapsed until the first tab is chosen).
/// </summary>
public sealed class ProfileStage
{
    /// <summary>The preview is filmed upright, three wide to four high, as the profile's picture shows it.</summary>
    public const int PreviewWidth = 540, PreviewHeight = 720;

    private bool isShow;

    public UIPlayer? Model { get; private set; }

    public bool IsShow => isShow;

    /// <summary>Hides the texture, asks for the preview, and shows the texture again the frame after it came.</summary>
    public IEnumerator LoadModel(Behaviour owner, UICharacterTextureCtrl? characterCtrl, SexType sex, List<uint> clothes, Dictionary<byte, byte>? face, List<uint>? defaults)
    {
        if (Model is not null)
        {
            yield break;
        }

        characterCtrl?.SceneObject.SetActive(false);
        AppInterface.UIModule.PlayerManager.ShowUIPlayer(sex, clothes, preview =>
        {
            Model = preview;
            preview.CreateRoleCamera(PreviewWidth, PreviewHeight);
            if (characterCtrl is not null)
            {
                characterCtrl.TargetPlayer = preview;
            }
        }, face, defaults);
        while (Model is null && !owner.IsDestroyed)
        {
            yield return null;
        }

        yield return null;
        if (!owner.IsDestroyed)
        {
            characterCtrl?.SceneObject.SetActive(true);
        }
    }

    public void Release(UICharacterTextureCtrl? characterCtrl)
    {
        if (Model is { } preview)
        {
            AppInterface.UIModule.PlayerManager.DestroyUIPlayer(preview.Number);
            Model = null;
        }

        if (characterCtrl is not null)
        {
            characterCtrl.TargetPlayer = null;
        }
    }

    /// <summary>A tab chosen: a collapsed panel opens first.</summary>
    public void Expand(TweenPosition? info, TweenPosition? character)
    {
        if (!isShow)
        {
            info?.PlayReverse();
            character?.PlayReverse();
            isShow = true;
        }
    }

    /// <summary>The shrink button: collapses (every tab shown unselected) or expands the panel.</summary>
    public void Toggle(TweenPosition? info, TweenPosition? character, UI_TagManager? tags)
    {
        if (isShow)
        {
            info?.PlayForward();
            character?.PlayForward();
            tags?.SetAllUnSelected();
        }
        else
        {
            info?.PlayReverse();
            character?.PlayReverse();
        }

        isShow = !isShow;
    }
}
