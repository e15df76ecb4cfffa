/*
 * Checks the outfit rules of FittingClothsLogic without a window or a server. The constructor
 * builds an owned record for each test piece and a default record for each basic part, and the
 * nested Fitting class feeds the worn and default clothes to the logic through its two overrides.
 * A test sets the starting outfit with Wear, tries pieces on or off, and compares the item ids
 * left in m_CurClothes, the change flag or the map to be saved.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Tests.Client;
using static Corvale.Game.Tests.Client.BagTables;

namespace Corvale.Game.Tests.Screens.Shop;

/// <summary>The try-on state under the suit rules, with a worn outfit and default clothes given by hand.</summary>
public sealed class FittingClothsLogicTests : IDisposable
{
    private readonly Dictionary<uint, ClientItemData> _owned = [];
    private readonly Dictionary<ItemCoustum_2rdType, ClientItemData> _defaults = [];
    private readonly Fitting _fitting = new();

    public FittingClothsLogicTests()
    {
        Use();
        // Owned entries get unique ids from 1 to 8, so the ids 50, 70 and 99 used in tests cannot
        // collide with them.
        long next = 1;
        foreach (var item in new[] { Hair, Coat, Pants, Shoes, SuitAll, SuitUpBody, SuitAllBody, Top })
        {
            _owned[item] = ClientItemData.CreateItem(new Item { m_nID = next++, m_nType = item, m_nCount = 1 });
        }

        foreach (var item in new[] { DefaultHair, DefaultCoat, DefaultPants, DefaultShoes })
        {
            var record = ClientItemData.CreateItem(item)!;
            _defaults[(ItemCoustum_2rdType)record.GetClothPart] = record;
        }

        _fitting.Defaults = _defaults;
    }

    public void Dispose() => BagTables.Clear();

    private sealed class Fitting : FittingClothsLogic
    {
        public List<ClientItemData> Worn = [];

        public IReadOnlyDictionary<ItemCoustum_2rdType, ClientItemData> Defaults = new Dictionary<ItemCoustum_2rdType, ClientItemData>();

        public override List<ClientItemData> GetCurrentEquipedCloth() => Worn;

        public override IReadOnlyDictionary<ItemCoustum_2rdType, ClientItemData> GetDefaultCloths() => Defaults;
    }

    /// <summary>
    /// Looks each id up among the owned pieces first and then among the defaults, where Single
    /// throws for an unknown id. InitData has to follow the change of Worn, since it takes the
    /// starting outfit from there.
    /// </summary>
    private void Wear(params uint[] items)
    {
        _fitting.Worn = [.. items.Select(i => _owned.TryGetValue(i, out var o) ? o : _defaults.Values.Single(d => d.ItemID == i))];
        _fitting.InitData();
    }

    private uint[] Shown() => [.. _fitting.m_CurClothes.Values.Select(c => c.ItemID).Order()];

    /// <summary>
    /// Each row holds a label, the worn outfit, the piece tried on and the expected result. A piece
    /// displaces a suit covering its part, and the other parts of that suit fall back to defaults:
    /// shoes on the whole-body suit bring back default hair, coat and pants. Parts bare from the
    /// start stay bare, as pants do when a coat replaces an upper suit worn alone.
    /// </summary>
    public static TheoryData<string, uint[], uint, uint[]> TryOns => new()
    {
        { "shoes on a whole-body suit", [SuitAllBody], Shoes, [DefaultHair, DefaultCoat, DefaultPants, Shoes] },
        { "a coat-and-pants suit on a full outfit", [Hair, Coat, Pants, Shoes], SuitAll, [Hair, Shoes, SuitAll] },
        { "a coat-and-pants suit on an upper suit", [SuitUpBody, Pants, Shoes], SuitAll, [DefaultHair, Shoes, SuitAll] },
        { "a coat on an upper suit", [SuitUpBody], Coat, [DefaultHair, Coat] },
        { "hair on an upper suit", [SuitUpBody, Pants], Hair, [Hair, DefaultCoat, Pants] },
        { "a whole-body suit on a coat-and-pants suit", [Hair, SuitAll, Shoes], SuitAllBody, [SuitAllBody] },
        { "an upper suit on a whole-body suit", [SuitAllBody], SuitUpBody, [DefaultPants, DefaultShoes, SuitUpBody] },
        { "a hat beside anything", [Hair], Top, [Hair, Top] },
    };

    [Theory]
    [MemberData(nameof(TryOns))]
    public void Trying_on_follows_the_suit_rules(string what, uint[] worn, uint item, uint[] shown)
    {
        Wear(worn);
        Assert.Equal(TryClothType.TryOn, _fitting.TryOnCloth(_owned[item]));
        Assert.True(shown.Order().SequenceEqual(Shown()), $"{what}: {string.Join(",", Shown())}");
        Assert.True(_fitting.IsChangeByEquiped());
    }

    [Fact]
    public void The_entry_worn_again_comes_off_and_a_second_entry_of_the_same_item_replaces_it()
    {
        // Identity goes by unique id: entry 99 is the same item as the worn coat yet replaces it,
        // and trying 99 again takes it off. The default coat that then fills the part cannot be
        // removed by trying it, so that gives Fail.
        Wear(Coat);
        var other = ClientItemData.CreateItem(new Item { m_nID = 99, m_nType = Coat, m_nCount = 1 });
        Assert.Equal(TryClothType.TryOn, _fitting.TryOnCloth(other));
        Assert.True(_fitting.IsTryOn(other));
        Assert.False(_fitting.IsTryOn(_owned[Coat]));

        Assert.Equal(TryClothType.TryOff, _fitting.TryOnCloth(other));
        Assert.Equal([DefaultCoat], Shown());
        Assert.Equal(TryClothType.Fail, _fitting.TryOnCloth(_defaults[ItemCoustum_2rdType.Coat]));
    }

    [Fact]
    public void Taking_off_a_suit_brings_back_the_default_clothes_of_every_part_it_covered()
    {
        Wear(SuitAllBody, Top);
        Assert.Equal(TryClothType.TryOff, _fitting.TryOffCloth(_owned[SuitAllBody]));
        // Shown sorts by item id, so this literal has to stand in ascending id order.
        Assert.Equal([Top, DefaultHair, DefaultCoat, DefaultPants, DefaultShoes], Shown());
        Assert.True(_fitting.IsChangeByEquiped());
    }

    [Fact]
    public void An_outfit_of_default_clothes_saves_as_an_empty_map_and_owned_parts_save_by_unique_id()
    {
        Wear(DefaultHair, DefaultCoat);
        // Default clothes are left out of the saved map, so an outfit made only of them saves as
        // nothing.
        Assert.Empty(_fitting.GetConvertClothGroupInfo());
        Assert.False(_fitting.IsChangeByEquiped());

        _fitting.TryOnCloth(_owned[Top]);
        Assert.Equal(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Top] = _owned[Top].SingleID }, _fitting.GetConvertClothGroupInfo());
    }

    /// <summary>
    /// IsTimeOverdue is true here up to 1000, which includes 0, so the first case shows that an
    /// expiry of 0 counts as no limit; 999 has passed and 2000 has not.
    /// </summary>
    [Theory]
    [InlineData(0u, false)]
    [InlineData(999u, true)]
    [InlineData(2000u, false)]
    public void An_expired_entry_tried_on_is_overdue(uint expiry, bool overdue)
    {
        Wear(Hair);
        _fitting.IsTimeOverdue = t => t <= 1000;
        var timed = ClientItemData.CreateItem(new Item { m_nID = 50, m_nType = Top, m_nCount = 1, m_nExpiredTime = expiry });
        _fitting.TryOnCloth(timed);
        Assert.Equal(overdue, _fitting.IsHaveOverdue());
    }

    [Fact]
    public void Things_that_are_no_equipment_are_refused()
    {
        Wear(Hair);
        Assert.Equal(TryClothType.Fail, _fitting.TryOnCloth(ClientItemData.CreateItem(new Item { m_nID = 70, m_nType = BagTables.Social, m_nCount = 1 })));
        Assert.Equal(TryClothType.Fail, _fitting.TryOnCloth(null));
        Assert.Equal([Hair], Shown());
    }
}
