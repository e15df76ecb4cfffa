using System.Diagnostics;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;
using Corvale.Window.Tests.Screens;
using Xunit.Abstractions;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// Chat on the road: the game executable against the local server (which announces a line for the marquee to
/// each role as it comes in and to everyone every ten seconds), and
/// a second player in the capital on a loopback connection of its own. The player sees the announcement scroll,
/// opens the chat window from the HUD's chat line, types a line that both players get and that shows in the window
/// and then in the HUD line; the other player whispers, the private tab's red dot comes up, and the player answers
/// him from his line's sender menu; then he calls out with one of his small horns, which both players hear and which
/// leaves his bag. Then the two become friends and go on as friends do (see the other part of this class).
/// </summary>
[Trait("Category", "Display")]
public sealed partial class ChatRoadTests(ITestOutputHelper output)
{
    private const string Announcement = "Welcome to the road";

    // The HUD's chat line; the chat window's tabs, input bar and Send button (the window stands 40 right of centre).
    private static readonly (int X, int Y) HudLine = (-350, -300);
    private static readonly (int X, int Y) TotalTab = (-490, 290);
    private static readonly (int X, int Y) NearbyTab = (-490, 146);
    private static readonly (int X, int Y) PrivateTabDot = (-465, -127);
    private static readonly (int X, int Y) Input = (115, -288);
    private static readonly (int X, int Y) Send = (505, -288);

    // The horn button left of the input bar and the small horn in the choice it opens.
    private static readonly (int X, int Y) HornButton = (-285, -288);
    private static readonly (int X, int Y) SmallHorn = (-210, -150);
    private const uint SmallHornItem = 5;

    // The friend pop-up beside the private tab (content/layouts/ui_pop_friends): its strangers' tab and first row.
    private static readonly (int X, int Y) PopupStrangers = (-188, 285);
    private static readonly (int X, int Y) PopupFirstRow = (-250, 184);

    // The HUD's social button and the social window (content/layouts/ui_social): its tabs, the search tab's mode
    // button, input, search button and first result, the recommendations tab's like button and the back button.
    private static readonly (int, int) SocialButton = (590, 260);
    private static readonly (int X, int Y) FriendsTab = (-255, 250);
    private static readonly (int X, int Y) SearchTab = (-85, 250);
    private static readonly (int X, int Y) VisitTab = (255, 250);
    private static readonly (int X, int Y) SearchMode = (-430, 190);
    private static readonly (int, int) SearchInput = (-165, 190);
    private static readonly (int, int) SearchButton = (95, 190);
    private static readonly (int X, int Y) FirstFound = (-240, 70);
    private static readonly (int X, int Y) Like = (190, -120);
    private static readonly (int, int) SocialBack = (-560, 318);

    [Fact]
    public void A_player_reads_the_marquee_chats_in_the_window_sees_his_line_in_the_hud_and_answers_a_whisper()
    {
        using var road = new LocalRoad(announce: Announcement);
        var data = Path.Combine(road.Folder, "client", "data");
        using var game = new GameWindow(road, data);
        new LoginScreen(game).EnterCapital(road, "talker01", "secret55", new RoleRecord { Name = "Talker", Sex = 0, Clothes = [.. CapitalRoadTests.SampleClothes] }, (SmallHornItem, 2));
        var marquee = game.WaitFor("the announcement scrolling on the marquee over the capital", p => PixelColours.Sky(p.At(-200, 250)) && Strip(p) && Yellow(p, (-70, 298), (520, 270)));
        game.Save("chat-marquee", marquee);
        // The city button's purple face, which the strip's dark glass would cover.
        Assert.True(marquee.At(-70, 340) is var city && city.B > city.R + 25 && city.B > 70, $"the marquee covers the city button ({marquee.At(-70, 340)})");
        var role = road.RoleOf("talker01");

        using var other = road.Peer("listener01", "Listener", gem: PeerGems);
        using var beat = new Timer(_ => other.Send(new GameMsg_HeartBeatResponse()), null, TimeSpan.Zero, TimeSpan.FromSeconds(5));
        Assert.Equal(Announcement, other.Read<GameMsg_S2C_Chat_Announce>().m_strText);
        var hudBefore = Ink(game.Read(), (-600, -290), (-150, -310));

        // The HUD line opens the window on the nearby tab; a typed line goes to both players.
        game.Click(HudLine);
        game.WaitFor("the chat window on the nearby tab", p => Selected(p, NearbyTab));
        game.TypeInto(Input, "hello from the road");
        game.Click(Send);
        road.ServerLines.WaitFor($"chat line of role {role} on channel 2 to 2 connection(s)");
        var heard = other.Read<GameMsg_S2C_ChatRes>();
        Assert.Equal(("hello from the road", role), (heard.m_strText, heard.m_aSendPlayerInfo.m_nRoleID));
        var window = game.Settled("the own line's bubble on the right", p => Blue(p, (380, 270), (560, 200)));
        game.Save("chat-window", window);
        Assert.DoesNotContain(game.Lines.Snapshot(), l => l.Contains("hello from the road", StringComparison.Ordinal));

        // Back in the capital the HUD line shows it.
        ExecutableTests.Xdotool("key", "Escape");
        var hud = game.Settled("the line in the HUD", p => !Selected(p, NearbyTab) && Ink(p, (-600, -290), (-150, -310)) > hudBefore + 40);
        game.Save("chat-hud", hud);

        // A whisper: the private tab's red dot; on the all tab his line, whose head's menu answers him.
        other.Send(new GameMsg_C2S_Chat { m_nSenderRoleID = other.RoleId, m_nReceiverRoleID = role, m_nChannel = ChatService.PrivateChannel, m_strText = "psst, over here" });
        road.ServerLines.WaitFor($"chat line of role {other.RoleId} on channel 1 to 1 connection(s)");
        game.Click(HudLine);
        game.WaitFor("the private tab's red dot", p => Selected(p, NearbyTab) && p.At(PrivateTabDot.X, PrivateTabDot.Y) is { R: > 180, G: < 90, B: < 90 });
        game.Click(TotalTab);
        var all = game.Settled("his line on the all tab", p => Head(p) is not null);
        game.Save("chat-all", all);
        var head = Head(all)!.Value;
        output.WriteLine($"the whisperer's head at {head}");
        game.Click(head);
        game.WaitFor("the sender menu", p => Near(p.At(head.X + 60, head.Y + 52), (0x5A, 0x4F, 0x96)));
        game.Click((head.X + 120, head.Y + 52));
        game.TypeInto(Input, "got it");
        game.Click(Send);
        road.ServerLines.WaitFor($"chat line of role {role} on channel 1 to 1 connection(s)");
        var answer = other.Read<GameMsg_S2C_ChatRes>();
        Assert.Equal((ChatService.PrivateChannel, "got it", role), (answer.m_nChannel, answer.m_strText, answer.m_aSendPlayerInfo.m_nRoleID));
        var answered = Stopwatch.StartNew();
        var talk = game.Settled("the answer on the private tab", p => Blue(p, (380, 270), (560, 100)) && p.At(PrivateTabDot.X, PrivateTabDot.Y) is not { R: > 180, G: < 90, B: < 90 });
        game.Save("chat-private", talk);
        SeeThePartnerInTheFriendPopup(game);

        // A horn on the all tab: the choice shows the two horns he owns; the line reaches both players and takes one.
        game.Click(TotalTab);
        game.WaitFor("the all tab", p => Selected(p, TotalTab));
        game.Click(HornButton);
        game.Save("chat-horns", game.Settled("the horn choice", HornChoiceShown));
        game.Click(SmallHorn);
        game.Settled("the horn choice closed on the small horn", p => !HornChoiceShown(p));
        game.TypeInto(Input, "hear me, capital");
        Paced(answered);
        game.Click(Send);
        var called = Stopwatch.StartNew();
        road.ServerLines.WaitFor($"chat line of role {role} on channel {ChatService.HornChannel} to 2 connection(s)");
        var horn = other.Read<GameMsg_S2C_ChatRes>();
        Assert.Equal(("hear me, capital", ChatService.HornChannel, ChatService.HornFlag), (horn.m_strText, horn.m_nChannel, horn.m_nChatFlag));
        game.Save("chat-horn-line", game.Settled("the horn line on the all tab", p => Selected(p, TotalTab)));
        using var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName));
        Assert.Equal(1u, new ItemStore(store).Items(role).Where(i => i.ItemId == SmallHornItem).Aggregate(0u, (n, i) => n + i.Count));

        FindAPlayerByIdAndLikeARecommendedOne(game, road, role, other.RoleId);
        BefriendTheListener(game, road, other, role);
        ChatWithTheFriend(game, road, other, role, called);
        TakeTheFriendsGift(game, road, other, role);
        ReadTheFriendsProfileAndWriteTheSignature(game, road, other, role);
    }

    /// <summary>The friend pop-up beside the private tab, on its strangers' tab with the whisperer's row marked.</summary>
    private static void SeeThePartnerInTheFriendPopup(GameWindow game)
    {
        var popup = game.Settled("the friend pop-up on its strangers' tab", p => Pink(p.At(PopupStrangers.X + 45, PopupStrangers.Y + 15)) && Pink(p.At(PopupFirstRow.X + 124, PopupFirstRow.Y)));
        game.Save("chat-friend-popup", popup);
        popup.Drawn("the whisperer's name in the first row", (PopupFirstRow.X - 20, PopupFirstRow.Y + 30), (PopupFirstRow.X + 110, PopupFirstRow.Y));
    }

    /// <summary>
    /// The social window from the HUD: the search tab's drop-down switched to ids finds the whisperer by his role
    /// id, and the recommendations tab shows a player who is liked (a third player stands by, so one is shown
    /// whoever the road has befriended by then).
    /// </summary>
    private static void FindAPlayerByIdAndLikeARecommendedOne(GameWindow game, LocalRoad road, uint role, uint whisperer)
    {
        using var third = road.Peer("visitor01", "Visitor");
        ExecutableTests.Xdotool("key", "Escape");
        game.Settled("the capital after the chat", p => PixelColours.Sky(p.At(-200, 250)));
        game.Click(SocialButton);
        game.Settled("the social window", p => SocialTabOn(p, FriendsTab));
        game.Click(SearchTab);
        game.Settled("the search tab", p => SocialTabOn(p, SearchTab));
        game.Click(SearchMode);
        game.Save("social-search-modes", game.Settled("the search modes", p => Pink(p.At(SearchMode.X + 45, SearchMode.Y - 49))));
        game.Click((SearchMode.X, SearchMode.Y - 89));
        game.TypeInto(SearchInput, whisperer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Click(SearchButton);
        road.ServerLines.WaitFor($"role {role} looks for a player by id {whisperer}: role {whisperer}");
        // The players nearby the tab listed first give way to the one found: the second cell's name and level go.
        game.Save("social-search-id", game.Settled("the one player found by id", p => !p.Uniform((FirstFound.X - 130, FirstFound.Y + 30), (FirstFound.X + 40, FirstFound.Y - 30))
            && p.Uniform((-FirstFound.X - 130, FirstFound.Y + 30), (-FirstFound.X + 40, FirstFound.Y - 30))));

        game.Click(VisitTab);
        game.Save("social-visit", game.Settled("a recommended player with the like button", p => SocialTabOn(p, VisitTab) && Pink(p.At(Like.X + 70, Like.Y))));
        game.Click(Like);
        road.ServerLines.WaitFor($"role {role} likes role ");
        game.Click(SocialBack);
        game.Settled("the capital after the social window", p => PixelColours.Sky(p.At(-200, 250)));
    }

    // The client sends the next line once more than three whole seconds have gone by since the last one.
    private static void Paced(Stopwatch sinceLast) =>
        Thread.Sleep(TimeSpan.FromSeconds(4.5) - sinceLast.Elapsed is { Ticks: > 0 } wait ? wait : TimeSpan.Zero);

    // The marquee's dark strip under the capital's top row, open to its height (its text passing over some of it).
    private static bool Strip(WindowPicture p) =>
        Enumerable.Range(0, 55).Count(i => Dark(p.At(-70 + (i * 10), 296)) && Dark(p.At(-70 + (i * 10), 272))) > 35;

    // The announcement's yellow letters somewhere in the box.
    private static bool Yellow(WindowPicture p, (int X, int Y) a, (int X, int Y) b)
    {
        for (var y = b.Y; y <= a.Y; y += 2)
        {
            for (var x = a.X; x <= b.X; x += 2)
            {
                if (p.At(x, y) is { R: > 200, G: > 170, B: < 170 })
                {
                    return true;
                }
            }
        }

        return false;
    }

    // The small horn's row of the horn choice, in its own violet across most of its width.
    private static bool HornChoiceShown(WindowPicture p) =>
        Enumerable.Range(0, 20).Count(i => Near(p.At(SmallHorn.X - 100 + (i * 10), SmallHorn.Y + 25), (0x4A, 0x42, 0x70))) > 12;

    // A chosen tab of the social window is pink to its edge.
    private static bool SocialTabOn(WindowPicture p, (int X, int Y) tab) => Pink(p.At(tab.X + 65, tab.Y + 18));

    private static bool Dark((byte R, byte G, byte B, byte A) c) => Math.Max(c.R, Math.Max(c.G, c.B)) < 90;

    // A selected tab is pink on both sides of its label.
    private static bool Selected(WindowPicture p, (int X, int Y) tab) => Pink(p.At(tab.X - 45, tab.Y - 18)) && Pink(p.At(tab.X + 45, tab.Y + 18));

    private static bool Pink((byte R, byte G, byte B, byte A) c) => c.R > 160 && c.G < 100 && c.B is > 90 and < 160 && c.R > c.B + 50;

    // The own bubble's blue somewhere in the box.
    private static bool Blue(WindowPicture p, (int X, int Y) a, (int X, int Y) b)
    {
        for (var y = b.Y; y <= a.Y; y += 4)
        {
            for (var x = a.X; x <= b.X; x += 4)
            {
                if (p.At(x, y) is { R: < 80, G: > 90 and < 140, B: > 130 and < 190 })
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Another player's head, first from the top of the list's left column (the list is plain there but for heads):
    // the middle of his line's head button, 68 units high.
    private static (int X, int Y)? Head(WindowPicture p)
    {
        var plain = p.At(-290, 285);
        for (var y = 280; y > -200; y -= 2)
        {
            var c = p.At(-290, y);
            if (Math.Abs(c.R - plain.R) + Math.Abs(c.G - plain.G) + Math.Abs(c.B - plain.B) > 40)
            {
                return (-290, y - 34);
            }
        }

        return null;
    }

    // Bright points of text in a box (the HUD line's names are yellow, its text white).
    private static int Ink(WindowPicture p, (int X, int Y) a, (int X, int Y) b)
    {
        var n = 0;
        for (var y = b.Y; y <= a.Y; y += 2)
        {
            for (var x = a.X; x <= b.X; x += 2)
            {
                var c = p.At(x, y);
                n += Math.Min(c.R, c.G) > 190 ? 1 : 0;
            }
        }

        return n;
    }

    private static bool Near((byte R, byte G, byte B, byte A) c, (int R, int G, int B) to) =>
        Math.Abs(c.R - to.R) < 24 && Math.Abs(c.G - to.G) < 24 && Math.Abs(c.B - to.B) < 24;
}
