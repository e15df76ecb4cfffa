using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The dance's windows in the game: the loading overlay, the song-info panel, the HUD, the VOS play field, the
/// arrow-key window and the results; a training-camp dance adds its grade bar and has its own results. Leaving goes back through
/// <see cref="LeaveTo"/> (the room and capital scenes plug in there).
/// </summary>
public sealed class DanceWindows : IDanceUi
{
    /// <summary>Where a finished dance goes (true: the capital after a training-camp dance); nothing by default.</summary>
    public Action<bool>? LeaveTo { get; set; }

    public void ShowLoading(int rate, bool autoClose) => UIMessageMgr.ShowLoadingWnd(rate, autoClose);

    public void ShowLoadingText(int rate, string text) =>
        Kernel.AppInterface.EventModule?.FireNow(this, ShowLoadingEventArgs.Create(true, rate, false, text));

    public void CloseLoading() => UIMessageMgr.HideLoadingWnd();

    public void ShowTip(string text) => UIMessageMgr.ShowMessageTips(text);

    public void CloseAllWindows() => UIManager.CleanAllWnd();

    public void OpenInfoPanel(MusicData music, Action onDone)
    {
        var dance = Kernel.AppInterface.DanceModule?.Dance;
        UI_DanceInfoPanel.Create(new UIDanceInfoParam(music, dance?.MusicID ?? 0, dance?.ModeType ?? Kernel.DanceModeType.VOS,
            dance?.DanceDiffLevel ?? Kernel.DanceDifficultyLevel.Easy, onDone));
    }

    public void OpenHud(DanceBase dance)
    {
        UI_Dance.Create(dance);
        if (dance.DanceParam.isTrainCampDance)
        {
            UI_Dance_TrainCamp.Create(dance.musicData);
        }
    }

    public void CloseHud() => UIManager.HideUIWnd(UIFlag.ui_dance);

    public void OpenVosWindow(Action<IVOSWindow?> ready) => UI_DanceVOS.Create(ready);

    public void CloseVosWindow() => UIManager.HideUIWnd(UIFlag.ui_dance_vos);

    public void OpenTrackWindow(Action<ITrackWindow?> ready) => UI_DanceTrack.Create(ready);

    public void CloseTrackWindow() => UIManager.HideUIWnd(UIFlag.ui_dance_track);

    public void OpenQuellanWindow(Action<IQuellanDrumDown?> ready) => UI_DanceQuellan.Create(ready);

    public void CloseQuellanWindow() => UIManager.HideUIWnd(UIFlag.ui_dance_quellan);

    public void OpenResults(ClientDanceResult? result, bool trainCamp)
    {
        if (!trainCamp)
        {
            UI_DanceResult.Create(result);
            return;
        }

        UI_DanceResult_TranCamp.Create(result);
        UIManager.HideUIWnd(UIFlag.ui_dance_traincamp);
    }

    public void Leave(bool trainCamp)
    {
        UIManager.HideUIWnd(UIFlag.ui_dance_result);
        UIManager.HideUIWnd(UIFlag.ui_dance_result_traincamp);
        UIManager.HideUIWnd(UIFlag.ui_dance_traincamp);
        LeaveTo?.Invoke(trainCamp);
    }
}
