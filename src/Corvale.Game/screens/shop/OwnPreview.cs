using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The player's own character beside the bag's and the exchange's lists: asked for in the worn clothes, handed over
/// at once while its model loads, and dressed by the try-on state's results.
/// </summary>
public static class OwnPreview
{
    /// <summary>
    /// The routine that makes it: the view hides, the preview is asked for, kept and bound to the view when handed
    /// over, and the view shows again on the next frame (unless the window went meanwhile).
    /// </summary>
    public static IEnumerator Show(Behaviour owner, UICharacterTextureCtrl? view, RoleInfoData role, List<uint> clothes, Action<UIPlayer> keep)
    {
        view?.SceneObject.SetActive(false);
        UIPlayer? made = null;
        UIPlayerManager.CuurUIPlayerManager.ShowUIPlayer(role.RoleSex, clothes, preview =>
        {
            made = preview;
            keep(preview);
            preview.CreateRoleCamera(UI_BagWnd.PreviewWidth, UI_BagWnd.PreviewHeight);
            if (view is not null)
            {
                view.TargetPlayer = preview;
            }
        }, new Dictionary<byte, byte>(role.RoleFaceData), [.. role.RoleClothData]);
        while (made is null && !owner.IsDestroyed)
        {
            yield return null;
        }

        if (!owner.IsDestroyed)
        {
            view?.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Asks the preview manager for a character of <paramref name="sex"/>; when it comes it gets a camera of
    /// <paramref name="width"/> by <paramref name="height"/> and is kept, unless the window went meanwhile: then it is taken out at once.
    /// </summary>
    public static void Request(Behaviour owner, SexType sex, List<uint> clothes, Dictionary<byte, byte>? faces, List<uint>? worn, int width, int height, Action<UIPlayer> keep)
    {
        UIPlayerManager.CuurUIPlayerManager.ShowUIPlayer(sex, clothes, preview =>
        {
            if (owner.IsDestroyed)
            {
                UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
                return;
            }

            // The camera first: a view given the preview shows the picture its camera films.
            preview.CreateRoleCamera(width, height);
            keep(preview);
        }, faces, worn);
    }

    /// <summary>A preview routine's end: it waits for the preview, then one frame more, and shows the view again unless the window went.</summary>
    public static IEnumerator RevealWhenMade(Behaviour owner, Func<bool> made, UICharacterTextureCtrl? view)
    {
        while (!made() && !owner.IsDestroyed)
        {
            yield return null;
        }

        yield return null;
        if (!owner.IsDestroyed)
        {
            view?.SceneObject.SetActive(true);
        }
    }

    /// <summary>Tries a garment on: the preview puts it on or takes its part off as the try-on state decides.</summary>
    public static TryClothType TryOn(FittingClothsLogic state, UIPlayer? preview, ClientItemData item)
    {
        var result = state.TryOnCloth(item);
        if (result == TryClothType.TryOn)
        {
            preview?.PutOnOneCostumes(item.ItemID);
        }
        else if (result == TryClothType.TryOff)
        {
            preview?.PutOffOneCostumes(item.ItemID);
        }

        return result;
    }

    /// <summary>Takes the preview out of the preview manager and off its view.</summary>
    public static void Destroy(ref UIPlayer? preview, UICharacterTextureCtrl? view)
    {
        if (preview is not null)
        {
            UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
            preview = null;
        }

        if (view is not null)
        {
            view.TargetPlayer = null;
        }
    }
}
