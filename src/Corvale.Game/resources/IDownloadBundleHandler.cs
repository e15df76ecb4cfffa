namespace Corvale.Game.Resources;

/// <summary>The patch window's owner: told when resources are current or the player cancelled.</summary>
public interface IDownloadBundleHandler
{
    void OnFinished();

    void OnCancel();
}
