using BenchmarkDotNet.Attributes;
using Corvale.Engine.App;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Bench.Client;

/// <summary>
/// A chat line received (stored in Total, Current and World, each list already full, so every line trims) and a
/// line laid out for the HUD (masking, the HUD cut, glyph walk, one sticker). Goal: both well under 20 µs, so a
/// burst of fifty lines costs less than a millisecond of a 60 fps frame. Each run checks what it did: the lists
/// keep their cap and end with the new line, and the HUD text holds its sticker's placeholder.
/// </summary>
[MemoryDiagnoser]
public class ChatLineBenchmarks
{
    private ClientChat _chat = null!;
    private UiLabel _label = null!;
    private GameMsg_S2C_ChatRes _push = null!;
    private ChatInfo _hudLine = null!;
    private EventModule _events = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new ManualClock());
        _events = new EventModule();
        _events.Start();
        AppInterface.EventModule = _events;
        var net = new NetworkModule();
        AppInterface.NetworkModule = net;
        net.Start();
        Config_t_sticker.Instance = Config_t_sticker.FromRows(new Item_t_sticker { f_ID = 1, f_MaxNum = 16 });
        Config_t_sensitive.Instance = Config_t_sensitive.FromRows(new Item_t_sensitive { f_key = "idiot" }, new Item_t_sensitive { f_key = "scam" });
        _chat = new ClientChat();
        _chat.Init();
        _label = new SceneObject("hud line").AddComponent<UiLabel>();
        (_label.FontSize, _label.Width, _label.SupportMarkup, _label.Overflow) = (20, 440, false, UiOverflow.ResizeHeight);
        _push = new GameMsg_S2C_ChatRes { m_nChannel = 2, m_strText = "anyone up for a dance in room 12?", m_aSendPlayerInfo = new PlayerBaseInfo { m_nRoleID = 7, m_strRoleName = "Olek" } };
        for (var i = 0; i < 200; i++)
        {
            _chat.OnChatResponse(_push);
        }

        _hudLine = new ChatInfo { Channel = EChatChannel.Current, Content = "see you at the fountain #12# in five minutes, ok?" };
    }

    [Benchmark]
    public ChatInfo ReceiveLine()
    {
        _chat.OnChatResponse(_push);
        _events.Update();
        var world = _chat.GetInfoListByTag(EChatShowTag.World, 0)!;
        if (world.Count is < 181 or > 200 || world[^1].Content != _push.m_strText || _chat.GetInfoListByTag(EChatShowTag.Total, 0)!.Count > 200)
        {
            throw new InvalidOperationException("A received line was not stored under the cap.");
        }

        return world[^1];
    }

    [Benchmark]
    public string MergeHudLine()
    {
        var text = _chat.MergeContent(_hudLine, _label, out var stickers, true);
        if (stickers.Count != 1 || !text.Contains(ChatCommonDef.ReplaceSpace, StringComparison.Ordinal) || !text.StartsWith(": see", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The HUD line was not laid out with its sticker.");
        }

        return text;
    }

    [GlobalCleanup]
    public void Cleanup() => ResettableState.ResetAll();
}
