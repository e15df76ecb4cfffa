using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One room of the lobby's list: number, name, lock, VIP tag, mode and difficulty, a head per seat (lit for a
/// player, grey for a free or closed seat) and the player count; a click enters the room unless it is full.
/// </summary>
public sealed partial class UI_Cell_Room : Behaviour, ILayoutBound
{
    public const string FullKey = "房间人数已满";

    [Link] public SceneObject? spriteVIP { get; private set; }
    [Link] public SceneObject? spriteLock { get; private set; }
    [Link] public UiLabel? lblNumber { get; private set; }
    [Link] public UiLabel? lblCount { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblMode { get; private set; }
    [Link] public UiLabel? lblDiff { get; private set; }
    [Link] public UiSprite? spriteDiff { get; private set; }
    [Link] public UiTexture? txArrow { get; private set; }
    [Link] public List<UiSprite?> spritePlayerHead { get; private set; } = [];

    public uint roomID;
    public bool isValid;
    public bool isFull;
    public bool isStart;
    public bool isHavePassword;
    public float xValue;

    /// <summary>One value per seat, 1 or 2, drawn once: which grey head an empty seat shows.</summary>
    public readonly byte[] randomSexList = new byte[4];

    private UI_ChooseRoomWnd? lobby;

    /// <summary>The head of one seat byte: lit for a player (0 a boy, 1 a girl), grey otherwise by the cell's draw.</summary>
    public static (string Sprite, bool Player) SeatSprite(byte seat, byte random) => seat switch
    {
        0 => ("boy_light", true),
        1 => ("gril_light", true),
        _ => (random == 1 ? "gril_grey" : "boy_grey", false),
    };

    /// <summary>The players counted from the seat bytes, and whether the room is full.</summary>
    public static (int Counted, bool Full) CountSeats(RoomBriefInfo room)
    {
        var counted = 0;
        foreach (var seat in room.m_listPlayerSex)
        {
            if (seat is 0 or 1)
            {
                counted++;
            }
        }

        return (counted, counted + room.m_nCurCount >= room.m_listPlayerSex.Count + room.m_nCapacity);
    }

    /// <summary>The difficulty sprite: null keeps the sprite as it is.</summary>
    public static string? DiffSprite(int diff) => diff switch
    {
        3 => "difficult_bottom",
        2 => "normal_bottom",
        1 => "easy_bottom",
        _ => null,
    };

    protected override void Awake()
    {
        UiEventListener.Get(SceneObject).ClickHandler = _ => OnSelfClick();
        for (var i = 0; i < randomSexList.Length; i++)
        {
            randomSexList[i] = (byte)Random.Shared.Next(1, 3);
        }
    }

    public void ShowUI(RoomBriefInfo? room, UI_ChooseRoomWnd? owner)
    {
        if (room is null)
        {
            return;
        }

        lobby = owner;
        isValid = true;
        SceneObject.SetActive(true);
        roomID = room.m_nID;
        isStart = room.m_bStart;
        isHavePassword = room.m_bHasPwd;
        spriteVIP?.SetActive(room.m_bHasVIP);
        spriteLock?.SetActive(room.m_bHasPwd);
        if (lblNumber is not null)
        {
            lblNumber.Text = room.m_nID.ToString(CultureInfo.InvariantCulture);
        }

        UIPanelBase.SetPlayerText(lblName, room.m_strName);
        txArrow?.SceneObject.SetActive(room.m_bStart);
        var diff = (int)(room.m_nExtend & 0xFFFF);
        var mode = (int)(room.m_nExtend >> 16);
        if (lblDiff is not null)
        {
            lblDiff.Text = Utility.LocalizationText.GetDanceDifficultyText((DanceDifficultyLevel)diff);
        }

        if (spriteDiff is not null && DiffSprite(diff) is { } sprite)
        {
            spriteDiff.SpriteName = sprite;
        }

        if (lblMode is not null)
        {
            lblMode.Text = Utility.LocalizationText.GetCellRoomModeText((DanceModeType)mode);
        }

        ShowSeats(room);
    }

    public void HideUI() => SceneObject.SetActive(false);

    private void ShowSeats(RoomBriefInfo room)
    {
        var head = 0;
        for (var s = 0; s < room.m_listPlayerSex.Count; s++)
        {
            // A seat without a head sprite is skipped without using up a head.
            if (head >= spritePlayerHead.Count || spritePlayerHead[head] is not { } sprite)
            {
                head++;
                continue;
            }

            var seat = room.m_listPlayerSex[s];
            sprite.SpriteName = SeatSprite(seat, randomSexList[s % randomSexList.Length]).Sprite;
            sprite.SceneObject.SetActive(true);
            head++;
        }

        for (; head < spritePlayerHead.Count; head++)
        {
            spritePlayerHead[head]?.SceneObject.SetActive(false);
        }

        var (counted, full) = CountSeats(room);
        isFull = full;
        if (lblCount is not null)
        {
            lblCount.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", counted, room.m_nCapacity);
        }
    }

    public void OnSelfClick()
    {
        if (isFull)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(FullKey));
            return;
        }

        if (isValid)
        {
            lobby?.EnterRoom(roomID, "");
        }
    }

    protected override void Update()
    {
        if (!isStart || txArrow is null || !txArrow.SceneObject.ActiveSelf)
        {
            return;
        }

        xValue -= 0.01f;
        txArrow.UvRect = new RectF(xValue, 0, 1, 1);
        if (xValue < -20)
        {
            xValue = 0;
        }
    }
}
