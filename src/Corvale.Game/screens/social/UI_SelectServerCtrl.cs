/*
 * Builds the server rows once their template has loaded and lays them out again on later showings.
 * Start subscribes to the selection event and runs StartRoutine on the shared routine host; when
 * the template is there, ShowCurrentTypeItem reads the server count, grows serverRowList through
 * EnsureRow and hands each row its index range. Rows are kept and hidden rather than removed.
 * Choosing a server or closing returns the login window to its main state, and OnDestroy
 * unsubscribes and destroys the asset.
 */
using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The server list of the login window: rows of server cells made from the row template "UI_Cell_ServerRow" of
/// the login package. The count is read again on every showing, so a list refreshed by Play shows as it is now:
/// rows are added or hidden and cells past the end hide.
/// </summary>
public sealed partial class UI_SelectServerCtrl : Behaviour, ILayoutBound
{
    public const string RowTemplate = "UI_Cell_ServerRow";

    [Link] public UiGrid? rowGrid { get; private set; }
    [Link] public UiScrollView? scrollView { get; private set; }
    [Link] public SceneObject? btnClose { get; private set; }

    public readonly List<UI_Cell_ServerRow> serverRowList = [];
    public int maxServerItemCount = 2;
    public UIPrefabAssetItem? asset;

    /// <summary>
    /// Keeps the subscribed delegate so OnDestroy can remove that same one; null means there is
    /// nothing to unsubscribe.
    /// </summary>
    private EventHandler<GameEventArgs>? onSelect;
    private bool started;

    public ClientServer? CServer => AppInterface.ClientHub?.CServer;

    /// <summary>Cells per row: the row template's cell count.</summary>
    public int CellsPerRow => serverRowList.Count > 0 ? Math.Max(1, serverRowList[0].arrayItems.Count) : 1;

    protected override void Start()
    {
        started = true;
        maxServerItemCount = CServer?.ServerDataList.Count ?? 0;
        UI_ServerCtrl.Bind(btnClose, OnCloseClick);
        if (AppInterface.EventModule is { } bus)
        {
            bus.Subscribe(SelectServerEventArgs.EventId, onSelect = OnSelectServer);
        }

        if (UIRoutineHost.uiRoutineHost is { } host)
        {
            host.StartRoutine(StartRoutine());
        }
    }

    protected override void OnEnable()
    {
        // Before Start, or while the template is loading, there is nothing to lay out;
        // StartRoutine does the first layout itself.
        if (started && asset is { Template: not null })
        {
            ShowCurrentTypeItem(true);
        }
    }

    protected override void OnDestroy()
    {
        if (onSelect is not null)
        {
            AppInterface.EventModule?.Unsubscribe(SelectServerEventArgs.EventId, onSelect);
            onSelect = null;
        }

        asset?.Destroy();
        asset = null;
    }

    private IEnumerator StartRoutine()
    {
        // The local keeps the item reachable during the wait, because OnDestroy sets the field to
        // null.
        var item = asset = new UIPrefabAssetItem(UIFlag.ui_login.ToString(), RowTemplate);
        var loaded = false;
        try
        {
            item.Load(() => loaded = true);
        }
        catch (Exception e)
        {
            Log.Error($"The server row template could not load: {e.Message}");
            yield break;
        }

        // Any one of callback, completion, failure or destruction ends the wait. The routine runs
        // on another object's host, so it has to watch IsDestroyed itself.
        while (!loaded && !item.IsLoadComplete && !item.IsLoadFailed && !IsDestroyed)
        {
            yield return null;
        }

        if (IsDestroyed)
        {
            yield break;
        }

        if (item.Template is null)
        {
            Log.Error("The server row template is missing from the login package.");
            yield break;
        }

        // One more frame passes before the layout, and the panel may be destroyed in it, hence the
        // second check.
        yield return null;
        if (!IsDestroyed)
        {
            ShowCurrentTypeItem(true);
        }
    }

    public void SetState(bool state) => SceneObject.SetActive(state);

    /// <summary>Lays the list out for the servers there are now; <paramref name="isRestPanel"/> scrolls back to the top.</summary>
    public void ShowCurrentTypeItem(bool isRestPanel)
    {
        maxServerItemCount = CServer?.ServerDataList.Count ?? 0;
        // A row must exist before CellsPerRow is read, as the count comes from the first row; with
        // none it falls back to 1.
        EnsureRow();
        var perRow = CellsPerRow;
        // Rounds up: 7 servers at 3 per row give (7 + 2) / 3 = 3 rows, and 0 servers give 0.
        var rows = (maxServerItemCount + perRow - 1) / perRow;
        // EnsureRow returns false when it cannot make a row, which ends the loop instead of
        // repeating it forever.
        while (serverRowList.Count < rows && EnsureRow(force: true))
        {
        }

        for (var r = 0; r < serverRowList.Count; r++)
        {
            var row = serverRowList[r];
            foreach (var cell in row.arrayItems)
            {
                cell.Forget();
            }

            if (r < rows)
            {
                row.SceneObject.SetActive(true);
                // At 3 per row, row 2 gets indexes 6 to 8; with 7 servers, 7 and 8 lie past the
                // count that goes along to InitData.
                OnInitializeItem(row.SceneObject, r, r * perRow, (r * perRow) + perRow - 1);
            }
            else
            {
                // With a count of 0 no index is valid, so the hidden row is given no server.
                row.InitData(0, 0, 0);
                row.SceneObject.SetActive(false);
            }
        }

        rowGrid?.Reposition();
        if (isRestPanel)
        {
            scrollView?.ResetPosition();
        }
    }

    public void OnInitializeItem(SceneObject row, int wrapIndex, int firstIndex, int lastIndex)
    {
        if (wrapIndex >= 0 && wrapIndex < serverRowList.Count)
        {
            serverRowList[wrapIndex].InitData(firstIndex, lastIndex, maxServerItemCount);
        }
    }

    public void OnCloseClick() => UI_LoginWnd.ChangeState(LoginWndState.Main);

    // Runs after the server manager stored the choice (it subscribed first, when the managers started).
    private void OnSelectServer(object? sender, GameEventArgs e) => UI_LoginWnd.ChangeState(LoginWndState.Main);

    private bool EnsureRow(bool force = false)
    {
        // Unforced, this makes just the first row; forced, it adds one more on each call.
        if ((!force && serverRowList.Count > 0) || asset is null || rowGrid is null)
        {
            return false;
        }

        var obj = asset.Instantiate(rowGrid.Transform);
        if (obj?.GetComponent<UI_Cell_ServerRow>() is not { } row)
        {
            Log.Error("The server row template has no UI_Cell_ServerRow.");
            return false;
        }

        // Named before it is added, so the name equals the row's index in serverRowList, starting
        // at "0".
        obj.Name = serverRowList.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        serverRowList.Add(row);
        return true;
    }
}
