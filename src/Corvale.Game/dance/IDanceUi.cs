using Corvale.Game.Client;

namespace Corvale.Game.Dance;

/// <summary>The windows a dance opens and closes, and the way back to the room or the capital.</summary>
public interface IDanceUi
{
    void ShowLoading(int rate, bool autoClose);

    /// <summary>The final loading state with a text (several dancers wait for each other).</summary>
    void ShowLoadingText(int rate, string text);

    void CloseLoading();

    void ShowTip(string text);

    void CloseAllWindows();

    /// <summary>The song-info panel with its count-down; <paramref name="onDone"/> runs when it is over.</summary>
    void OpenInfoPanel(MusicData music, Action onDone);

    void OpenHud(DanceBase dance);

    void CloseHud();

    /// <summary>The VOS play field; <paramref name="ready"/> runs once it is shown (null when there is none).</summary>
    void OpenVosWindow(Action<IVOSWindow?> ready);

    void CloseVosWindow();

    /// <summary>The Track play field; <paramref name="ready"/> runs once it is shown (null when there is none).</summary>
    void OpenTrackWindow(Action<ITrackWindow?> ready) => ready(null);

    void CloseTrackWindow()
    {
    }

    /// <summary>The arrow-key window; <paramref name="ready"/> runs once it is shown (null when there is none).</summary>
    void OpenQuellanWindow(Action<IQuellanDrumDown?> ready);

    void CloseQuellanWindow();

    void OpenResults(ClientDanceResult? result, bool trainCamp);

    /// <summary>Back to the wait room, or the capital after a training-camp dance.</summary>
    void Leave(bool trainCamp);
}
