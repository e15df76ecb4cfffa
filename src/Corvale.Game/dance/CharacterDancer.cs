using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Dance;

/// <summary>
/// A dancer with a body: the member's dressed character (or a filler in the sex's default clothes) on the stage
/// under "SceneRoot/CharacterRoot", dancing the song's clips on the beat grid with its face on the emotion track.
/// </summary>
public sealed class CharacterDancer : IDancer
{
    public const string CharacterRootPath = "SceneRoot/CharacterRoot";

    private readonly List<DanceAnimAssetItem> animItems = [];
    private MusicEmotionAssetItem? emotionItem;
    private Vector3 localPosition;
    private bool isHolding;

    public CharacterDancer(RoomPlayerInfo? info, byte sex)
    {
        PlayerInfo = info;
        RoleID = info?.m_nRoleID ?? 0;
        RoleName = info?.m_strRoleName ?? "";
        PlayerSex = sex;
        Player = new Player(info is null ? FillerData(sex) : ScenePlayer.GetCharacterPlayerData(info));
    }

    public uint RoleID { get; }

    public string RoleName { get; }

    public RoomPlayerInfo? PlayerInfo { get; }

    public byte PlayerSex { get; }

    public int Pos { get; set; }

    public Player Player { get; }

    public DanceAnimController AnimController { get; } = new();

    public Vector3 LocalPosition
    {
        get => Player.EntityTransform?.LocalPosition ?? localPosition;
        set
        {
            localPosition = value;
            if (Player.EntityTransform is { } body)
            {
                body.LocalPosition = value;
            }
        }
    }

    public string ObjectName { get; private set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>A filler: the sex's default body and clothes.</summary>
    public static PlayerData FillerData(byte sex)
    {
        var row = sex == (byte)SexType.Boy ? Config_t_character.Instance?.Boy : Config_t_character.Instance?.Girl;
        return new PlayerData { sex = (SexType)sex, defaultCloths = row is null ? [] : [.. row.GetClothList()] };
    }

    public void Load(Action done) => Player.LoadAsset(() =>
    {
        if (IsDestroyed)
        {
            return;
        }

        Place();
        done();
    });

    private void Place()
    {
        if (Player.EntityObject is not { } body)
        {
            return;
        }

        var parent = SceneObject.FindByName(CharacterRootPath)?.Transform ?? SceneObject.FindByName("SceneRoot")?.Transform;
        body.Transform.SetParent(parent, false);
        body.Transform.LocalPosition = localPosition;
        body.Transform.LocalRotation = Quaternion.Identity;
        ObjectName = RoleID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        body.Name = ObjectName;
        Player.PlayOnlyIdleAnim();
        if (PlayerInfo is { } info)
        {
            AppInterface.UIModule?.BillboardManager?.ShowPlayerBillboard(info, Player.GetBone("Bip001"));
        }
    }

    /// <summary>Takes the song's clips and beat maps (the clips onto the clip player) and its emotion track, then dances.</summary>
    public void BeginDance(MusicData music)
    {
        var names = music.DanceAnimList.Select(a => a.DanceAnim).Where(n => n.Length > 0).Distinct().ToList();
        var data = new List<DanceAnimData>();
        foreach (var name in names)
        {
            Player.PrepareDanceAnim(name, null);
            var item = new DanceAnimAssetItem(name.ToLowerInvariant());
            animItems.Add(item);
            item.Load(() =>
            {
                if (BytesOf(item.AssetData) is { } bytes && DanceAnimData.FromJson(bytes) is { } map)
                {
                    AnimController.DataDics.TryAdd(map.AnimName, map);
                }
            });
        }

        AnimController.IsLoading = IsLoading;
        AnimController.InitController(Player, music, data);
        AnimController.BeginDance(null);
        emotionItem = new MusicEmotionAssetItem(music.Name);
        emotionItem.Load(() =>
        {
            if (!IsDestroyed && BytesOf(emotionItem?.AssetData) is { } bytes && DanceEmotionConfig.FromJson(bytes) is { } config)
            {
                AnimController.emotionCtrl.BeginEmotion(config.ListDataClone());
            }
        });
    }

    /// <summary>A clip whose beat map or animation is still loading (not failed: a failed one is not waited for).</summary>
    private bool IsLoading(string name)
    {
        if (Player.IsAnimLoading(name))
        {
            return true;
        }

        // Asked at every clip change while dancing: no query objects, no lower-cased copies.
        foreach (var item in animItems)
        {
            if (string.Equals(item.DanceAnimName, name, StringComparison.OrdinalIgnoreCase) && !item.IsLoadComplete && !item.IsLoadFailed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The JSON of a data entry, whichever way the bundle stored it.</summary>
    private static byte[]? BytesOf(Asset? asset) => asset switch
    {
        BytesAsset b => b.Bytes,
        TextAsset t => t.Bytes,
        DataAsset d => System.Text.Encoding.UTF8.GetBytes(d.Json),
        _ => null,
    };

    public Transform? GetBone(string name) => Player.GetBone(name);

    /// <summary>The clip once and held; the choreography stops first, so it does not take the dancer back.</summary>
    public void PlayOnceHold(string clip)
    {
        if (IsDestroyed || !Player.IsLoadComplete)
        {
            return;
        }

        isHolding = true;
        Player.PlayOnceHoldAnim(clip);
    }

    public void Update()
    {
        if (IsDestroyed || !Player.IsLoadComplete)
        {
            return;
        }

        if (AnimController.currMusicData is not null && !isHolding)
        {
            AnimController.Update();
        }

        Player.Update();
        Player.LateUpdate();
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        foreach (var item in animItems)
        {
            item.Destroy();
        }

        animItems.Clear();
        emotionItem?.Destroy();
        emotionItem = null;
        Player.Destroy();
        if (PlayerInfo is not null)
        {
            AppInterface.UIModule?.BillboardManager?.RecyclePlayerBillboard(RoleID);
        }
    }
}
