using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// Hands out pooled name plates by role id. Recycled plates wait hidden under the billboard root for the next
/// player. The plate is built in code (a name label with a follower) under "UIRoot/SceneBillboard/Panel"; the name
/// is printed as the player wrote it, in the HUD's font.
/// </summary>
public sealed class UIBillboardManager
{
    public const string BillboardRootPath = "UIRoot/SceneBillboard/Panel";
    public const string SceneCameraPath = "SceneRoot/SceneCamera";

    private readonly Queue<Billboard_Player> queuePlayer = new();
    private readonly Dictionary<uint, Billboard_Player> dicPlayer = [];
    private SceneObject? billboardRoot;
    private Camera? lookAtCa;

    public IReadOnlyDictionary<uint, Billboard_Player> InUse => dicPlayer;

    public int PooledCount => queuePlayer.Count;

    /// <summary>Finds the root (made under the UI root when the start scene has none) and the scene camera.</summary>
    public void Init()
    {
        billboardRoot = SceneObject.FindByName(BillboardRootPath);
        if (billboardRoot is null && SceneObject.FindByName("UIRoot") is { } uiRoot)
        {
            var holder = uiRoot.Find("SceneBillboard") ?? Child(uiRoot, "SceneBillboard");
            billboardRoot = Child(holder, "Panel");
            billboardRoot.AddComponent<UiPanel>().Depth = -10;
        }

        lookAtCa = SceneObject.FindByName(SceneCameraPath)?.GetComponent<Camera>();
    }

    /// <summary>Shows <paramref name="playerInfo"/>'s plate over <paramref name="bone"/>; a second call for the same role reuses its plate.</summary>
    public Billboard_Player? ShowPlayerBillboard(RoomPlayerInfo playerInfo, Transform? bone)
    {
        if (billboardRoot is null || billboardRoot.IsDestroyed)
        {
            Init();
        }

        if (billboardRoot is null)
        {
            return null;
        }

        lookAtCa ??= SceneObject.FindByName(SceneCameraPath)?.GetComponent<Camera>();
        if (dicPlayer.TryGetValue(playerInfo.m_nRoleID, out var existing))
        {
            // One plate per role: a second one would be a ghost that no recycle reaches.
            Log.Error("PlayerBillboardManager Show Error.Same RoleID: " + playerInfo.m_nRoleID);
            existing.Show(playerInfo, bone, lookAtCa);
            return existing;
        }

        var billboard = queuePlayer.Count > 0 ? queuePlayer.Dequeue() : Make();
        billboard.Show(playerInfo, bone, lookAtCa);
        dicPlayer[playerInfo.m_nRoleID] = billboard;
        return billboard;
    }

    public void RecyclePlayerBillboard(uint roleID)
    {
        if (dicPlayer.Remove(roleID, out var billboard))
        {
            if (!billboard.SceneObject.IsDestroyed)
            {
                billboard.Hide();
                queuePlayer.Enqueue(billboard);
            }
        }
    }

    public void ClearAll()
    {
        foreach (var roleID in dicPlayer.Keys.ToArray())
        {
            RecyclePlayerBillboard(roleID);
        }
    }

    public void Destroy() => ClearAll();

    private Billboard_Player Make()
    {
        var obj = Child(billboardRoot!, "PlayerBillboard");
        var plate = obj.AddComponent<Billboard_Player>();
        var labelObj = Child(obj, "lbl_Name");
        var label = labelObj.AddComponent<UiLabel>();

        // The HUD's font, which draws every script a name may hold; should it load later, the loader puts it in.
        label.FontId = CommonFontLoader.FontId;
        labelObj.AddComponent<CommonFontLoader>();
        label.FontSize = 20;
        label.Width = 200;
        label.Height = 26;
        label.Color = Color.White;
        plate.lbl_Name = label;
        return plate;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.Layer = parent.Layer;
        return obj;
    }
}
