using System.Globalization;
using Corvale.LocalServer.Game;
using Corvale.Window.Tests.Screens;
using Xunit.Abstractions;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The capital reached by a player: the game executable against the local server, driven through the display.
/// The role is stored on the server beforehand (character creation is another window's); after login the player
/// stands in the capital under a name plate in the HUD's script, walks with the keys, and taps the server's walker
/// (standing between its steps with its legs at rest), which opens the interaction window; from there the action
/// card window invites the walker to a card, and the walker takes it. On the way the player draws at the lucky club;
/// last, the player buys a colour egg there and exchanges lucky stones, and the game sends what moved in the bag to
/// the server's analytics collector.
/// </summary>
[Trait("Category", "Display")]
public sealed class CapitalRoadTests(ITestOutputHelper output)
{
    private const string Account = "walker01";
    private const string Password = "secret77";

    // Four different characters, one of them as sparse as 小: drawn without their glyphs they would be one sign four times.
    private const string RoleName = "舞者小明";

    // Enough for one draw and ten at the lucky club.
    private const uint LuckyGems = 200;

    private static readonly (int X, int Y) WishButton = (590, 170);

    private static readonly (int X, int Y) WelfareButton = (590, -330);

    // The first colour egg's buy button (content/layouts/ui_lucky_surpise_club/UI_Cell_HappyEggRow.json).
    private static readonly (int X, int Y) EggBuy = (100, 44);
    private static readonly (int X, int Y) EggPreview = (-330, -315);
    private static readonly (int X, int Y) EggSex = (-480, 230);

    // The interaction circle's profile entry, and the profile's figure and back button (content/layouts/ui_player_info).
    private static readonly (int X, int Y) CircleProfile = (160, -10);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) WalkerProfilePreview = ((-520, 250), (-140, -250));
    private static readonly (int X, int Y) ProfileBack = (-580, 320);

    // One of each two-player action card, so the card window offers to use them (the carry card third).
    private static readonly (uint Item, uint Count)[] ActionCards = [(40001, 1), (40002, 1), (40003, 1)];

    // Lucky stones for the exchange's first offer for boys (a hair style, 10002, for 5 stones).
    private const uint LuckyStone = 13;
    private const uint ExchangedHair = 10002;
    private static readonly (uint Item, uint Count) Stones = (LuckyStone, 7);

    /// <summary>A boy's sample clothes, the blue coat among them.</summary>
    public static readonly IReadOnlyList<uint> SampleClothes = [10001, 10101, 10201, 10301, 12101, 12301, 12401, 12501, 12601];

    [Fact]
    public void A_player_logs_in_to_the_capital_walks_with_the_keys_and_taps_the_walker()
    {
        // The walker steps every three seconds: a walk of under a second, then it stands.
        using var road = new LocalRoad(walkerStep: 3, analytics: true);
        var data = Path.Combine(road.Folder, "client", "data");
        using var game = new GameWindow(road, data);

        // A boy in the sample clothes (blue coat), so the pink coat on screen is the walker's.
        new LoginScreen(game).EnterCapital(road, Account, Password, new RoleRecord { Name = RoleName, Sex = 0, Clothes = [.. SampleClothes], Gem = LuckyGems, Level = 5 },
            [.. ActionCards, Stones]);
        var capital = game.WaitFor("the capital", p => Sky(p.At(-200, 250)) && Pinks(p).Count > 20);
        File.Copy(game.Save("capital", capital), Path.Combine(Path.GetTempPath(), "corvale-capital-road.png"), true);
        Assert.True(Sky(capital.At(400, 250)), $"sky {capital.At(400, 250)}");
        Assert.True(Blues(capital).Count > 50, "the player's own character (blue coat) is not in the picture");
        var quarters = PlateQuarters(capital, Blues(capital));
        output.WriteLine($"ink of the name plate's quarters: {string.Join(", ", quarters)}");
        Assert.True(quarters.Sum() > 150 && quarters.Max() > 1.5 * quarters.Min(), $"the plate over the player does not draw {RoleName} ({string.Join(", ", quarters)})");
        DrawAtTheLuckyClub(game, road);
        ClaimTheWelfare(game, road);

        // Walk: W held for a second and a half, then let go; the stop reports where the character stands.
        var reports = road.ServerLines.Count("in the capital at (");
        ExecutableTests.Xdotool("keydown", "w", "sleep", "1.5", "keyup", "w", "sleep", "0.5");
        road.ServerLines.WaitFor("in the capital at (", reports + 1);
        var last = road.ServerLines.Snapshot().Last(l => l.Contains("in the capital at (", StringComparison.Ordinal));
        var (x, z) = Point(last);
        output.WriteLine($"after the walk: {last}");
        Assert.True(MathF.Sqrt(x * x + (z - 5) * (z - 5)) > 1.5f, $"the character did not walk away from (0, 5): {last}");
        File.Copy(game.Save("walked", game.Read()), Path.Combine(Path.GetTempPath(), "corvale-capital-walked.png"), true);

        // Tap the walker on its pink coat just after it arrives at a stop of its line: it then stands for most of
        // its step, longer than a tap takes. Still means still over a while, not two reads of one slow frame. The
        // scene says when a tap reaches a player; a tap that missed (the player then walks there) is made again.
        // Every time the walker stands after its walk, its legs hang at rest under its skirt, not apart in a stride.
        var deadline = road.Clock.Elapsed + TimeSpan.FromSeconds(60);
        var legsSeen = 0;
        void TapTheWalker()
        {
            var taps = game.Lines.Count("tapped; the interaction window opens");
            while (game.Lines.Count("tapped; the interaction window opens") == taps)
            {
                var (at, standing, coat) = StillWalker(game, road, deadline);
                if (LegSpread(standing, coat) is { } spread)
                {
                    legsSeen++;
                    output.WriteLine($"standing, the walker's legs are {spread.Legs} wide under a skirt of {spread.Skirt}");
                    Assert.True(spread.Legs * 10 <= spread.Skirt * 9, $"the standing walker's legs are {spread.Legs} wide under a skirt of {spread.Skirt} ({game.Save("stride", standing)})");
                }

                game.Click(at);
                output.WriteLine($"tapped at {road.Clock.Elapsed.TotalSeconds:0.00} s ({game.Save("tapped", game.Read())})");
                var waited = road.Clock.Elapsed + TimeSpan.FromSeconds(2);
                while (game.Lines.Count("tapped; the interaction window opens") == taps && road.Clock.Elapsed < waited)
                {
                    Thread.Sleep(50);
                }

                if (game.Lines.Count("tapped; the interaction window opens") == taps)
                {
                    output.WriteLine("the tap missed; the server's last lines:\n" + string.Join('\n', road.ServerLines.Snapshot().TakeLast(6)));
                }
            }
        }

        TapTheWalker();

        // The circle's profile entry: the walker, whom the server plays itself, has the profile its scene record
        // shows (its figure in the preview), and the profile's back button returns to the capital.
        game.WaitFor("the interaction circle", p => Near(p.At(0, 100), (0x3B, 0x33, 0x60)));
        game.Click(CircleProfile);
        var profile = game.WaitFor("the walker's profile with its figure", p => !Sky(p.At(-200, 250)) && Pinks(p).Count > 20 && !p.Uniform(WalkerProfilePreview.TopLeft, WalkerProfilePreview.BottomRight));
        game.Save("walker-profile", profile);
        game.Click(ProfileBack);
        game.WaitFor("the capital after the profile", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
        deadline = road.Clock.Elapsed + TimeSpan.FromSeconds(60);
        TapTheWalker();

        Assert.True(legsSeen > 0, "the standing walker's legs were never in view");

        // The tap opens the interaction circle on the walker; its first entry, the action card, opens the card
        // window on him; its third row is the carry card (green use buttons left of their labels), which invites
        // him, and the walker takes it.
        game.WaitFor("the interaction circle", p => Near(p.At(0, 100), (0x3B, 0x33, 0x60)));
        game.Click((0, 134));
        game.WaitFor("the action card window", p => Near(p.At(120, 240), (0x26, 0x20, 0x3F)) && Near(p.At(130, 150), (0x5A, 0xA0, 0x50)) && Near(p.At(130, -22), (0x5A, 0xA0, 0x50)));
        game.Click((190, -22));
        road.ServerLines.WaitFor($"action card 3 of role");
        Assert.Contains(road.ServerLines.Snapshot(), l => l.Contains($"with role {CapitalService.WalkerRoleId} starts in capital", StringComparison.Ordinal));
        // The scene plays the card once its clips are in: the player stands where the walker stood, and the clips
        // move the two apart to hold the pose side by side.
        game.Lines.WaitFor("Scene: action card 3 of role");
        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            // The carry card was spent when the walker took it; the others are still held.
            var bag = new ItemStore(store).Items(store.FindRoleOfAccount(Account)!.RoleId);
            Assert.DoesNotContain(bag, i => i.ItemId == ActionCards[2].Item && i.Count > 0);
            Assert.Contains(bag, i => i.ItemId == ActionCards[1].Item && i.Count == ActionCards[1].Count);
        }

        var pair = game.WaitFor("the pair in the card's pose", p => !Near(p.At(130, -22), (0x5A, 0xA0, 0x50)) && SideBySide(AboveStopButton(Pinks(p)), Blues(p)));
        var (pinks, blues) = (AboveStopButton(Pinks(pair)), Blues(pair));
        output.WriteLine($"the pair's coats stand {pinks.Average(q => q.X) - blues.Average(q => q.X):0} px apart across, {pinks.Average(q => q.Y) - blues.Average(q => q.Y):0} px in height");
        File.Copy(game.Save("card", pair), Path.Combine(Path.GetTempPath(), "corvale-capital-card.png"), true);

        // Last, so the walker's meeting point above does not move with these steps' seconds: the colour egg, the
        // exchange, and what the bag's moves sent to the collector.
        BuyAColourEgg(game, road);
        ExchangeStones(game, road);
        AssertItemsCollected(road);
    }

    /// <summary>
    /// The HUD's wish button opens the lucky club; its roulette draws for free, then once and ten times, each shown
    /// in the rewards window, and the server's bag holds every prize drawn with the gems paid taken. The free draw
    /// used, the wheel counts down to the next one: the server's next day, which begins at this machine's midnight.
    /// </summary>
    private void DrawAtTheLuckyClub(GameWindow game, LocalRoad road)
    {
        OpenTheRoulette(game, freeDraw: true);
        var slots = new List<int>();
        foreach (var (button, times, prizes) in new[] { ((-180, -290), 0, 1), ((-360, -290), 1, 1), ((0, -290), 10, 10) })
        {
            var shown = game.Lines.Count("rewards shown.");
            game.Click(button);
            road.ServerLines.WaitFor($"draws {times} at the roulette: code 0");
            game.Lines.WaitFor("rewards shown.", shown + 1);
            var line = road.ServerLines.Snapshot().Last(l => l.Contains($"draws {times} at the roulette: code 0", StringComparison.Ordinal));
            var drawn = line[(line.LastIndexOf("slots ", StringComparison.Ordinal) + 6)..].TrimEnd('.').Split(',').Select(int.Parse).ToList();
            Assert.Equal(prizes, drawn.Count);
            slots.AddRange(drawn);
            if (times == 0)
            {
                SeeTheFreeDrawCountDownToTheMachinesMidnight(game);
            }

            var rewards = game.WaitFor("the rewards of the draw", p => Green(p.At(0, -175)));
            File.Copy(game.Save($"lucky-{times}", rewards), Path.Combine(Path.GetTempPath(), $"corvale-lucky-draw-{times}.png"), true);
            if (times <= 1)
            {
                // The back key takes the rewards away as OK does and leaves the wheel open for the next draw.
                ExecutableTests.Xdotool("keydown", "Escape", "sleep", "0.15", "keyup", "Escape");
            }
            else
            {
                game.Click((0, -180));
            }

            game.WaitFor("the roulette without the rewards", p => !Green(p.At(0, -175)));
        }

        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            var role = store.FindRoleOfAccount(Account)!;
            var prizes = Corvale.Game.Kernel.Utility.ConvertExcel.ParseRewards(
                ServerContent.FromFolder(Corvale.TestSupport.RepositoryRoot.Combine("content", "tables")).Roulettes[1].f_Item);
            var bag = new ItemStore(store).Items(role.RoleId);
            foreach (var item in slots.Select(s => prizes[s]).Where(p => p.m_nItemID > ItemStore.ExpItem).GroupBy(p => p.m_nItemID))
            {
                Assert.True(bag.Where(i => i.ItemId == item.Key).Sum(i => (long)i.Count) >= item.Sum(p => p.m_nCount), $"prize {item.Key} is not in the bag");
            }

            var gemsWon = slots.Select(s => prizes[s]).Where(p => p.m_nItemID == ItemStore.GemItem).Sum(p => (long)p.m_nCount);
            Assert.Equal(LuckyGems - 10 - 90 + gemsWon, new ItemStore(store).Currencies(role.RoleId).Gem);
        }

        CloseTheRoulette(game);
    }

    /// <summary>
    /// The countdown the wheel shows once the free draw is used ends at a midnight of this machine's clock: the
    /// server's days follow the machine's own zone unless it is told another.
    /// </summary>
    private static void SeeTheFreeDrawCountDownToTheMachinesMidnight(GameWindow game)
    {
        const string CountDown = "Lucky club: the free draw counts down: ";
        game.Lines.WaitFor(CountDown);
        var now = DateTimeOffset.UtcNow;
        var line = game.Lines.Snapshot().Last(l => l.Contains(CountDown, StringComparison.Ordinal));
        var left = System.Text.RegularExpressions.Regex.Match(line[line.IndexOf(CountDown, StringComparison.Ordinal)..], @"(\d{2}):(\d{2}):(\d{2})");
        Assert.True(left.Success, $"no hours, minutes and seconds in \"{line}\"");
        var ends = now.ToOffset(LocalRoad.MachineZone) + new TimeSpan(int.Parse(left.Groups[1].Value), int.Parse(left.Groups[2].Value), int.Parse(left.Groups[3].Value));
        var fromMidnight = Math.Min(ends.TimeOfDay.TotalMinutes, TimeSpan.FromDays(1).TotalMinutes - ends.TimeOfDay.TotalMinutes);
        Assert.True(fromMidnight <= 2, $"the free draw counts down to {ends:HH:mm:ss} on this machine's clock, not to its midnight (\"{line}\")");
    }

    private static void OpenTheRoulette(GameWindow game, bool freeDraw = false)
    {
        game.Click(WishButton);
        game.WaitFor("the lucky club", p => Near(p.At(-240, 0), (0x7A, 0x4F, 0xB0)));
        if (freeDraw)
        {
            // A new role's free draw: the wheel's button carries the red dot at its lower right corner, over the button.
            game.WaitFor("the red dot of the free draw on the wheel's button", p => Near(p.At(-145, -75), (0xE8, 0x26, 0x2B)));
        }

        game.Click((-240, 0));
        game.WaitFor("the roulette", p => Near(p.At(-360, -290), (0x5A, 0x52, 0x90)) && Near(p.At(340, -290), (0xB0, 0x8A, 0x2E)));
    }

    private static void CloseTheRoulette(GameWindow game)
    {
        game.Click((440, 290));
        game.Click((300, 170));
    }

    /// <summary>
    /// The lucky club's colour eggs: the first egg on sale (the sample lucky egg, for 50 gems) bought through the quick
    /// buy opens its gift window, and opening it shows its rewards; the server's bag then holds what it dropped and
    /// no egg, and the egg's price is paid.
    /// </summary>
    private static void BuyAColourEgg(GameWindow game, LocalRoad road)
    {
        const uint Egg = 30002, EggPrice = 50, Potion = 20021;
        long GemsOf(GameStore store) => new ItemStore(store).Currencies(store.FindRoleOfAccount(Account)!.RoleId).Gem;
        long gems;
        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            gems = GemsOf(store);
        }

        game.Click(WishButton);
        game.WaitFor("the lucky club", p => Near(p.At(0, 0), (0xB0, 0x56, 0x8C)));
        game.Click((0, 0));
        var eggs = game.Settled("the colour eggs with the egg's icon", p => Green(p.At(EggBuy.X, EggBuy.Y)) && Near(p.At(EggBuy.X - 80, EggBuy.Y - 12), (0x3B, 0x33, 0x60))
            && !p.Uniform((EggBuy.X - 30, EggBuy.Y + 160), (EggBuy.X + 30, EggBuy.Y + 100)));
        File.Copy(game.Save("colour-eggs", eggs), Path.Combine(Path.GetTempPath(), "corvale-colour-eggs.png"), true);
        eggs.Drawn("the chosen egg's name and price", (EggBuy.X - 60, EggBuy.Y + 90), (EggBuy.X + 60, EggBuy.Y + 50));

        // Its drop list: the boy's five drops, the first a coat.
        game.Click(EggPreview);
        var drops = game.Settled("the egg's drop list", p => Near(p.At(270, 205), (0xC8, 0x50, 0x5A)) && !p.Uniform((-255, 120), (-195, 60)) && !p.Uniform((-255, -10), (-195, -70)));
        File.Copy(game.Save("colour-egg-drops", drops), Path.Combine(Path.GetTempPath(), "corvale-colour-egg-drops.png"), true);
        game.Click((270, 205));
        game.WaitFor("the drop list closed", p => !Near(p.At(270, 205), (0xC8, 0x50, 0x5A)));

        // The sex switch shows a girl in the egg's girl clothes, and back.
        game.Click(EggSex);
        var girl = game.Settled("the girl's preview", p => Pinks(p).Count(q => q.X < -100) > 300);
        File.Copy(game.Save("colour-eggs-girl", girl), Path.Combine(Path.GetTempPath(), "corvale-colour-eggs-girl.png"), true);
        game.Click(EggSex);
        game.Settled("the boy's preview", p => Blues(p).Count(q => q.X < -100) > 300);

        var bought = road.ServerLines.Count("(buy type 2): code 0");
        game.Click(EggBuy);
        game.WaitFor("the quick buy", p => Green(p.At(-90, -160)));
        game.Click((-90, -160));
        road.ServerLines.WaitFor("(buy type 2): code 0", bought + 1);
        game.Settled("the egg's gift window", p => Green(p.At(185, -225)));
        var opened = road.ServerLines.Count("reward line(s)");
        game.Click((120, -225));
        road.ServerLines.WaitFor("reward line(s)", opened + 1);
        var rewards = game.Settled("the egg's rewards", p => Green(p.At(75, -180)));
        File.Copy(game.Save("colour-egg-rewards", rewards), Path.Combine(Path.GetTempPath(), "corvale-colour-egg-rewards.png"), true);
        game.Click((0, -180));

        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            var bag = new ItemStore(store).Items(store.FindRoleOfAccount(Account)!.RoleId);
            Assert.DoesNotContain(bag, i => i.ItemId == Egg);

            // The sample egg drops a coat, then 100 Pt or 10 gems, then two of the potion.
            Assert.True(bag.Where(i => i.ItemId == Potion).Sum(i => (long)i.Count) >= 2, "the egg's potions are not in the bag");
            Assert.Contains(GemsOf(store), new[] { gems - EggPrice, gems - EggPrice + 10 });
        }

        game.Click((-580, 320));
        game.WaitFor("the lucky club again", p => Near(p.At(0, 0), (0xB0, 0x56, 0x8C)));
        game.Click((300, 170));
    }

    /// <summary>
    /// The roulette's exchange: the player's own character stands beside the offers; the first offer (a hair
    /// style) tapped is tried on with its mark, a held offer shows its tooltip, and the first offer is exchanged for
    /// five lucky stones, shown in the rewards window and put in the server's bag.
    /// </summary>
    private void ExchangeStones(GameWindow game, LocalRoad road)
    {
        (int X, int Y) hairCell = (-180, 160), trousersCell = (80, 160), hairMark = (2, 190), exchange = (-60, 120);
        OpenTheRoulette(game);

        // The lucky stones' count beside the wheel, as drawn: it must change when the exchange spends them.
        static List<(byte, byte, byte, byte)> WheelStones(WindowPicture p) =>
            [.. Enumerable.Range(385, 30).SelectMany(x => Enumerable.Range(242, 16).Select(y => p.At(x, y)))];
        var stonesBefore = WheelStones(game.Settled("the roulette's stone counts", p => !p.Uniform((385, 242), (414, 257))));
        game.Click((340, -290));
        var offers = game.Settled("the exchange with the player's character", p => Near(p.At(-100, 100), (0x3B, 0x33, 0x60)) && !p.Uniform((-480, 120), (-330, -180)));

        // The currency bar counts the stones and gems beside their marks.
        offers.Drawn("the exchange's lucky stone count", (-365, 262), (-340, 278));
        offers.Drawn("the exchange's gem count", (-245, 262), (-220, 278));
        File.Copy(game.Save("exchange", offers), Path.Combine(Path.GetTempPath(), "corvale-lucky-exchange.png"), true);

        game.Click(hairCell);
        game.Save("exchange-tried-on", game.Settled("the hair style tried on", p => Green(p.At(hairMark.X, hairMark.Y))));

        // Held for more than half a second, an offer's tooltip (a dark card) covers the character until let go.
        game.Press(trousersCell);
        game.Save("exchange-tooltip", game.WaitFor("the held offer's tooltip", p => Near(p.At(-405, -150), (0x12, 0x0F, 0x20))));
        game.Release();
        game.WaitFor("the tooltip gone", p => !Near(p.At(-405, -150), (0x12, 0x0F, 0x20)));

        // The roulette may have drawn stones and the hair style too: the exchange takes five stones and adds one.
        (long Stones, long Hair) Held()
        {
            using var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName));
            var bag = new ItemStore(store).Items(store.FindRoleOfAccount(Account)!.RoleId);
            return (bag.Where(i => i.ItemId == LuckyStone).Sum(i => (long)i.Count), bag.Where(i => i.ItemId == ExchangedHair).Sum(i => (long)i.Count));
        }

        var before = Held();
        game.Click(exchange);
        road.ServerLines.WaitFor("exchanges offer 1: code 0");
        game.Save("exchange-reward", game.WaitFor("the exchanged hair style", p => Green(p.At(0, -175))));
        game.Click((0, -180));
        Assert.Equal((before.Stones - 5, before.Hair + 1), Held());

        game.Click((510, 270));
        var wheel = game.Settled("the roulette again", p => Near(p.At(-360, -290), (0x5A, 0x52, 0x90)));
        Assert.NotEqual(stonesBefore, WheelStones(wheel));
        CloseTheRoulette(game);
    }

    /// <summary>
    /// What the game sent the collector of the bag's moves: the roulette's prizes, the exchanged hair style gained
    /// and the lucky stones it cost, each record once. The records leave in batches every ten seconds.
    /// </summary>
    private void AssertItemsCollected(LocalRoad road)
    {
        var deadline = road.Clock.Elapsed + TimeSpan.FromSeconds(30);
        while (true)
        {
            using var store = new Corvale.LocalServer.Analytics.AnalyticsStore(road.AnalyticsFile);
            var custom = store.MessagesOfType("custom.event").Select(m => m.Body).ToList();
            bool Has(params string[] parts) => custom.Exists(b => parts.All(p => b.Contains(p, StringComparison.Ordinal)));
            var gained = Has("item_get", $"\"itemId\":{ExchangedHair}");
            var spent = Has("item_consume", $"\"itemId\":{LuckyStone},", "\"itemNum\":5");
            if (gained && spent)
            {
                output.WriteLine($"the collector holds {custom.Count(b => b.Contains("item_", StringComparison.Ordinal))} item records");
                Assert.Equal(0, store.DuplicateMessageIds);
                return;
            }

            Assert.True(road.Clock.Elapsed < deadline, $"the collector has no item record of {(gained ? "the stones spent" : "the hair style gained")}");
            Thread.Sleep(500);
        }
    }

    /// <summary>
    /// The HUD's welfare entry opens the compensation window on the activity open for the role (the sample table's
    /// second, for level 5); its claim is answered with the rewards window, and the claim is on the server.
    /// </summary>
    private static void ClaimTheWelfare(GameWindow game, LocalRoad road)
    {
        game.Click(WelfareButton);
        // The claim button is white until claimed.
        game.WaitFor("the welfare window", p => p.At(-80, -170) is var c && Math.Min(c.R, Math.Min(c.G, c.B)) > 190);
        game.Click((0, -170));
        road.ServerLines.WaitFor("claims compensation 2: code 0");
        var rewards = game.WaitFor("the rewards of the claim", p => Green(p.At(0, -175)));
        File.Copy(game.Save("welfare", rewards), Path.Combine(Path.GetTempPath(), "corvale-welfare-claim.png"), true);
        game.Click((0, -180));
        game.Click((290, 200));
    }

    /// <summary>
    /// Where to tap the walker's coat once it has walked and then stood still for 300 ms, with that picture and the
    /// coat's middle.
    /// </summary>
    private ((int X, int Y) Aim, WindowPicture Picture, (float X, float Y) Coat) StillWalker(GameWindow game, LocalRoad road, TimeSpan deadline)
    {
        var walked = false;
        (TimeSpan Since, float X, float Y)? still = null;
        while (true)
        {
            Assert.True(road.Clock.Elapsed < deadline, "the walker was never tapped while it stood still in view");
            Thread.Sleep(40);
            var now = road.Clock.Elapsed;
            var picture = game.Read();
            if (Coat(picture) is not { } seen)
            {
                still = null;
                continue;
            }

            if (still is not { } s || Math.Abs(s.X - seen.Middle.X) >= 2 || Math.Abs(s.Y - seen.Middle.Y) >= 2)
            {
                walked |= still is not null;
                still = (now, seen.Middle.X, seen.Middle.Y);
            }
            else if (walked && now - s.Since > TimeSpan.FromMilliseconds(300))
            {
                output.WriteLine($"the walker stands at {seen.Aim} since {s.Since.TotalSeconds:0.00} s ({game.Save("aimed", picture)})");
                return (seen.Aim, picture, seen.Middle);
            }
        }
    }

    /// <summary>
    /// The walker's coat: the largest patch of touching pink points (the HUD has pink-red bits of its own), its middle,
    /// and its point nearest the middle to aim at, so the aim is on the coat; null when no patch of size is seen.
    /// </summary>
    private static ((float X, float Y) Middle, (int X, int Y) Aim)? Coat(WindowPicture p)
    {
        var pinks = Pinks(p).ToHashSet();
        var largest = new List<(int X, int Y)>();
        while (pinks.Count > 0)
        {
            var first = pinks.First();
            pinks.Remove(first);
            var patch = new List<(int X, int Y)> { first };
            for (var i = 0; i < patch.Count; i++)
            {
                var (x, y) = patch[i];
                foreach (var n in new[] { (x + 4, y), (x - 4, y), (x, y + 4), (x, y - 4) })
                {
                    if (pinks.Remove(n))
                    {
                        patch.Add(n);
                    }
                }
            }

            if (patch.Count > largest.Count)
            {
                largest = patch;
            }
        }

        if (largest.Count < 15)
        {
            return null;
        }

        var (mx, my) = ((float)largest.Average(q => q.X), (float)largest.Average(q => q.Y));
        return ((mx, my), largest.MinBy(q => ((q.X - mx) * (q.X - mx)) + ((q.Y - my) * (q.Y - my))));
    }

    /// <summary>
    /// The white ink of the name plate over the coat (from a little to a head and a half above its top), counted in
    /// four equal columns from its first to its last inked column. Each character of the name fills one: a sign drawn
    /// in place of glyphs the font lacks gives four equal counts.
    /// </summary>
    private static int[] PlateQuarters(WindowPicture p, List<(int X, int Y)> coat)
    {
        var (middle, top) = ((int)coat.Average(q => q.X), coat.Max(q => q.Y));
        var ink = new List<int>();
        for (var y = top + 20; y <= top + 120; y++)
        {
            for (var x = middle - 90; x <= middle + 90; x++)
            {
                var c = p.At(x, y);
                if (Math.Min(c.R, Math.Min(c.G, c.B)) > 200)
                {
                    ink.Add(x);
                }
            }
        }

        var quarters = new int[4];
        if (ink.Count == 0)
        {
            return quarters;
        }

        var (from, width) = (ink.Min(), ink.Max() + 1 - ink.Min());
        foreach (var x in ink)
        {
            quarters[Math.Min(3, (x - from) * 4 / width)]++;
        }

        return quarters;
    }

    /// <summary>
    /// The widest row of the walker's legs and shoes below its skirt, and of the skirt (the purple below the coat's
    /// middle); null when either is out of view. Standing, the legs hang well within the skirt's width (about 0.8
    /// of it from any side); in a stride seen from the side a foot reaches beyond it.
    /// </summary>
    private static (int Legs, int Skirt)? LegSpread(WindowPicture p, (float X, float Y) coat)
    {
        var (left, right, top) = ((int)coat.X - 60, (int)coat.X + 60, (int)coat.Y);
        static bool Skirt((byte R, byte G, byte B, byte A) c) => c.B > 120 && c.R > 90 && c.G < 90 && c.B > c.G + 50;
        // Bare legs and the near-black shoes (the shadow under them is lighter).
        static bool Leg((byte R, byte G, byte B, byte A) c) =>
            (c.R > 200 && c.G is > 150 and < 225 && c.B is > 120 and < 200 && c.R > c.B + 30) || Math.Max(c.R, Math.Max(c.G, c.B)) < 45;
        int Widest(Func<(byte R, byte G, byte B, byte A), bool> match, int from, int to, out int lowest)
        {
            (var widest, lowest) = (-1, int.MaxValue);
            for (var y = from; y >= to; y--)
            {
                var xs = Enumerable.Range(left, right - left + 1).Where(x => match(p.At(x, y))).ToList();
                if (xs.Count > 0)
                {
                    (widest, lowest) = (Math.Max(widest, xs[^1] - xs[0]), y);
                }
            }

            return widest;
        }

        var skirt = Widest(Skirt, top, top - 110, out var hem);
        if (skirt < 0 || hem == int.MaxValue)
        {
            return null;
        }

        var legs = Widest(Leg, hem - 1, hem - 60, out _);
        return legs < 0 ? null : (legs, skirt);
    }

    // The card's stop button (amber, bottom right) comes with the pose: only what stands above it is a coat.
    private static List<(int X, int Y)> AboveStopButton(List<(int X, int Y)> points) => points.FindAll(q => q.Y > -200);

    // Both coats in the picture, level with each other, apart but less than a body and a half.
    private static bool SideBySide(List<(int X, int Y)> pinks, List<(int X, int Y)> blues) =>
        pinks.Count > 20 && blues.Count > 50
        && Math.Abs(pinks.Average(p => p.X) - blues.Average(p => p.X)) is > 20 and < 150
        && Math.Abs(pinks.Average(p => p.Y) - blues.Average(p => p.Y)) < 60
        && Raised(blues);

    // Sleeves up over the head: the coat reaches farther above its middle than below it (standing: 0.9 times as far;
    // the card's pose seen from where the walker stood, 1.25 times).
    private static bool Raised(List<(int X, int Y)> coat)
    {
        var middle = coat.Average(p => p.Y);
        return coat.Max(p => p.Y) - middle > 1.15 * (middle - coat.Min(p => p.Y));
    }

    // The rewards window's OK button, plain or under the pointer.
    private static bool Green((byte R, byte G, byte B, byte A) c) => c.G > c.R + 40 && c.G > c.B + 40;

    private static bool Near((byte R, byte G, byte B, byte A) c, (int R, int G, int B) to) =>
        Math.Abs(c.R - to.R) < 24 && Math.Abs(c.G - to.G) < 24 && Math.Abs(c.B - to.B) < 24;

    private static (float X, float Z) Point(string line)
    {
        var open = line.LastIndexOf('(');
        var parts = line[(open + 1)..line.LastIndexOf(')')].Split(", ");
        return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Scene points (every fourth pixel) where a colour matches: the middle of the window, clear of the HUD round
    /// it, whose player card has a red badge that would count as pink.
    /// </summary>
    private static List<(int X, int Y)> Where(WindowPicture p, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var found = new List<(int, int)>();
        for (var y = -240; y <= 220; y += 4)
        {
            for (var x = -400; x <= 500; x += 4)
            {
                if (match(p.At(x, y)))
                {
                    found.Add((x, y));
                }
            }
        }

        return found;
    }

    private static List<(int X, int Y)> Pinks(WindowPicture p) => Where(p, c => c.R > 160 && c.G is > 60 and < 150 && c.B is > 90 and < 190 && c.R > c.B + 30);

    private static List<(int X, int Y)> Blues(WindowPicture p) => Where(p, c => c.B > 150 && c.R < 90 && c.G is > 70 and < 130);

    private static bool Sky((byte R, byte G, byte B, byte A) c) => Math.Abs(c.R - 140) < 40 && Math.Abs(c.G - 184) < 40 && Math.Abs(c.B - 230) < 40;
}
