using System.Numerics;
using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>
/// The studio of window previews: one object "UIPlayerManager" far above every scene, whose node
/// "Root/PlayerPosRoot" holds a slot per live preview, 20 apart along x. It ticks the loaded previews each frame.
/// </summary>
public sealed class UIPlayerManager : Behaviour, IUIPlayerManager
{
    public const string ObjectName = "UIPlayerManager";
    public const float SlotSpacing = 20f;

    /// <summary>Where the studio stands: high above the scenes, outside every scene camera's view.</summary>
    public static readonly Vector3 StudioPosition = new(0, 5000, 0);

    private static UIPlayerManager? uiPlayManager;

    static UIPlayerManager() => ResettableState.Register(static () => uiPlayManager = null);

    private readonly List<UIPlayer> playersList = [];
    private readonly Dictionary<uint, UIPlayer> playersDic = [];
    private Transform? m_ModelRoot;
    private int maxCount;

    /// <summary>The single studio, made on first use when the UI start has not made it yet.</summary>
    public static UIPlayerManager CuurUIPlayerManager =>
        uiPlayManager is { IsDestroyed: false } live ? live : Initialize();

    public IReadOnlyList<UIPlayer> Players => playersList;

    public Transform ModelRoot => m_ModelRoot!;

    /// <summary>Makes the studio anew (an earlier one is destroyed with its previews).</summary>
    public static UIPlayerManager Initialize()
    {
        if (uiPlayManager is { IsDestroyed: false } old)
        {
            SceneObject.Destroy(old.SceneObject);
        }

        var root = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(root);
        root.Transform.Position = StudioPosition;
        var inner = new SceneObject("Root");
        inner.Transform.SetParent(root.Transform, false);
        var pos = new SceneObject("PlayerPosRoot") { Layer = Utility.CameraLayer.UIModle };
        pos.Transform.SetParent(inner.Transform, false);
        var manager = root.AddComponent<UIPlayerManager>();
        manager.m_ModelRoot = pos.Transform;
        uiPlayManager = manager;
        return manager;
    }

    public UIPlayer ShowUIPlayer(SexType sexType, List<uint> costumes, Action<UIPlayer>? complete, Dictionary<byte, byte>? facialValue, List<uint>? defaultCostumes)
    {
        var slot = new SceneObject("PlayerPos") { Layer = Utility.CameraLayer.UIModle };
        slot.Transform.SetParent(ModelRoot, false);
        slot.Transform.LocalPosition = new Vector3(SlotSpacing * playersList.Count, 0, 0);
        var preview = new UIPlayer(slot.Transform, sexType, costumes, defaultCostumes, facialValue);
        playersDic[preview.Number] = preview;
        playersList.Add(preview);
        preview.LoadModel();
        complete?.Invoke(preview);
        return preview;
    }

    public void DestroyUIPlayer(uint number)
    {
        if (!playersDic.Remove(number, out var preview))
        {
            return;
        }

        playersList.Remove(preview);
        preview.Destroy();
    }

    protected override void Update()
    {
        maxCount = playersList.Count;
        for (var i = 0; i < maxCount && i < playersList.Count; i++)
        {
            if (playersList[i].IsLoadComplete)
            {
                playersList[i].Model.Update();
            }
        }
    }

    protected override void LateUpdate()
    {
        for (var i = 0; i < playersList.Count; i++)
        {
            if (playersList[i].IsLoadComplete)
            {
                playersList[i].Model.LateUpdate();
            }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var preview in playersList)
        {
            preview.Destroy();
        }

        playersList.Clear();
        playersDic.Clear();
        if (uiPlayManager == this)
        {
            uiPlayManager = null;
        }
    }
}
