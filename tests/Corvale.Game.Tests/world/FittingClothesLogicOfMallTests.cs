/*
 * Runs the mall's try-on logic against hand-filled collections instead of a live player, bag and
 * shop. A test fills the defaults where it needs them, starts the outfit through Wear or InitData,
 * then puts goods on or off with TryOnCloth and reads the result through Shown, the shopping cart
 * or the change check. The item, mall and character tables are static, so the constructor installs
 * them and Dispose clears them around each test.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;
using Corvale.Game.Tests.Client;
using Corvale.Game.World;
using static Corvale.Game.Tests.Client.BagTables;
using static Corvale.Game.Tests.Client.MallTables;

namespace Corvale.Game.Tests.World;

/// <summary>The mall's try-on under its slot rules, with the worn outfit, the defaults, the bag and the mall given by hand.</summary>
public sealed class FittingClothesLogicOfMallTests : IDisposable
{
    private readonly Fitting _fitting = new();

    public FittingClothesLogicOfMallTests()
    {
        MallTables.Use();
        // This single row gives the other-sex test its starting look. It names trousers too,
        // although that test expects them not to be shown.
        Config_t_character.Instance = Config_t_character.FromRows(
            new Item_t_character { f_Gender = 1, f_Hair = DefaultHair, f_Clothes = GirlCoat, f_Trousers = DefaultPants, f_Shoes = DefaultShoes, f_skin = Skin });
    }

    public void Dispose()
    {
        MallTables.Clear();
        Config_t_character.Instance = null;
    }

    /// <summary>
    /// Overrides the lookups of the class under test so that they read the public collections
    /// below. They are read at the moment of each call, so a test can change Owned or Mall between
    /// two steps and the next step sees it.
    /// </summary>
    private sealed class Fitting : FittingClothesLogicOfMall
    {
        public readonly ShoppingCartData cart = new();
        public List<uint> Worn = [];
        public Dictionary<ItemCoustum_2rdType, uint> Defaults = [];
        public Dictionary<uint, ClientGoodsData> Mall = [];
        public HashSet<uint> Owned = [];

        /// <summary>
        /// The lambda reads the Mall field on each lookup, so goods added after construction still
        /// reach the cart.
        /// </summary>
        public Fitting() => cart.GoodsSource = id => Mall.GetValueOrDefault(id);

        /// <summary>
        /// The ! only quiets the compiler: an id for which CreateItem returns null would put a null
        /// in the list, so Worn must hold ids known to the item tables.
        /// </summary>
        public override List<ClientItemData> GetCurrentEquipedCloth() => [.. Worn.Select(id => ClientItemData.CreateItem(id, 1)!)];

        public override ClientItemData? GetDefaultCloth(ItemCoustum_2rdType slot) =>
            Defaults.TryGetValue(slot, out var id) ? ClientItemData.CreateItem(id, 1) : null;

        /// <summary>
        /// Fixes the player as a boy, which makes InitData with Boy the player's own outfit and
        /// InitData with Girl a look for someone else.
        /// </summary>
        public override SexType GetSelfSex() => SexType.Boy;

        public override uint GetItemAllCount(uint itemID) => Owned.Contains(itemID) ? 1u : 0;

        public override ClientItemData? GetItemByItemID(uint itemID) => Owned.Contains(itemID) ? ClientItemData.CreateItem(itemID, 1) : null;

        public override ClientItemData? GetEquipItem(uint itemID)
        {
            if (!Owned.Contains(itemID) || ClientItemData.CreateItem(itemID, 1) is not { } item)
            {
                return null;
            }

            // Gives each owned piece a single id that can be worked out from its item id, so a
            // test can tell the two kinds of id apart in a result.
            item.m_nSingleID = itemID * 10;
            return item;
        }

        public override ClientGoodsData? GetGoods(uint itemID) => Mall.GetValueOrDefault(itemID);

        public override ShoppingCartData Cart => cart;
    }

    private void Wear(params uint[] items)
    {
        // Worn has to be filled first, because InitData builds the starting outfit from what is
        // worn.
        _fitting.Worn = [.. items];
        _fitting.InitData(SexType.Boy);
    }

    private void WithDefaults() => _fitting.Defaults = new()
    {
        [ItemCoustum_2rdType.Hair] = DefaultHair,
        [ItemCoustum_2rdType.Coat] = DefaultCoat,
        [ItemCoustum_2rdType.Pants] = DefaultPants,
        [ItemCoustum_2rdType.Shoes] = DefaultShoes,
    };

    /// <summary>
    /// The assignment also returns the goods, so one call both puts the item in the mall and hands
    /// it to TryOnCloth. A second call for the same item replaces its entry.
    /// </summary>
    private ClientGoodsData Sold(uint item, bool notForSale = false) => _fitting.Mall[item] = ClientGoodsData.Create(Goods(item, notForSale: notForSale));

    /// <summary>
    /// Needs InitData to have run, since the current clothes may be null before it. Sorting by item
    /// id makes the comparison independent of the order of the slots.
    /// </summary>
    private uint[] Shown() => [.. _fitting.m_CurClothes!.Values.Select(c => c.m_ItemID).Order()];

    /// <summary>
    /// Each row gives a label, whether defaults exist, the worn items, the item tried on, the
    /// expected answer and the items left on. For example, SuitAllBody worn and Coat tried on
    /// leaves Coat, while hair, pants and shoes, which the suit had covered, come back from the
    /// defaults. Without defaults, taking SuitAll off brings back the Coat and Pants worn
    /// underneath at the start.
    /// </summary>
    public static TheoryData<string, bool, uint[], uint, TryClothType, uint[]> TryOns => new()
    {
        { "a one-piece on a full outfit", true, [Hair, Coat, Pants, Shoes], SuitAll, TryClothType.TryOn, [Hair, Shoes, SuitAll] },
        { "a coat on a whole-body suit refills the rest", true, [SuitAllBody], Coat, TryClothType.TryOn, [Coat, DefaultHair, DefaultPants, DefaultShoes] },
        { "an upper suit on a one-piece", true, [SuitAll, Shoes], SuitUpBody, TryClothType.TryOn, [Shoes, SuitUpBody, DefaultPants] },
        { "hair on an upper suit", true, [SuitUpBody, Pants], Hair, TryClothType.TryOn, [Hair, Pants, DefaultCoat] },
        { "a second coat replaces the first", true, [Coat], DefaultCoat, TryClothType.TryOn, [DefaultCoat] },
        { "a tried-on one-piece taken off refills from the defaults", true, [Hair, SuitAll], SuitAll, TryClothType.TryOff, [Hair, DefaultCoat, DefaultPants] },
        { "without defaults the start refills", false, [Hair, Coat, Pants, SuitAll], SuitAll, TryClothType.TryOff, [Hair, Coat, Pants] },
        { "the slot's default cannot come off", true, [DefaultCoat], DefaultCoat, TryClothType.Fail, [DefaultCoat] },
        { "an item for the other sex changes nothing", true, [Coat], GirlCoat, TryClothType.TryOn, [Coat] },
        { "a consumable changes nothing", true, [Coat], Social, TryClothType.TryOn, [Coat] },
    };

    [Theory]
    [MemberData(nameof(TryOns))]
    public void Trying_on_follows_the_slot_rules(string what, bool defaults, uint[] worn, uint tryOn, TryClothType result, uint[] after)
    {
        if (defaults)
        {
            WithDefaults();
        }

        Wear(worn);
        // Uses True rather than Equal so that a failure prints the label of the row.
        Assert.True(result == _fitting.TryOnCloth(Sold(tryOn)), what);
        Assert.Equal(after.Order(), Shown());
    }

    [Fact]
    public void A_starting_whole_body_suit_hides_what_it_covers_and_the_start_keeps_them()
    {
        Wear(Hair, Coat, SuitAllBody, Top);
        Assert.Equal(new[] { Top, SuitAllBody }.Order(), Shown());
        // The 5 must be gone from the result, which shows that the list is emptied before the
        // starting items are put in.
        var origin = new List<uint> { 5 };
        _fitting.GetOriginClothItemList(origin);
        Assert.Equal([Hair, Coat, SuitAllBody, Top], origin.Order());
        // Hair and Coat are hidden by the suit from the outset, and that alone does not count as a
        // change.
        Assert.False(_fitting.WhetherToChange());
    }

    [Fact]
    public void Trying_on_and_off_again_is_no_change_but_a_suit_displacing_parts_is()
    {
        WithDefaults();
        Wear(DefaultHair, DefaultCoat, DefaultPants, DefaultShoes);
        _fitting.TryOnCloth(Sold(Coat));
        Assert.True(_fitting.WhetherToChange());
        // Trying on a piece that is already on takes it off, and the empty coat slot is refilled
        // with DefaultCoat, which is the starting look again.
        _fitting.TryOnCloth(Sold(Coat));
        // The expected ids are not sorted here, while Shown sorts its own, so this relies on the
        // four ids rising in the order written.
        Assert.Equal([DefaultHair, DefaultCoat, DefaultPants, DefaultShoes], Shown());
        Assert.False(_fitting.WhetherToChange());

        _fitting.TryOnCloth(Sold(SuitAll));
        Assert.True(_fitting.WhetherToChange());
        _fitting.RecoverDefaultCloth();
        Assert.Equal([DefaultHair, DefaultCoat, DefaultPants, DefaultShoes], Shown());
        Assert.True(_fitting.CheckIsTryOn(Sold(DefaultCoat)));
        Assert.False(_fitting.CheckIsTryOn(Sold(SuitAll)));
    }

    [Fact]
    public void Buying_the_outfit_takes_the_unowned_pieces_for_sale_at_the_seven_day_price()
    {
        WithDefaults();
        Wear(DefaultHair, DefaultCoat, DefaultPants, DefaultShoes);
        // Each piece tests a different reason: Hair is owned, Coat is unowned and for sale, Shoes
        // are unowned but not for sale. Only Coat may end up in the cart.
        _fitting.Owned.Add(Hair);
        _fitting.TryOnCloth(Sold(Hair));
        _fitting.TryOnCloth(Sold(Coat));
        _fitting.TryOnCloth(Sold(Shoes, notForSale: true));
        // Replaces the coat's mall entry after it was tried on, giving it both a seven-day and a
        // thirty-day price so that the choice between them shows.
        _fitting.Mall[Coat] = ClientGoodsData.Create(Goods(Coat, p7: 50, p30: 90));

        Assert.True(_fitting.SetBuyAllFittingClothesData());
        var line = Assert.Single(_fitting.cart.GetGoodsByType(OpenShoppingCartType.BuyAll));
        Assert.Equal((Coat, ePriceType.SevenDay), (line.m_Goods.ItemID, line.m_PriceType));
        Assert.True(_fitting.HasNotSaleItem(true));
        Assert.False(_fitting.SetSendAllFittingClothesData());

        // With Coat owned as well, the result maps each slot to the single id of its owned piece,
        // such as Coat to Coat * 10. The Shoes are still on but not owned, so they are left out.
        _fitting.Owned.Add(Coat);
        Assert.Equal(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Hair] = Hair * 10, [(byte)ItemCoustum_2rdType.Coat] = Coat * 10 },
            _fitting.GetConvertClothGroupInfo());
    }

    [Fact]
    public void The_players_own_default_pieces_are_never_offered_for_sale_with_the_outfit()
    {
        WithDefaults();
        Wear(DefaultHair, DefaultCoat, DefaultPants, DefaultShoes);
        // The default pieces are in the mall but not in Owned, so it is their being defaults, not
        // ownership, that must keep them out of the cart. DefaultShoes are not for sale and still
        // must not count as an unsaleable item.
        Sold(DefaultHair);
        Sold(DefaultPants);
        Sold(DefaultShoes, notForSale: true);
        _fitting.Owned.Add(Coat);
        _fitting.TryOnCloth(Sold(Coat));

        // Only owned and default pieces are on: nothing to buy, and leaving the mall may save the look at once.
        Assert.False(_fitting.SetBuyAllFittingClothesData());
        Assert.Empty(_fitting.cart.GetGoodsByType(OpenShoppingCartType.BuyAll));
        Assert.False(_fitting.HasNotSaleItem(true));

        _fitting.TryOnCloth(Sold(Hair));
        Assert.True(_fitting.SetBuyAllFittingClothesData());
        Assert.Equal([Hair], _fitting.cart.GetGoodsByType(OpenShoppingCartType.BuyAll).Select(l => l.m_Goods.ItemID));
    }

    [Fact]
    public void The_other_sex_starts_from_its_default_look_without_trousers_and_gives_only_what_differs()
    {
        _fitting.InitData(SexType.Girl);
        Assert.False(_fitting.WasSelfData);
        Assert.Equal(new[] { DefaultHair, DefaultShoes, Skin, GirlCoat }.Order(), Shown());
        Assert.False(_fitting.SetBuyAllFittingClothesData());

        // GirlCoat is for sale and on, yet there is nothing to send, because it belongs to the
        // starting look. Only the Hair put on afterwards makes a difference to give.
        Sold(GirlCoat);
        Sold(Hair);
        Assert.False(_fitting.SetSendAllFittingClothesData());
        _fitting.TryOnCloth(Sold(Hair));
        Assert.True(_fitting.SetSendAllFittingClothesData());
        Assert.Equal([Hair], _fitting.cart.GetGoodsByType(OpenShoppingCartType.SendAll).Select(l => l.m_Goods.ItemID));
        // A default piece taken off comes back from the defaults: nothing of the default look is lost.
        Assert.Equal(TryClothType.TryOff, _fitting.TryOnCloth(Sold(Hair)));
        // Defaults is empty in this test, so DefaultHair has to come from the look taken from the
        // character row.
        Assert.Contains(DefaultHair, Shown());
    }
}
