using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Corvale.Window.Tests.Screens;
using Xunit.Abstractions;
using static Corvale.TestSupport.PixelColours;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// A new account's road from the login to the capital, walked by a player through the display: the character
/// creation (a sex, a preset, a facial slider, a name), the request, then the capital; then the new role's bag from
/// the HUD: a held item's tooltip, a gift opened with its rewards and the card of one of them, a head ornament tried
/// on and off, and a costume saved into the worn outfit group, which the character wears in the capital. Points are in UI space as the layouts of
/// content/layouts place them.
/// </summary>
[Trait("Category", "Display")]
public sealed class CreationRoadTests(ITestOutputHelper output)
{
    private const string Account = "newcomer7";
    private const string Password = "secret77";

    // The creation window.
    private static readonly (int, int) Boy = (240, 150);
    private static readonly (int, int) BoyFace = (185, 150);
    private static readonly (int, int) GirlFace = (365, 150);
    private static readonly (int, int) NextFace = (430, -300);
    private static readonly (int, int) BackFace = (125, -300);
    private static readonly (int, int) PresetTabFace = (75, 250);
    private static readonly (int, int) RandomName = (489, 30);
    private static readonly (int, int) Next = (490, -300);
    private static readonly (int, int) SecondPreset = (330, 140);
    private static readonly (int, int) EyeSizeAdd = (480, -60);
    private static readonly (int, int) EyeSizeBar = (350, -60);
    private static readonly (int, int) BlueCoat = (360, -55);
    // The body step's cells, three a row: skin, hair, shoes, coats, trousers.
    private static readonly (int X, int Y)[] BodyCells = [.. new[] { 230, 135, 40, -55, -150 }.SelectMany(y => new[] { (270, y), (360, y), (450, y) })];
    private static readonly (int X, int Y) PreviewTopLeft = (-560, 200);
    private static readonly (int X, int Y) PreviewBottomRight = (60, -200);

    // The HUD's bottom-right row (store, bag, rooms, ...) and the bag window (content/layouts/ui_bag).
    internal static readonly (int, int) BagButton = (210, -300);
    internal static readonly (int, int) CostumeTab = (45, 285);
    private static readonly (int, int) GiftTab = (351, 285);
    private static readonly (int, int) JewelryTab = (146, 285);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) AboveHead = ((-400, 200), (-260, 100));
    internal static readonly (int X, int Y) FirstCell = (87, 85);
    private static readonly (int X, int Y) FifthCell = (655, 85);
    internal static readonly (int, int) CoatTab = (348, 178);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) Chest = ((-40, 20), (40, -60));
    private static readonly (int, int) FirstCellUse = (133, 81);
    private static readonly (int, int) SaveGroup = (-590, -175);
    internal static readonly (int, int) BagBack = (-580, 320);
    private static readonly (int, int) Tooltip = (-230, -120);

    // The HUD's store button, the mall window (content/layouts/ui_bag/ui_mall.json) and its cart window.
    internal static readonly (int, int) StoreButton = (90, -300);
    private static readonly (int, int) ClothingTab = (249, 285);
    private static readonly (int, int) MallCoatTab = (348, 178);
    private static readonly (int X, int Y) MallFirstCell = (87, 85);
    private static readonly (int, int) MallFirstCellAdd = (123, 0);
    private static readonly (int, int) MallCart = (520, -325);
    private static readonly (int, int) MallOpenBag = (-330, -315);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) GoldLabel = ((-88, 335), (-10, 305));
    private static readonly (int, int) CartBuy = (-110, -280);
    private static readonly (int, int) CartLineAdd = (280, 160);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) CartCount = ((200, 175), (250, 145));
    private static readonly (int, int) CartClose = (370, 280);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) TipBand = ((-300, 300), (300, 260));
    private static readonly (int X, int Y) MallSex = (-480, 250);
    internal static readonly (int X, int Y) MallBack = (-580, 320);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) PreviewHead = ((-360, 160), (-295, 95));

    // The cart in gift mode: its gift button alone, in the middle; the friend picker's first friend and send button.
    private static readonly (int X, int Y) CartGift = (0, -300);
    private static readonly (int X, int Y) PickerFirstFriend = (0, 105);
    private static readonly (int X, int Y) PickerSend = (-80, -155);

    // The bag's face button and the face re-edit window (content/layouts/ui_bag/ui_pinch_face.json).
    private static readonly (int, int) BagFace = (-420, -315);
    private static readonly (int, int) FaceEyeSizeEnd = (449, -70);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) FaceSliderPrice = ((300, -285), (400, -315));
    private static readonly (int, int) FaceBuy = (490, -300);
    private static readonly ((int X, int Y) TopLeft, (int X, int Y) BottomRight) FaceEyes = ((-300, -20), (-200, -60));
    private static readonly (int, int) FaceBack = (-580, 320);

    // The gift window's OK, the rewards window's first cell and OK, the item card's close button.
    private static readonly (int, int) GiftOk = (120, -225);
    private static readonly (int, int) FirstReward = (-120, 10);
    private static readonly (int, int) RewardsOk = (0, -180);
    private static readonly (int, int) CardClose = (525, 195);

    // The HUD's social button and the social window (content/layouts/ui_social): its tabs, the first mail of the
    // list, the chosen mail's take button and the window's back button.
    internal static readonly (int, int) SocialButton = (590, 260);
    internal static readonly (int X, int Y) FriendsTab = (-255, 250);
    internal static readonly (int X, int Y) MailTab = (85, 250);
    internal static readonly (int X, int Y) FirstMail = (-260, 120);
    private static readonly (int X, int Y) FirstMailMark = (-428, 111);
    internal static readonly (int X, int Y) TakeMail = (370, -200);
    internal static readonly (int, int) SocialBack = (-560, 318);
    internal static readonly (int X, int Y) SocialDot = (584, 250);

    // The HUD's player card and the own profile (content/layouts/ui_player_info): its tab, signature field and back button.
    internal static readonly (int, int) PlayerCard = (-575, 295);
    internal static readonly (int X, int Y) ProfileTab = (250, 300);
    internal static readonly (int, int) Signature = (250, -10);
    internal static readonly (int, int) ProfileBack = (-580, 320);

    private int _eyesBefore;

    [Fact]
    public void A_new_player_creates_a_character_and_enters_the_capital()
    {
        using var road = new LocalRoad();
        var data = Path.Combine(road.Folder, "client", "data");
        using var game = new GameWindow(road, data);

        var login = new LoginScreen(game);
        login.RegisterAccount(road, Account, Password);
        login.LogInAs(road, Account);

        // The Role step: the girl is chosen first, and her preview stands beside the choices.
        var role = game.Settled("the creation window with the girl preview",
            p => Pink(p.At(GirlFace.Item1, GirlFace.Item2)) && Pink(p.At(NextFace.Item1, NextFace.Item2)) && !p.Uniform(PreviewTopLeft, PreviewBottomRight));
        game.Save("creation-role", role);
        role.Drawn("the girl preview", PreviewTopLeft, PreviewBottomRight);
        Assert.False(Pink(role.At(BoyFace.Item1, BoyFace.Item2)), "the boy tab shows as chosen");
        Assert.False(BackShown(role), "the back button shows at the Role step");
        var girlFigure = Figure(role);

        game.Click(Boy);
        var boy = game.Settled("the boy chosen with his preview",
            p => Pink(p.At(BoyFace.Item1, BoyFace.Item2)) && !Pink(p.At(GirlFace.Item1, GirlFace.Item2)) && Figure(p) != girlFigure);
        game.Save("creation-boy", boy);
        boy.Drawn("the boy preview", PreviewTopLeft, PreviewBottomRight);
        Assert.NotEqual(girlFigure, Figure(boy));

        // A random name from the names table: two words, which the server takes.
        game.Click(RandomName);
        var named = game.Settled("a random name in the name field", p => !p.Uniform((160, 45), (260, 15)));
        game.Save("creation-name", named);

        // The Face step: a preset, then the eye-size slider one step up.
        game.Click(Next);
        var faceStep = game.Settled("the face step", p => Pink(p.At(PresetTabFace.Item1, PresetTabFace.Item2)) && BackShown(p));
        game.Save("creation-face", faceStep);
        faceStep.Drawn("the preset cells", (160, 190), (500, 90));
        faceStep.Drawn("the face close-up", PreviewTopLeft, PreviewBottomRight);
        var beforePreset = game.Read();
        game.Click(SecondPreset);
        var preset = game.Settled("the preset chosen", p => Gold(p.At(SecondPreset.Item1 - 52, SecondPreset.Item2)));
        game.Save("creation-preset", preset);
        var sliderBefore = FilledTo(preset, EyeSizeBar.Item2);
        game.Click(EyeSizeAdd);
        game.Click(EyeSizeAdd);
        game.Click(EyeSizeAdd);
        var slid = game.Settled("the slider moved", p => FilledTo(p, EyeSizeBar.Item2) > sliderBefore);
        game.Save("creation-slider", slid);
        Assert.NotEqual(Figure(beforePreset), Figure(slid));

        // The Body step creates.
        game.Click(Next);
        var body = game.Settled("the body step", p => !Pink(p.At(PresetTabFace.Item1, PresetTabFace.Item2)) && Gold(p.At(270 - 40, 230)));
        game.Save("creation-body", body);
        body.Drawn("the body cells", (220, 260), (500, -190));
        foreach (var (x, y) in BodyCells)
        {
            // The empty mark is a plain dark square; an item's picture is drawn on a lighter ground.
            var middle = body.At(x, y);
            Assert.False(body.Uniform((x - 30, y + 30), (x + 30, y - 30)) && Math.Max(middle.R, Math.Max(middle.G, middle.B)) < 60,
                $"the body cell at ({x}, {y}) is empty");
        }

        game.Click(BlueCoat);
        var coat = game.Settled("the blue coat chosen", p => Gold(p.At(BlueCoat.Item1 - 40, BlueCoat.Item2)) && Any(p, PreviewTopLeft, PreviewBottomRight, Blue));
        game.Save("creation-coat", coat);
        game.Click(Next);
        game.Save("creation-sent", game.Read());
        road.ServerLines.WaitFor("role creation on session 1: code 0");

        // The capital: the sky behind the square, the window gone, the player's character in the middle.
        var capital = game.Settled("the capital", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
        game.Save("capital", capital);
        capital.Drawn("the character in the capital", (-80, 120), (80, -150));
        Assert.True(Any(capital, (-80, 120), (80, -150), Blue), "the character does not wear the blue coat chosen");
        Assert.False(Pink(capital.At(NextFace.Item1, NextFace.Item2)), "the creation window is still there");
        output.WriteLine($"created a role and entered the capital at {road.Clock.Elapsed.TotalSeconds:0.0} s");

        OpenTheBagOpenAGiftAndWearACostume(game, road);
        BuyACoatInTheMallAndWearIt(game, road);
        GiveACoatToAFriend(game, road);
        ReEditTheFace(game, road);
        TakeTheWelcomeMail(game, road);
        WriteTheSignature(game, road);
    }

    /// <summary>The face re-edit from the bag: the eyes made as large as they go on the preview, paid in beauty liquid, saved by the server and seen on the mall's preview.</summary>
    private void ReEditTheFace(GameWindow game, LocalRoad road)
    {
        game.Click(BagButton);
        var bag = game.Settled("the bag", p => TabOn(p, CostumeTab));
        game.Click(BagFace);
        var face = game.Settled("the face re-edit", p => !Same(p, bag, (100, 200), (600, -200)));
        game.Save("face-re-edit", face);
        // Its background is a listed picture: the opening logs no failed load.
        game.AssertNoErrors();
        game.Click(FaceEyeSizeEnd);
        var moved = game.Settled("the eyes resized and priced", p => !Same(p, face, FaceSliderPrice.TopLeft, FaceSliderPrice.BottomRight) && !Same(p, face, FaceEyes.TopLeft, FaceEyes.BottomRight));
        game.Save("face-eyes", moved);
        game.Click(FaceBuy);
        road.ServerLines.WaitFor("changes its face");
        road.ServerLines.WaitFor("values): code 0");
        game.Click(FaceBack);
        game.Settled("the bag again", p => TabOn(p, CostumeTab));
        game.Click(BagBack);
        game.Settled("the capital again", p => Sky(p.At(-200, 250)));

        // The capital's camera stands behind the character; the mall's preview faces the player and shows the new face.
        game.Click(StoreButton);
        var mall = game.Settled("the mall with the new face's larger eyes", p => !p.Uniform(GoldLabel.TopLeft, GoldLabel.BottomRight) && EyeInk(p) > _eyesBefore + 12);
        game.Save("mall-new-face", mall);
        game.Click(MallBack);
        game.Settled("the capital after the mall", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
    }

    /// <summary>
    /// The mall from the HUD: a gold coat tried on the preview and bought through the cart, the currency bar's gold
    /// dropping; the coat in the bag, worn; then a cart of more coats than the gold left pays for refused with a tip.
    /// </summary>
    private void BuyACoatInTheMallAndWearIt(GameWindow game, LocalRoad road)
    {
        game.Click(StoreButton);
        var mall = game.Settled("the mall", p => !p.Uniform(GoldLabel.TopLeft, GoldLabel.BottomRight) && !p.Uniform((MallFirstCell.X - 40, MallFirstCell.Y + 40), (MallFirstCell.X + 40, MallFirstCell.Y - 20)));
        game.Save("mall", mall);
        game.Click(ClothingTab);
        game.Settled("the clothing tab", p => TabOn(p, ClothingTab));
        game.Click(MallCoatTab);
        var coats = game.Settled("the coats on sale", p => TabOn(p, MallCoatTab));
        game.Save("mall-coats", coats);
        var before = game.Read();
        game.Click(MallFirstCell);
        var tried = game.Settled("the coat tried on", p => Figure(p, (-560, 200), (-100, -200)) != Figure(before, (-560, 200), (-100, -200)));
        game.Save("mall-try-on", tried);

        game.Click(MallFirstCellAdd);
        game.Click(MallCart);
        var cart = game.Settled("the cart", p => Greenish(p.At(CartBuy.Item1 + 60, CartBuy.Item2)));
        game.Save("mall-cart", cart);
        var gold = game.Read();
        game.Click(CartBuy);
        road.ServerLines.WaitFor("line(s) (buy type 0): code 0");
        var bought = game.Settled("the gold dropped and the cart closed",
            p => !Greenish(p.At(CartBuy.Item1 + 60, CartBuy.Item2)) && !Same(p, gold, GoldLabel.TopLeft, GoldLabel.BottomRight));
        game.Save("mall-bought", bought);

        // Four coats more than the gold left pays for: the cart refuses with the tip and sends nothing.
        game.Click(MallFirstCellAdd);
        game.Click(MallCart);
        game.Settled("the cart again with its line", p => Greenish(p.At(CartBuy.Item1 + 60, CartBuy.Item2)) && !p.Uniform(CartCount.TopLeft, CartCount.BottomRight));
        for (var i = 0; i < 4; i++)
        {
            var count = game.Read();
            game.Click(CartLineAdd);
            game.WaitFor("the count one up", p => !Same(p, count, CartCount.TopLeft, CartCount.BottomRight));
        }

        var five = game.Read();
        game.Save("mall-cart-five", five);
        game.Click(CartBuy);
        var refused = game.WaitFor("the not-enough tip", p => !Same(p, five, TipBand.TopLeft, TipBand.BottomRight));
        game.Save("mall-not-enough", refused);
        Assert.Equal(1, road.ServerLines.Count("line(s) (buy type 0)"));

        // The tip lies over the cart's close button until it goes.
        game.WaitFor("the tip gone", p => Reddish(p.At(CartClose.Item1 + 20, CartClose.Item2)));
        game.Click(CartClose);
        game.WaitFor("the cart closed", p => !Greenish(p.At(CartBuy.Item1 + 60, CartBuy.Item2)));

        // The bag from the mall: the bought coat beside the green one, saved into the worn group and worn.
        game.Click(MallOpenBag);
        game.Settled("the bag", p => TabOn(p, CostumeTab));
        game.Click(CoatTab);
        // The newest coat is the last of the four (the green one worn, two permanent blue ones from the gifts).
        var newest = (FirstCell.X + (3 * 142), FirstCell.Y);
        var bag = game.Settled("the coats of the bag", p => TabOn(p, CoatTab) && !p.Uniform((newest.Item1 - 40, newest.Item2 + 40), (newest.Item1 + 40, newest.Item2 - 20)));
        game.Save("mall-coat-in-bag", bag);
        game.Click(newest);
        game.Click(SaveGroup);
        road.ServerLines.WaitFor("saves outfit group 0 (1 parts): code 0", nth: 2);
        game.Click(BagBack);
        var worn = game.Settled("the capital with the bought coat", p => Sky(p.At(-200, 250)) && Any(p, Chest.TopLeft, Chest.BottomRight, Blue) && !Any(p, Chest.TopLeft, Chest.BottomRight, Green));
        game.Save("capital-bought-coat", worn);
    }

    /// <summary>
    /// A gift from the mall: a friend (a girl on a connection of her own, befriended on the server) is sent a girl's
    /// coat put into the gift cart with the mall's sex switch; the cart asks for the gems, the picker lists her and she
    /// is chosen; the server writes the gift as her mail, which reaches her at once, paid in the giver's gems.
    /// </summary>
    private void GiveACoatToAFriend(GameWindow game, LocalRoad road)
    {
        var giver = road.RoleOf(Account);
        using var friend = road.Peer("friend7", "Lina", sex: 1, setUp: (store, lina) =>
            new FriendStore(store).Change(tx =>
            {
                tx.Befriend(giver, lina, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                return true;
            }, static ok => ok));

        // How much of the preview's head is eyes and brows, to be set beside the new face after the re-edit; the
        // character sways a little, so the measure is an area, taken once it holds still: the preview's face comes
        // in over a few frames, at a busy machine's pace.
        game.Click(StoreButton);
        var mall = game.Settled("the mall", p => !p.Uniform(GoldLabel.TopLeft, GoldLabel.BottomRight) && !p.Uniform((MallFirstCell.X - 40, MallFirstCell.Y + 40), (MallFirstCell.X + 40, MallFirstCell.Y - 20)));
        var (eyes, still) = (EyeInk(mall), road.Clock.Elapsed + TimeSpan.FromSeconds(20));
        while (true)
        {
            Thread.Sleep(700);
            var now = EyeInk(game.Read());
            if (Math.Abs(now - eyes) <= 4)
            {
                _eyesBefore = now;
                break;
            }

            Assert.True(road.Clock.Elapsed < still, $"the preview's eyes never held still ({eyes}, then {now})");
            eyes = now;
        }
        game.Click(ClothingTab);
        game.Settled("the clothing tab", p => TabOn(p, ClothingTab));
        game.Click(MallCoatTab);
        var boyCoats = game.Settled("the coats on sale", p => TabOn(p, MallCoatTab));
        game.Save("mall-boys-again", boyCoats);
        game.Click(MallSex);
        var girlCoats = game.Settled("the girls' coats", p => !Same(p, boyCoats, (MallFirstCell.X - 40, MallFirstCell.Y + 40), (MallFirstCell.X + 40, MallFirstCell.Y - 20)));
        game.Save("mall-girls", girlCoats);

        game.Click(MallFirstCellAdd);
        game.Click(MallCart);
        var cart = game.Settled("the gift cart with its gift button alone", p => Pink(p.At(CartGift.X + 60, CartGift.Y)) && !Greenish(p.At(CartBuy.Item1 + 60, CartBuy.Item2)));
        game.Save("mall-gift-cart", cart);
        game.Click(CartGift);
        game.Save("mall-gift-ask", game.Settled("the gems asked", p => LoginScreen.Lit(p, LoginScreen.BoxOkFace)));
        game.Click(LoginScreen.BoxOk);
        var picker = game.Settled("the picker with the friend", p => !LoginScreen.Lit(p, LoginScreen.BoxOkFace) && !p.Uniform((PickerFirstFriend.X - 125, PickerFirstFriend.Y + 12), (PickerFirstFriend.X - 60, PickerFirstFriend.Y - 12)));
        game.Save("mall-gift-picker", picker);
        Assert.False(Pink(picker.At(PickerFirstFriend.X + 150, PickerFirstFriend.Y)), "a friend shows as chosen before any was clicked");
        game.Click(PickerFirstFriend);
        game.Save("mall-gift-chosen", game.Settled("the friend chosen", p => Pink(p.At(PickerFirstFriend.X + 150, PickerFirstFriend.Y))));
        game.Click(PickerSend);
        road.ServerLines.WaitFor($"role {giver} gives 1 line(s) to role {friend.RoleId}: code 0");

        // She gets the mail at once; the server keeps it with the coat, and the giver's gems paid for it.
        var mail = friend.Read<GameMsg_S2C_Mail_Receive>().m_mail;
        var coat = Assert.Single(mail.m_listItems);
        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            var kept = Assert.Single(new MailStore(store).Mails(friend.RoleId));
            Assert.Equal((coat.m_nItemID, 1u), (Assert.Single(kept.m_listItems).m_nItemID, kept.m_listItems[0].m_nCount));
            Assert.True(store.FindRole(giver)!.Gem < 500, "the gift cost the giver no gems");
        }

        game.Save("mall-gift-sent", game.Settled("the cart closed", p => !Pink(p.At(CartGift.X + 60, CartGift.Y))));
        game.Click(MallBack);
        game.Settled("the capital after the gift", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
    }

    internal static bool Same(WindowPicture a, WindowPicture b, (int X, int Y) topLeft, (int X, int Y) bottomRight)
    {
        for (var y = topLeft.Y; y > bottomRight.Y; y -= 2)
        {
            for (var x = topLeft.X; x < bottomRight.X; x += 2)
            {
                if (a.At(x, y) != b.At(x, y))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The own profile from the HUD's player card: the signature typed in place and stored by the server.</summary>
    internal static void WriteTheSignature(GameWindow game, LocalRoad road, string signature = "Dancing all night")
    {
        game.Click(PlayerCard);
        // The tab's lower edge, in a darker pink: its upper one lies under the marquee when an announcement scrolls.
        game.Save("profile", game.Settled("the own profile", p => p.At(ProfileTab.X + 65, ProfileTab.Y - 18) is { R: > 160, G: < 100, B: > 90 and < 160 } && !p.Uniform((-500, 200), (-200, -200))));
        // The field holds the words shown for no signature: they are rubbed out first.
        game.Click(Signature);
        ExecutableTests.Xdotool("key", "--repeat", "40", "--delay", "60", "BackSpace");
        game.TypeInto(Signature, signature);
        game.Save("profile-typed", game.Read());
        ExecutableTests.Xdotool("key", "Return");
        road.ServerLines.WaitFor($"sets its signature ({signature.Length} characters)");
        game.Save("profile-signature", game.Read());
        game.Click(ProfileBack);
        game.Settled("the capital after the profile", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
    }

    /// <summary>The welcome mail every new role gets, read in the social window and its coat taken into the bag.</summary>
    private static void TakeTheWelcomeMail(GameWindow game, LocalRoad road)
    {
        game.WaitFor("the social button's red dot for the unread mail", p => Reddish(p.At(SocialDot.X, SocialDot.Y)));
        game.Click(SocialButton);
        game.Save("social", game.Settled("the social window on its friends", p => SocialTabOn(p, FriendsTab)));
        game.Click(MailTab);
        game.Save("social-mail", game.Settled("the mail tab", p => SocialTabOn(p, MailTab)));
        SeeTheMailMarkedRead(game);
        SeeTheMailSentOnTheMachinesClock(game, road);

        // The mail's coat is in the bag: a fifth coat beside the four of the road so far (the bought one the fourth).
        TakeTheMailsCoat(game, road, "takes the items of mail 1: code 0", FifthCell, ("social-mail-taken", "bag-mail-coat"));
    }

    /// <summary>
    /// The chosen mail's items taken (the server's line <paramref name="taken"/>), the capital again with the social
    /// button's red dot gone, and the mail's coat in the bag's coats at <paramref name="cell"/>.
    /// </summary>
    internal static void TakeTheMailsCoat(GameWindow game, LocalRoad road, string taken, (int X, int Y) cell, (string Taken, string Bag) shots)
    {
        game.Click(TakeMail);
        road.ServerLines.WaitFor(taken);
        game.Save(shots.Taken, game.Settled("the take button greyed", p => !Greenish(p.At(TakeMail.X + 50, TakeMail.Y))));
        game.Click(SocialBack);
        game.Settled("the capital again", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
        game.WaitFor("the social button's red dot gone", p => !Reddish(p.At(SocialDot.X, SocialDot.Y)));

        game.Click(BagButton);
        game.Settled("the bag on its costumes", p => TabOn(p, CostumeTab));
        game.Click(CoatTab);
        var coats = game.Settled("the mail's coat in the bag", p => TabOn(p, CoatTab) && !p.Uniform((cell.X - 40, cell.Y + 40), (cell.X + 40, cell.Y - 20)));
        game.Save(shots.Bag, coats);
        game.Click(BagBack);
        game.Settled("the capital after the bag", p => Sky(p.At(-200, 250)) && Sky(p.At(400, 250)));
    }

    /// <summary>The unread welcome mail's sealed gold envelope turns into an opened grey one once it is chosen.</summary>
    private static void SeeTheMailMarkedRead(GameWindow game)
    {
        game.WaitFor("the welcome mail's unread mark", p => Gold(p.At(FirstMailMark.X, FirstMailMark.Y)));
        game.Click(FirstMail);
        game.Save("social-welcome-mail", game.Settled("the welcome mail read, with its take button", p => Greenish(p.At(TakeMail.X + 50, TakeMail.Y))
            && p.At(FirstMailMark.X, FirstMailMark.Y) is var mark && !Gold(mark) && Math.Abs(mark.R - mark.B) < 40));
    }

    /// <summary>
    /// The welcome mail's time in the list is the moment the server wrote it on this machine's clock (the server
    /// keeps the machine's zone by default), not hours ahead of it.
    /// </summary>
    private static void SeeTheMailSentOnTheMachinesClock(GameWindow game, LocalRoad road)
    {
        const string Chosen = "Mail view: mail 1 chosen, sent ";
        game.Lines.WaitFor(Chosen);
        var line = game.Lines.Snapshot().First(l => l.Contains(Chosen, StringComparison.Ordinal));
        var shown = line[(line.IndexOf(Chosen, StringComparison.Ordinal) + Chosen.Length)..].TrimEnd('.');
        using var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName));
        var sent = new MailStore(store).Mails(road.RoleOf(Account)).Single(m => m.m_nID == 1).m_nSendTime;
        var expected = DateTimeOffset.FromUnixTimeSeconds(sent).ToOffset(LocalRoad.MachineZone).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(expected == shown, $"the welcome mail shows {shown}; sent at {expected} on this machine's clock");
    }

    /// <summary>The new role's starting bag: a tooltip, a gift and its rewards, an item card, and a costume saved and worn.</summary>
    private void OpenTheBagOpenAGiftAndWearACostume(GameWindow game, LocalRoad road)
    {
        game.Click(BagButton);
        var bag = game.Settled("the bag on its costumes", p => TabOn(p, CostumeTab) && !p.Uniform((FirstCell.X - 40, FirstCell.Y + 40), (FirstCell.X + 40, FirstCell.Y - 20)));
        game.Save("bag", bag);
        bag.Drawn("the character's preview", (-540, 250), (-120, -250));

        // The gift tab: its first cell held for a second shows the item's tooltip, and letting go hides it.
        game.Click(GiftTab);
        game.Settled("the gift tab", p => TabOn(p, GiftTab) && Greenish(p.At(FirstCellUse.Item1 + 17, FirstCellUse.Item2 + 10)));
        game.Press(FirstCell);
        Thread.Sleep(1200);
        var held = game.WaitFor("the held item's tooltip", p => Dark(p.At(Tooltip.Item1, Tooltip.Item2)));
        game.Save("bag-tooltip", held);
        game.Release();
        game.WaitFor("the tooltip gone", p => !Dark(p.At(Tooltip.Item1, Tooltip.Item2)));

        // That gift, a common one, opened: the rewards window shows what came.
        game.Click(FirstCellUse);
        game.Save("gift-window", game.Settled("the gift window", p => Greenish(p.At(GiftOk.Item1 + 65, GiftOk.Item2))));
        game.Click(GiftOk);
        road.ServerLines.WaitFor("reward line(s)");
        var rewards = game.Settled("the rewards", p => Greenish(p.At(RewardsOk.Item1 + 75, RewardsOk.Item2)) && !p.Uniform((FirstReward.Item1 - 30, FirstReward.Item2 + 30), (FirstReward.Item1 + 30, FirstReward.Item2 - 30)));
        game.Save("gift-rewards", rewards);

        // A reward's card: the item, with a preview of the costume.
        game.Click(FirstReward);
        var card = game.Settled("the item card", p => Reddish(p.At(CardClose.Item1 + 20, CardClose.Item2 + 20)));
        game.Save("item-card", card);
        card.Drawn("the card's name and count", (290, 180), (520, 50));
        game.Click(CardClose);
        game.WaitFor("the card closed", p => !Reddish(p.At(CardClose.Item1 + 20, CardClose.Item2 + 20)));
        game.Click(RewardsOk);
        game.WaitFor("the rewards closed", p => !Greenish(p.At(RewardsOk.Item1 + 75, RewardsOk.Item2)));

        // The starting bag's head ornament tried on shows on the preview's head, and tried again comes off.
        game.Click(JewelryTab);
        game.Settled("the jewelry tab", p => TabOn(p, JewelryTab) && !p.Uniform((FirstCell.X - 40, FirstCell.Y + 40), (FirstCell.X + 40, FirstCell.Y - 20)));
        Assert.False(Any(game.Read(), AboveHead.TopLeft, AboveHead.BottomRight, Violet), "the preview shows a head ornament before one is tried on");
        game.Click(FirstCell);
        game.Save("bag-ornament", game.Settled("the ornament on the preview's head", p => Any(p, AboveHead.TopLeft, AboveHead.BottomRight, Violet)));
        game.Click(FirstCell);
        game.Settled("the ornament taken off", p => !Any(p, AboveHead.TopLeft, AboveHead.BottomRight, Violet));

        // The green coat of the starting bag tried on and saved into the worn group; back in the capital the
        // character wears it instead of the blue one chosen at creation.
        game.Click(CostumeTab);
        game.Settled("the costume tab", p => TabOn(p, CostumeTab));
        game.Click(CoatTab);
        game.Settled("the coats", p => TabOn(p, CoatTab) && Any(p, (FirstCell.X - 30, FirstCell.Y + 30), (FirstCell.X + 30, FirstCell.Y - 10), Green));
        game.Click(FirstCell);
        game.Save("bag-try-on", game.Read());
        game.Click(SaveGroup);
        road.ServerLines.WaitFor("saves outfit group 0 (1 parts): code 0");
        game.Click(BagBack);
        // The coat stands above the green square the character stands on: only the chest is read.
        var dressed = game.Settled("the capital with the character in green", p => Sky(p.At(-200, 250)) && Any(p, Chest.TopLeft, Chest.BottomRight, Green) && !Any(p, Chest.TopLeft, Chest.BottomRight, Blue));
        game.Save("capital-dressed", dressed);
    }

    // The dark brown of eyes and brows in the mall preview's head.
    private static int EyeInk(WindowPicture p)
    {
        var n = 0;
        for (var y = PreviewHead.TopLeft.Y; y > PreviewHead.BottomRight.Y; y--)
        {
            for (var x = PreviewHead.TopLeft.X; x < PreviewHead.BottomRight.X; x++)
            {
                var c = p.At(x, y);
                n += c.R < 110 && c.G < 80 && c.B < 50 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>A coarse print of the preview: which cells of a grid over it differ from the frame's colour.</summary>
    private static string Figure(WindowPicture p) => Figure(p, PreviewTopLeft, PreviewBottomRight);

    private static string Figure(WindowPicture p, (int X, int Y) topLeft, (int X, int Y) bottomRight)
    {
        var bits = new System.Text.StringBuilder();
        for (var y = topLeft.Y; y > bottomRight.Y; y -= 8)
        {
            for (var x = topLeft.X; x < bottomRight.X; x += 8)
            {
                var c = p.At(x, y);
                bits.Append(Math.Abs(c.R - 0x2E) + Math.Abs(c.G - 0x27) + Math.Abs(c.B - 0x48) > 30 ? '#' : '.');
            }
        }

        return bits.ToString();
    }

    /// <summary>How far the slider's pink fill reaches along its bar at height <paramref name="y"/>.</summary>
    private static int FilledTo(WindowPicture p, int y)
    {
        var last = 250;
        for (var x = 252; x < 450; x++)
        {
            if (Pink(p.At(x, y)))
            {
                last = x;
            }
        }

        return last;
    }

    private static bool Any(WindowPicture p, (int X, int Y) topLeft, (int X, int Y) bottomRight, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        for (var y = topLeft.Y; y > bottomRight.Y; y -= 3)
        {
            for (var x = topLeft.X; x < bottomRight.X; x += 3)
            {
                if (match(p.At(x, y)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // A chosen tab of the social window is pink to its edge.
    internal static bool SocialTabOn(WindowPicture p, (int X, int Y) tab) => Pink(p.At(tab.X + 65, tab.Y + 18));

    // A chosen tab of the bag is pink; its label is in the middle, so its edge is read.
    internal static bool TabOn(WindowPicture p, (int X, int Y) tab) => Pink(p.At(tab.X + 38, tab.Y + 14));

    private static bool Green((byte R, byte G, byte B, byte A) c) => c.G > 120 && c.G > c.R + 50 && c.G > c.B + 30;

    internal static bool Greenish((byte R, byte G, byte B, byte A) c) => c.G > c.R + 30 && c.G > c.B + 30;

    internal static bool Reddish((byte R, byte G, byte B, byte A) c) => c.R > c.G + 80 && c.R > c.B + 60;

    private static bool Dark((byte R, byte G, byte B, byte A) c) => c.R < 30 && c.G < 30 && c.B < 45;

    private static bool Blue((byte R, byte G, byte B, byte A) c) => c.B > 150 && c.B > c.R + 90 && c.B > c.G + 40;


    // The violet of the second style of the sample's accessories.
    private static bool Violet((byte R, byte G, byte B, byte A) c) => c.B > 180 && c.R > 120 && c.G < 120;

    private static bool Gold((byte R, byte G, byte B, byte A) c) => c.R > 220 && c.G > 180 && c.B < 120;

    // The window's background is close to the button's colour: the button shows by its white label.
    private static bool BackShown(WindowPicture p) => !p.Uniform((BackFace.Item1 + 15, BackFace.Item2 + 10), (BackFace.Item1 + 95, BackFace.Item2 - 10));
}
