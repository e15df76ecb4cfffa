/*
 * Drives UIBackKey with a simulated Escape press and reads what the windows and boxes wrote to the
 * shared TestWindows.Log. Open puts a window with a back button under one without, and Escape
 * sends a single key press through. The tests then vary what lies on top, to show who takes the
 * key: a window, a message box, or nothing at all.
 */
using Corvale.Engine.Input;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Tests.Ui;

/// <summary>Escape, the phone's back key on the desktop, presses the back button of the last window shown that has one.</summary>
public sealed class UIBackKeyTests : UiTestScope
{
    /// <summary>
    /// Clearing the log at the end drops the lines written while opening, so the tests can compare
    /// the whole log with just the effects of the key.
    /// </summary>
    private void Open()
    {
        WriteUiBundle("ui_help", ("ui_help", WindowLayout("ui_help", "TestBackWnd", 10)));
        WriteUiBundle("ui_bag", ("ui_bag", WindowLayout("ui_bag", "TestBagWnd", 20)));
        UIManager.ShowUISync(UIFlag.ui_help, null);
        UIManager.ShowUISync(UIFlag.ui_bag, null);
        TestWindows.Log.Clear();
    }

    private void Escape()
    {
        // The key is released again before the frame runs, so a second call counts as a new press
        // and not as a held key.
        Loop.Input.PressKey(KeyCode.Escape);
        UIBackKey.Update(Loop.Input);
        Loop.Input.ReleaseKey(KeyCode.Escape);
        Frame(0.05f);
    }

    [Fact]
    public void Escape_presses_the_back_button_of_the_last_window_that_has_one()
    {
        Open();

        Escape();

        // The window shown last has no way back of its own: the help window under it takes the key.
        Assert.Equal(["back ui_help"], TestWindows.Log);
    }

    /// <summary>
    /// The log must stay empty in each case. The help window has the only back button, so hiding it
    /// leaves the key nothing to press.
    /// </summary>
    [Theory]
    [InlineData("hidden button")]
    [InlineData("message box")]
    [InlineData("system box")]
    [InlineData("wait mask")]
    public void Escape_presses_nothing_behind_a_box_or_a_mask_nor_a_hidden_back_button(string what)
    {
        Open();
        switch (what)
        {
            case "hidden button":
                ((TestBackWnd)UIManager.GetUIWnd(UIFlag.ui_help)!).back!.SetActive(false);
                break;
            case "message box":
                LoadOverlay("ui_message_box");
                // With null callbacks the box itself can log nothing; an entry could only come
                // from the help window behind it.
                UIMessageMgr.ShowMessageBoxOKCancel("leave?", null, null);
                break;
            case "system box":
                LoadOverlay("ui_system_message_box");
                // Both answers would log, so the empty log also proves that Escape does not answer
                // a system box, unlike a plain message box.
                UIMessageMgr.ShowSystemMessageBoxOKCancel("reconnect?", () => TestWindows.Log.Add("system ok"), () => TestWindows.Log.Add("system cancel"));
                break;
            default:
                LoadOverlay("ui_message_wait");
                UIMessageMgr.ShowMsgWait(true, false);
                UIMessageMgr.ShowMsgEmptyMask(true);
                break;
        }

        // Drain comes first so that the box or mask is in place when the key arrives.
        Drain();
        Escape();
        Assert.Empty(TestWindows.Log);
    }

    /// <summary>
    /// Escape picks cancel where the box offers it and falls back to ok where OK is the only
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(MsgBoxType.OKAndCancel, "cancel")]
    [InlineData(MsgBoxType.OK, "ok")]
    public void Escape_answers_a_message_box_as_its_close_button_does_and_only_the_next_one_reaches_the_window(MsgBoxType kind, string answer)
    {
        Open();
        var box = LoadOverlay("ui_message_box").GetComponent<UI_MessageBoxWnd>()!;
        UIMessageMgr.ShowMessageBox(kind, "leave?", () => TestWindows.Log.Add("ok"), () => TestWindows.Log.Add("cancel"));
        Drain();
        Assert.True(box.IsShowing);

        Escape();
        Assert.False(box.IsShowing);
        Assert.Equal([answer], TestWindows.Log);

        // The box took the first press and closed, so this one gets through to the help window.
        Escape();
        Assert.Equal([answer, "back ui_help"], TestWindows.Log);
    }
}
