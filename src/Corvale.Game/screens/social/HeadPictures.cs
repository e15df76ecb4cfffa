using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// A player's head frame and head photo in two texture widgets: the frame is the item icon named for the frame id
/// (the default frame for 0 or an unknown id), the photo shows only for a photo id other than 0. The pictures are
/// the holder's: released when it shows another player, hides or goes. A copied cell gets its own: shared with
/// the template's other copies, the row's empty cell hiding would drop the shown player's photo.
/// </summary>
public sealed class HeadPictures : IFreshOnCopy
{
    public const string FrameFolder = "ItemIcon/";
    public const string PhotoFolder = "HeadIcon/";

    private ImageAssetItem? frame;
    private ImageAssetItem? photo;

    public object FreshCopy() => new HeadPictures();

    public void Show(UiTexture? frameTexture, UiTexture? photoTexture, uint headFrame, byte headPhoto)
    {
        Release(frameTexture, photoTexture);
        frame = UIImages.Load(frameTexture, FrameFolder, Utility.GetHeadFrameName(headFrame));
        if (headPhoto != 0)
        {
            photo = UIImages.Load(photoTexture, PhotoFolder, Config_t_head_icon.Instance?.GetIconName(headPhoto) ?? "");
        }
    }

    /// <summary>Just the frame again (the photo stays).</summary>
    public void ShowFrame(UiTexture? frameTexture, uint headFrame)
    {
        UIImages.Release(ref frame, frameTexture);
        frame = UIImages.Load(frameTexture, FrameFolder, Utility.GetHeadFrameName(headFrame));
    }

    /// <summary>Just the photo again (the frame stays); photo 0 leaves the widget empty.</summary>
    public void ShowPhoto(UiTexture? photoTexture, byte headPhoto)
    {
        UIImages.Release(ref photo, photoTexture);
        if (headPhoto != 0)
        {
            photo = UIImages.Load(photoTexture, PhotoFolder, Config_t_head_icon.Instance?.GetIconName(headPhoto) ?? "");
        }
    }

    public void Release(UiTexture? frameTexture, UiTexture? photoTexture)
    {
        UIImages.Release(ref frame, frameTexture);
        UIImages.Release(ref photo, photoTexture);
    }
}
