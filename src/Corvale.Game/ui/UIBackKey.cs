using Corvale.Engine.Input;

namespace Corvale.Game.Ui;

/// <summary>
/// The phone's back key, which is Escape on the desktop: it presses the back button of the window shown last that
/// has one (<see cref="UIPanelBase.BackButton"/>), just as a touch on that button would. While a message box is up
/// the key presses the box's own close button (a two-button box's close is its cancel) and nothing under it; while
/// the loading window, the wait mask or a system box is up nothing is pressed, as nothing under them can be touched
/// either and a system notice waits for a deliberate answer.
/// </summary>
public static class UIBackKey
{
    public const KeyCode Key = KeyCode.Escape;

    /// <summary>Once a frame: the back key pressed this frame presses a back button.</summary>
    public static void Update(InputState input)
    {
        if (input.GetKeyDown(Key))
        {
            Press();
        }
    }

    /// <summary>Presses the back button of the last shown window that has one; that window, or null when none did.</summary>
    public static UIPanelBase? Press()
    {
        if (IsModalShown())
        {
            return null;
        }

        if (SceneObject.FindObjectsOfType<UI_MessageBoxWnd>().Find(b => b.IsShowing) is { } box)
        {
            if (box.m_Close is { IsDestroyed: false, ActiveInHierarchy: true } close)
            {
                Click(close);
            }

            return null;
        }

        // The last shown window with a way back decides, even when that button is hidden now (a dance whose end
        // is reported, the creation's first step): the windows under it are not reached.
        var shown = UIManager.Instance.CurShowUIIDs;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            if (UIManager.GetUIWnd(shown[i]) is not { IsDestroyed: false } wnd || !wnd.CachedObject.ActiveInHierarchy || wnd.BackButton is not { } button)
            {
                continue;
            }

            if (button is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                Click(button);
                return wnd;
            }

            return null;
        }

        return null;
    }

    /// <summary>Sends a click to the button's handlers, as the UI system does for a touch on it.</summary>
    private static void Click(SceneObject button)
    {
        foreach (var component in button.Components.ToArray())
        {
            if (component is IUiClickHandler handler && component is not Behaviour { IsActiveAndEnabled: false })
            {
                handler.OnClick();
            }
        }
    }

    private static bool IsModalShown() =>
        SceneObject.FindObjectsOfType<UI_SystemMessageBox>().Exists(b => b.IsShowing)
        || SceneObject.FindObjectsOfType<UI_LoadingWnd>().Exists(l => l.IsShowing)
        || SceneObject.FindObjectsOfType<UI_MsgWaitWnd>().Exists(w => w.IsBlocking)
        || SceneObject.FindObjectOfType<UI_SystemMessageBoxWnd>() is not null;
}
