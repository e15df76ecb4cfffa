/*
 * Ties component classes to the names that a layout uses for them and for their fields. Register
 * goes class by class: it opens a binder under a string name, then chains one entry per field,
 * each made of a key, a getter and a setter. Ref entries stand for links to scene objects or
 * components, Float entries for plain numbers. The two message boxes share their entries through
 * Box. Nothing is kept here; the result lives in the registry passed in.
 */
namespace Corvale.Game;

/// <summary>The game components that layouts may name, with their fields.</summary>
public static class GameLayoutTypes
{
    /// <summary>
    /// Keys are plain strings beside the lambdas, so renaming a member in code leaves its key as it
    /// was. Change a key together with the layouts that use it.
    /// </summary>
    public static void Register(LayoutRegistry r)
    {
        // The binder comes back typed to the concrete class and Box takes that class as its T, so
        // each box keeps its own name while both get the same twelve links.
        Box(r.Register<UI_MessageBoxWnd>("UI_MessageBoxWnd"));
        Box(r.Register<UI_SystemMessageBox>("UI_SystemMessageBox"));
        r.Register<UI_Message_TipsWnd>("UI_Message_TipsWnd")
            .Ref<SceneObject>("m_BG", c => c.m_BG, (c, v) => c.m_BG = v)
            .Ref<UiLabel>("m_Conent", c => c.m_Conent, (c, v) => c.m_Conent = v)
            .Ref<SceneObject>("m_BuyRoot", c => c.m_BuyRoot, (c, v) => c.m_BuyRoot = v)
            .Ref<SceneObject>("levelUpObj", c => c.levelUpObj, (c, v) => c.levelUpObj = v)
            .Float("m_ShowDuration", c => c.m_ShowDuration, (c, v) => c.m_ShowDuration = v);
        r.Register<UI_MsgWaitWnd>("UI_MsgWaitWnd")
            .Ref<SceneObject>("m_ObjRoot", c => c.m_ObjRoot, (c, v) => c.m_ObjRoot = v)
            .Ref<SceneObject>("m_EmptyMask", c => c.m_EmptyMask, (c, v) => c.m_EmptyMask = v)
            .Ref<SceneObject>("m_BoxEmpty", c => c.m_BoxEmpty, (c, v) => c.m_BoxEmpty = v);
        r.Register<UI_ProgressBar>("UI_ProgressBar")
            .Ref<UiProgressBar>("m_Slider", c => c.m_Slider, (c, v) => c.m_Slider = v)
            .Float("m_Speed", c => c.m_Speed, (c, v) => c.m_Speed = v);
        // m_Bar links to the UI_ProgressBar component registered just above, which in turn holds a
        // UiProgressBar in its m_Slider.
        r.Register<UI_LoadingWnd>("UI_LoadingWnd")
            .Ref<SceneObject>("m_Root", c => c.m_Root, (c, v) => c.m_Root = v)
            .Ref<UI_ProgressBar>("m_Bar", c => c.m_Bar, (c, v) => c.m_Bar = v)
            .Ref<UiTexture>("m_TxBG", c => c.m_TxBG, (c, v) => c.m_TxBG = v)
            .Ref<UiLabel>("m_lblTips", c => c.m_lblTips, (c, v) => c.m_lblTips = v);
        r.Register<UI_BeforeLoginWnd>("UI_BeforeLoginWnd")
            .Ref<UiTexture>("m_background", c => c.m_background, (c, v) => c.m_background = v);
        // Here m_slider, with a small s, is the UiProgressBar itself, not the UI_ProgressBar
        // component that UI_LoadingWnd links to.
        r.Register<UI_DownloadBundleWnd>("UI_DownloadBundleWnd")
            .Ref<UiProgressBar>("m_slider", c => c.m_slider, (c, v) => c.m_slider = v)
            .Ref<UiLabel>("m_labelProgress", c => c.m_labelProgress, (c, v) => c.m_labelProgress = v)
            .Ref<UiLabel>("m_tip", c => c.m_tip, (c, v) => c.m_tip = v)
            .Ref<SceneObject>("m_msgObj", c => c.m_msgObj, (c, v) => c.m_msgObj = v)
            .Ref<UiLabel>("m_content", c => c.m_content, (c, v) => c.m_content = v)
            .Ref<SceneObject>("m_btnOk", c => c.m_btnOk, (c, v) => c.m_btnOk = v)
            .Ref<SceneObject>("m_btnCancel", c => c.m_btnCancel, (c, v) => c.m_btnCancel = v)
            .Ref<SceneObject>("m_btnRepairClient", c => c.m_btnRepairClient, (c, v) => c.m_btnRepairClient = v);
        // A class apart from UI_SystemMessageBox despite the near-identical name: it lists four
        // links of its own and does not go through Box.
        r.Register<UI_SystemMessageBoxWnd>("UI_SystemMessageBoxWnd")
            .Ref<UiLabel>("m_lblTitle", c => c.m_lblTitle, (c, v) => c.m_lblTitle = v)
            .Ref<UiLabel>("m_lblContent", c => c.m_lblContent, (c, v) => c.m_lblContent = v)
            .Ref<SceneObject>("m_btnClose", c => c.m_btnClose, (c, v) => c.m_btnClose = v)
            .Ref<SceneObject>("m_btnConfirm", c => c.m_btnConfirm, (c, v) => c.m_btnConfirm = v);
        r.Register<UI_SupportWnd>("UI_SupportWnd")
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<SceneObject>("btnWhatsApp", c => c.btnWhatsApp, (c, v) => c.btnWhatsApp = v)
            .Ref<SceneObject>("btnEmail", c => c.btnEmail, (c, v) => c.btnEmail = v)
            .Ref<SceneObject>("btnCopyWhatsApp", c => c.btnCopyWhatsApp, (c, v) => c.btnCopyWhatsApp = v)
            .Ref<SceneObject>("btnCopyEmailApp", c => c.btnCopyEmailApp, (c, v) => c.btnCopyEmailApp = v)
            .Ref<UiLabel>("lblWhatsApp", c => c.lblWhatsApp, (c, v) => c.lblWhatsApp = v)
            .Ref<UiLabel>("lblEmailAddress", c => c.lblEmailAddress, (c, v) => c.lblEmailAddress = v);
    }

    /// <summary>
    /// The constraint lets the lambdas reach the members of MessageBoxOverlay while the binder
    /// stays typed to T. A link added here reaches both message boxes; one meant for a single box
    /// belongs on that box's binder in Register.
    /// </summary>
    private static void Box<T>(LayoutBinder<T> b) where T : MessageBoxOverlay => b
        .Ref<SceneObject>("m_Root", c => c.m_Root, (c, v) => c.m_Root = v)
        .Ref<SceneObject>("m_OnlyOKRoot", c => c.m_OnlyOKRoot, (c, v) => c.m_OnlyOKRoot = v)
        .Ref<SceneObject>("m_OKAndCancelRoot", c => c.m_OKAndCancelRoot, (c, v) => c.m_OKAndCancelRoot = v)
        .Ref<SceneObject>("m_BtnOnlyOK", c => c.m_BtnOnlyOK, (c, v) => c.m_BtnOnlyOK = v)
        .Ref<SceneObject>("m_BtnOK", c => c.m_BtnOK, (c, v) => c.m_BtnOK = v)
        .Ref<SceneObject>("m_BtnCancel", c => c.m_BtnCancel, (c, v) => c.m_BtnCancel = v)
        .Ref<SceneObject>("m_Close", c => c.m_Close, (c, v) => c.m_Close = v)
        .Ref<UiLabel>("m_Tip", c => c.m_Tip, (c, v) => c.m_Tip = v)
        .Ref<UiLabel>("m_Content", c => c.m_Content, (c, v) => c.m_Content = v)
        .Ref<SceneObject>("ScrollTip", c => c.ScrollTip, (c, v) => c.ScrollTip = v)
        .Ref<UiLabel>("ScrollTipContent", c => c.ScrollTipContent, (c, v) => c.ScrollTipContent = v)
        .Ref<SceneObject>("m_Currency", c => c.m_Currency, (c, v) => c.m_Currency = v);
}
