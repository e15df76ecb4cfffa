using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>
/// The social window over a full friend list (200), from its own layouts, in frames paced at 60 fps: each round
/// closes it, opens it again on the friends tab (the frames from the open call until the rows show, counted
/// together) and then answers a search by name on the search tab (the reply handed to the friend manager and the
/// tab redrawn, in one frame). Goal: at the 95th percentile each of the two within one 60 fps frame (16.7 ms).
/// Every round is checked against the list pushed: the friend manager holds each friend once in push order, each
/// shown cell holds the friend its place names, and the search shows the one player found. Arguments: friends
/// (200), rounds (60). Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class FriendListRun
{
    private const float Dt = 1f / 60;
    private const double FrameMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        var friends = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : FriendCommonDef.MaxFriendNumber;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;

        using var host = new HeadlessHost();
        BenchUi.StartUi();
        BenchUi.StartClient();
        BenchUi.WritePictures([("itemicon", Utility.GetHeadFrameName(0))]);
        BenchUi.WriteLayoutPackage("ui_social", "ui_social", UI_Social_FriendView.RowTemplate, UI_Social_SearchView.RowTemplate, UI_Social_MailView.CellTemplate);

        var hub = AppInterface.ClientHub!;
        var pushed = Enumerable.Range(1, friends).Select(i => new CFriendBaseInfo { m_nRoleID = (uint)(5000 + i), m_strRoleName = "Friend" + i, m_nSex = (byte)(i % 2), m_nLevel = (ushort)i }).ToList();
        hub.CFriend.OnPushMsgFriendList(new GameMsg_S2C_FriendList { m_ListFriend = pushed });

        var opens = new List<double>();
        var searches = new List<double>();
        var failure = "";
        var next = Stopwatch.GetTimestamp();
        for (var round = -3; round < rounds && failure.Length == 0; round++)
        {
            UIManager.HideUIWnd(UIFlag.ui_social);
            BenchGoal.Pace(ref next);
            host.Step(1, Dt);

            // Open: the frames until the friends tab shows its rows, their work summed.
            BenchGoal.Pace(ref next);
            var work = Stopwatch.StartNew();
            UI_SocialWnd.Create();
            host.Step(1, Dt);
            var frames = 1;
            while ((UIManager.GetUIWnd(UIFlag.ui_social) is not UI_SocialWnd { } shown || !Shows(shown)) && frames < 30)
            {
                work.Stop();
                BenchGoal.Pace(ref next);
                work.Start();
                host.Step(1, Dt);
                frames++;
            }

            work.Stop();
            var wnd = UIManager.GetUIWnd(UIFlag.ui_social) as UI_SocialWnd;
            failure = wnd is null ? "the social window did not open" : CheckFriends(hub, wnd, pushed);
            if (failure.Length > 0)
            {
                break;
            }

            // Search: a name typed and its reply, one frame.
            wnd!.OnMainTagChooseHandle(2);
            host.Step(3, Dt);
            var found = pushed[(round + 3) * 7 % pushed.Count];
            hub.CFriend.SendMsgFindPlayer(0, found.m_strRoleName);
            BenchGoal.Pace(ref next);
            var search = Stopwatch.StartNew();
            NetworkManager.Instance.friendProgresser.eventFindPlayerRes!(new GameMsg_S2C_FindPlayerRes { m_findPlayer = found });
            host.Step(1, Dt);
            search.Stop();
            var cells = wnd.searchView!.Rows.SelectMany(r => r.arrayItems).Where(c => c.SceneObject.ActiveSelf).ToList();
            if (cells.Count != 1 || cells[0].lblName!.Text != found.m_strRoleName)
            {
                failure = $"the search shows {cells.Count} players, not {found.m_strRoleName} alone";
            }

            wnd.OnMainTagChooseHandle(1);
            if (round >= 0)
            {
                opens.Add(work.Elapsed.TotalMilliseconds);
                searches.Add(search.Elapsed.TotalMilliseconds);
            }
        }

        static double P(List<double> list, double p)
        {
            var sorted = list.Order().ToList();
            return sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        }

        var pass = failure.Length == 0 && opens.Count == rounds && P(opens, 0.95) <= FrameMs && P(searches, 0.95) <= FrameMs;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            friends,
            rounds = opens.Count,
            openP50Ms = Math.Round(P(opens, 0.5), 3),
            openP95Ms = Math.Round(P(opens, 0.95), 3),
            searchP50Ms = Math.Round(P(searches, 0.5), 3),
            searchP95Ms = Math.Round(P(searches, 0.95), 3),
            frameMs = Math.Round(FrameMs, 3),
            failure,
            pass,
        }, new JsonSerializerOptions { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals }));
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }


    private static bool Shows(UI_SocialWnd wnd) => wnd.friendView!.Rows.Count > 0 && wnd.friendView.Rows[0].arrayItems[0].FriendData is not null;

    // The manager holds the push in order, once each; every shown cell holds the friend of its place in the list.
    private static string CheckFriends(ClientSystemManager hub, UI_SocialWnd wnd, List<CFriendBaseInfo> pushed)
    {
        var list = hub.CFriend.FriendList;
        if (list.Count != pushed.Count || list.Where((f, i) => f.RoleID != pushed[i].m_nRoleID).Any())
        {
            return $"the friend list holds {list.Count} friends, not the {pushed.Count} pushed in order";
        }

        var helper = wnd.friendView!.warpContent!;
        foreach (var row in wnd.friendView.Rows)
        {
            var line = (int)MathF.Round(-row.Transform.LocalPosition.Y / helper.cellHeight);
            var cells = row.arrayItems;
            for (var i = 0; i < cells.Count; i++)
            {
                var index = (line * cells.Count) + i;
                if (index < pushed.Count && cells[i].SceneObject.ActiveSelf && cells[i].RoleId != pushed[index].m_nRoleID)
                {
                    return $"the cell of friend {index} shows role {cells[i].RoleId}";
                }
            }
        }

        return wnd.friendView.Rows.Any(r => r.arrayItems.Any(c => c.FriendData is not null)) ? "" : "no friend is shown";
    }
}
