/*
 * Runs each opening as a coroutine: ShowWndAsync raises the wait mask, PrepareUIAsync brings in
 * the template until the window has come through RegisterUI, and SwitchWndAsync hides the old
 * window and shows the new one once it reports ready. dicAssets holds templates, dicLoadUIWnd live
 * windows, curCacheUIFlag flags in preparation and curShowUIFlag flags being shown, and these must
 * stay in step. Closing a window destroys its object but keeps its template; CleanAllWnd drops
 * both. Message overlays live in two maps of their own, which that clean-up leaves alone.
 */
using System.Collections;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// Opens windows by flag, loads each window's template once and holds it until <see cref="CleanAllWnd"/>, drives the
/// windows through their lifecycle and closes them. There is no stack: a screen names the window to close when
/// it opens the next one, and going back is one more opening.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public static readonly UIFlagEnumComparer UIFlagComparer = new();
    public const string MsgPackageName = "ui_message";

    private static readonly UIFlag[] MsgFlags =
    [
        UIFlag.ui_message_loading, UIFlag.ui_message_box, UIFlag.ui_message_tips, UIFlag.ui_message_wait,
        UIFlag.ui_system_message_box, UIFlag.ui_message_marquee,
    ];

    private readonly Dictionary<UIFlag, UIPanelBase> dicLoadUIWnd = new(UIFlagComparer);
    private readonly Dictionary<UIFlag, UIPrefabAssetItem> dicAssets = new(UIFlagComparer);
    /// <summary>
    /// A flag enters in PrepareUIAsync and leaves when its window registers, when the preparation
    /// fails or on CleanAllWnd.
    /// </summary>
    private readonly List<UIFlag> curCacheUIFlag = [];
    /// <summary>
    /// A flag enters before its window is visible, so a window still waiting for ReadyShow already
    /// counts as showing.
    /// </summary>
    private readonly List<UIFlag> curShowUIFlag = [];
    private readonly Dictionary<UIFlag, UIPrefabAssetItem> msgUIAssets = new(UIFlagComparer);
    private readonly Dictionary<UIFlag, SceneObject> dicMsgPanel = new(UIFlagComparer);

    private UIManager()
    {
    }

    public IReadOnlyList<UIFlag> CurShowUIIDs => curShowUIFlag;

    public IReadOnlyDictionary<UIFlag, UIPanelBase> AllUIWnd => dicLoadUIWnd;

    /// <summary>The overlays loaded by <see cref="LoadMsgUI"/>, by flag.</summary>
    public IReadOnlyDictionary<UIFlag, SceneObject> MsgPanels => dicMsgPanel;

    public static void ShowUISync(UIFlag showID, object? exData) =>
        ShowUISync(showID, showID, UIFlag.none, false, exData, UIFlag.none);

    public static void ShowUISync(UIFlag showID, UIFlag preID, object? exData, UIFlag hideID) =>
        ShowUISync(showID, showID, preID, false, exData, hideID);

    public static void ShowUISync(UIFlag showID, UIFlag preID, bool bReturn, object? exData, UIFlag hideID) =>
        ShowUISync(showID, showID, preID, bReturn, exData, hideID);

    /// <summary>
    /// packageID names the bundle and showID the window inside it; the shorter overloads pass one
    /// flag for both. Without a routine host the request is dropped.
    /// </summary>
    public static void ShowUISync(UIFlag packageID, UIFlag showID, UIFlag preID, bool bReturn, object? exData, UIFlag hideID)
    {
        var host = UIRoutineHost.uiRoutineHost;
        if (host is null)
        {
            return;
        }

        host.StartRoutine(Instance.ShowWndAsync(packageID, showID, preID, bReturn, exData, hideID));
    }

    public static IEnumerator ShowUIAsync(UIFlag showID, object? exData, UIFlag hideID) =>
        Instance.ShowWndAsync(showID, showID, UIFlag.none, false, exData, hideID);

    public static IEnumerator ShowUIAsync(UIFlag packageID, UIFlag showID, UIFlag preID, bool bReturn, object? exData, UIFlag hideID) =>
        Instance.ShowWndAsync(packageID, showID, preID, bReturn, exData, hideID);

    public static void HideUIWnd(UIFlag hideID) => Instance.HideWndSync(hideID);

    public static void CleanAllWnd() => Instance.CleanAllWndSync();

    public static UIPanelBase? GetUIWnd(UIFlag uiID) =>
        uiID != UIFlag.none && Instance.dicLoadUIWnd.TryGetValue(uiID, out var wnd) ? wnd : null;

    public static void DestroyWnd(UIFlag uiID) => Instance.DestroyWndSync(uiID);

    public static void LoadMsgUI() => Instance.LoadMsg();

    /// <summary>The highest panel depth under <paramref name="root"/>, inactive panels included; 0 without panels.</summary>
    public static int GetUIMaxDepth(Transform root)
    {
        var panels = root.SceneObject.GetComponentsInChildren<UiPanel>(true);
        if (panels.Count == 0)
        {
            return 0;
        }

        // Sorted ascending, so the last is the highest: depths 3, -10 and 7 give 7. When all
        // panels lie below zero the result is negative.
        panels.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        return panels[^1].Depth;
    }

    public void RegisterUI(UIPanelBase uiWnd)
    {
        var id = uiWnd.UIID;
        if (dicLoadUIWnd.ContainsKey(id))
        {
            Log.Error("ui already register, please check : " + id);
            return;
        }

        dicLoadUIWnd[id] = uiWnd;
        // Ends the preparation mark, so that later openings of this flag are no longer dropped as
        // duplicates.
        curCacheUIFlag.Remove(id);
    }

    public bool IsUICaching(UIFlag flag) => flag != UIFlag.none && curCacheUIFlag.Contains(flag);

    public bool IsUIShowing(UIFlag flag) => flag != UIFlag.none && curShowUIFlag.Contains(flag);

    private IEnumerator ShowWndAsync(UIFlag packageID, UIFlag showID, UIFlag preID, bool bReturn, object? exData, UIFlag hideId)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        // Another routine is already preparing this window, so this request ends here, its hideId
        // unused, after lowering the mask it raised.
        if (IsUICaching(showID))
        {
            UIMessageMgr.ShowMsgWait(false, false);
            yield break;
        }

        try
        {
            // The inner iterators are stepped by hand so that they run inside this try: an
            // exception from either one passes through the finally below.
            var prepare = PrepareUIAsync(packageID, showID);
            while (prepare.MoveNext())
            {
                yield return prepare.Current;
            }

            var sw = SwitchWndAsync(showID, preID, bReturn, exData, hideId);
            while (sw.MoveNext())
            {
                yield return sw.Current;
            }
        }
        finally
        {
            // Also when the routine is stopped or a window throws: the mask must not stay raised for nothing.
            UIMessageMgr.ShowMsgWait(false, false);
        }
    }

    private IEnumerator PrepareUIAsync(UIFlag packageID, UIFlag uiID)
    {
        if (uiID == UIFlag.none || dicLoadUIWnd.ContainsKey(uiID) || curCacheUIFlag.Contains(uiID))
        {
            yield break;
        }

        // Marked before the load, which can span several frames, so that a second opening in the
        // meantime is turned away.
        curCacheUIFlag.Add(uiID);
        if (dicAssets.TryGetValue(uiID, out var held))
        {
            // The window was closed earlier but its template is still held, so a new instance is
            // added without loading.
            held.AddToUIRoot();
        }
        else
        {
            var item = new UIPrefabAssetItem(packageID.ToString(), uiID.ToString());
            // Stored before Load because the callback and the wait loop both compare the item
            // against this map.
            dicAssets[uiID] = item;
            var loaded = false;
            try
            {
                item.Load(() =>
                {
                    // CleanAllWnd may have dropped this item during the load, or a later opening
                    // may have put in its own; a window added then would belong to no current
                    // request.
                    if (dicAssets.TryGetValue(uiID, out var current) && ReferenceEquals(current, item))
                    {
                        item.AddToUIRoot();
                    }

                    loaded = true;
                });
            }
            catch (Exception e)
            {
                Log.Error($"Load of ui/{packageID}.u failed: {e.Message}");
            }

            // A failed load never calls back, so its end is read from the item; then the template is simply missing.
            while (!loaded && !item.IsLoadComplete && !item.IsLoadFailed && dicAssets.TryGetValue(uiID, out var still) && ReferenceEquals(still, item))
            {
                // The wait also ends when the item is no longer the one held, as after
                // CleanAllWnd.
                yield return null;
            }
        }

        // Success is judged by the window being registered, not by the load: a template that
        // loaded but brought no registered window counts as failed.
        var wnd = GetUIWnd(uiID);
        if (wnd is not null)
        {
            wnd.SetActiveByRoot(true);
            yield break;
        }

        Log.Error("prepare ui failed: " + uiID);

        // Forget the failed attempt so the next opening loads again instead of being dropped until the next clean-out.
        curCacheUIFlag.Remove(uiID);
        if (dicAssets.Remove(uiID, out var failed))
        {
            failed.Destroy();
        }
    }

    private IEnumerator SwitchWndAsync(UIFlag targetID, UIFlag preID, bool bReturn, object? exData, UIFlag hideId)
    {
        // Comes after the preparation, so the old window stays up while the new one loads. It also
        // comes before the target test, so an opening with target none works as a plain hide.
        HideWndSync(hideId);
        if (targetID == UIFlag.none || IsUIShowing(targetID))
        {
            yield break;
        }

        var wnd = GetUIWnd(targetID);
        if (wnd is null)
        {
            Log.Error("ui should be prepared before switched: " + targetID);
            yield break;
        }

        // Reset before OnShowWnd, which may set it straight away; the loop then shows the window
        // in the same frame. Otherwise it looks again each frame while the window stays inactive.
        wnd.ReadyShow = false;
        wnd.SetActiveByRoot(false);
        curShowUIFlag.Add(targetID);
        // preID and bReturn are only handed on to the window; the manager itself does not act on
        // them.
        wnd.OnShowWnd(new UIWndData(preID, bReturn, exData));
        while (true)
        {
            // The window can be closed while it is still getting ready, and then there is nothing
            // left to show.
            if (wnd.IsDestroyed || wnd.SceneObject.IsDestroyed)
            {
                yield break;
            }

            if (wnd.ReadyShow)
            {
                wnd.SetActiveByRoot(true);
                wnd.OnReadShow();
                LittleRedPointManager.Singleton.Register(wnd as ILittleRedPointable);
                yield break;
            }

            yield return null;
        }
    }

    private void HideWndSync(UIFlag hideID)
    {
        // The flag is removed before OnHideWnd and DestroyWndSync run. A nested hide of the same
        // window then returns here, and DestroyWndSync goes on to destroy instead of calling back.
        if (hideID == UIFlag.none || !curShowUIFlag.Remove(hideID))
        {
            return;
        }

        if (dicLoadUIWnd.TryGetValue(hideID, out var wnd))
        {
            wnd.OnHideWnd();
            DestroyWndSync(hideID);
        }
    }

    private void DestroyWndSync(UIFlag uiID)
    {
        // A window being shown takes the way through HideWndSync so that its OnHideWnd runs; that
        // method calls back here with the flag already gone.
        if (IsUIShowing(uiID))
        {
            HideWndSync(uiID);
            return;
        }

        if (uiID != UIFlag.none && dicLoadUIWnd.Remove(uiID, out var wnd))
        {
            SceneObject.Destroy(wnd.SceneObject);
        }
    }

    private void CleanAllWndSync()
    {
        // A window's hide may close another shown window; walk a copy and skip the ones already closed.
        var shown = curShowUIFlag.ToArray();
        foreach (var flag in shown)
        {
            if (!curShowUIFlag.Contains(flag))
            {
                continue;
            }

            if (dicLoadUIWnd.TryGetValue(flag, out var wnd))
            {
                wnd.OnHideWnd();
                wnd.SetActiveByRoot(false);
            }
        }

        curShowUIFlag.Clear();
        curCacheUIFlag.Clear();
        // Covers windows that were registered but not shown, as well as the ones hidden above.
        foreach (var wnd in dicLoadUIWnd.Values)
        {
            SceneObject.Destroy(wnd.SceneObject);
        }

        dicLoadUIWnd.Clear();
        foreach (var item in dicAssets.Values)
        {
            item.Destroy();
        }

        // Emptying the map also ends the wait of a load still under way in PrepareUIAsync and
        // keeps its callback from adding the window.
        dicAssets.Clear();
    }

    private void LoadMsg()
    {
        foreach (var flag in MsgFlags)
        {
            LoadUIMsgObj(flag);
        }

        LittleRedPointWidget.LoadPrefab();
    }

    private void LoadUIMsgObj(UIFlag flag)
    {
        // Each flag is tried once: the item is stored before its load starts, so a repeated
        // LoadMsgUI skips it.
        if (msgUIAssets.ContainsKey(flag))
        {
            return;
        }

        var item = new UIPrefabAssetItem(MsgPackageName, flag.ToString());
        msgUIAssets[flag] = item;
        try
        {
            item.Load(() =>
            {
                var obj = item.AddToUIRoot();
                if (obj is null)
                {
                    Log.Error("Message overlay missing: " + flag);
                    return;
                }

                obj.SetActive(true);
                // Set only after the overlay was added to the UI root, so MsgPanels has no entry
                // for one that is loading or missing.
                dicMsgPanel[flag] = obj;
            });
        }
        catch (Exception e)
        {
            // Caught for each overlay, so one that throws does not stop LoadMsg from loading the
            // rest.
            Log.Error($"Message overlay {flag} failed to load: {e.Message}");
        }
    }
}
