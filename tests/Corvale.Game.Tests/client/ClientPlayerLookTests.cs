/*
 * Checks which sex, clothes and face values ClientPlayer gives for a default look and for a
 * partner's look. The constructor fills the static t_character table with rows whose order decides
 * the results, the tests ask _player for looks, and Dispose clears the static state so that it
 * does not reach the next test. Face values come through AppInterface.CharacterData, which a test
 * sets before it asks for a look.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Tests.Resources;

namespace Corvale.Game.Tests.Client;

public sealed class ClientPlayerLookTests : IDisposable
{
    private readonly ClientPlayer _player = new();

    /// <summary>
    /// Gender 0 has two rows and the later one must win: a lookup that stopped at the first match
    /// would give 900 in place of 1001, 1004 and 1008. Item fields left at zero must not show up in
    /// a clothes list.
    /// </summary>
    public ClientPlayerLookTests()
    {
        TableFixtures.ClearTables();
        Config_t_character.Instance = Config_t_character.FromRows(
            new Item_t_character { f_Gender = 0, f_Hair = 900 },
            new Item_t_character { f_Gender = 1, f_Hair = 2001, f_Clothes = 2002, f_Lip = 2010 },
            new Item_t_character { f_Gender = 0, f_Hair = 1001, f_Shoes = 1004, f_Eye = 1008 },
            new Item_t_character { f_Gender = 2, f_Hair = 3001 });
    }

    public void Dispose()
    {
        AppInterface.CharacterData = null;
        TableFixtures.ClearTables();
    }

    /// <summary>Face values that name their group and sex: group / 100, plus one for a girl.</summary>
    private sealed class FakeFaces : IGeneralCharacterData
    {
        public readonly List<(FacialGroupType, SexType)> Asked = [];

        public float GetDefaultFacialValue(FacialGroupType type, SexType sex)
        {
            // The asked sex is recorded because the values alone cannot tell Boy from Both: group
            // 7 gives 0.07 for either and 1.07 for Girl.
            Asked.Add((type, sex));
            return (byte)type / 100f + (sex == SexType.Girl ? 1 : 0);
        }
    }

    [Theory]
    [InlineData(SexType.Boy, new uint[] { 1001, 1004, 1008 })]
    [InlineData(SexType.Girl, new uint[] { 2001, 2002, 2010 })]
    [InlineData(SexType.Both, new uint[] { 3001 })]
    public void The_default_look_is_the_last_row_of_the_sex_with_the_face_defaults_of_groups_1_to_14(SexType sex, uint[] cloths)
    {
        var faces = new FakeFaces();
        AppInterface.CharacterData = faces;

        var data = _player.GetDefaultPlayerData(sex);

        Assert.Equal(sex, data.sex);
        Assert.Equal(cloths, data.defaultCloths);
        Assert.Empty(data.putonCloths);
        Assert.Equal(Enumerable.Range(1, 14).Select(g => (byte)g), data.defaultFacialValues.Keys.Order());
        Assert.All(data.defaultFacialValues, kv => Assert.Equal(kv.Key / 100f + (sex == SexType.Girl ? 1 : 0), kv.Value));
        Assert.All(faces.Asked, a => Assert.Equal(sex, a.Item2));
        Assert.True(data.loadVehicle);
    }

    /// <summary>
    /// The expected partner is the last row whose gender differs from the given one. For Boy (0)
    /// that is the fourth row, gender 2; for Both (2) the fourth row drops out and the third,
    /// gender 0, is taken.
    /// </summary>
    [Theory]
    [InlineData(SexType.Boy, SexType.Both, new uint[] { 3001 })]
    [InlineData(SexType.Girl, SexType.Both, new uint[] { 3001 })]
    [InlineData(SexType.Both, SexType.Boy, new uint[] { 1001, 1004, 1008 })]
    public void A_partner_is_the_last_row_of_another_gender_without_face_values(SexType sex, SexType partner, uint[] cloths)
    {
        AppInterface.CharacterData = new FakeFaces();

        var data = _player.GetNpcPlayerData(sex);

        Assert.Equal(partner, data.sex);
        Assert.Equal(cloths, data.defaultCloths);
        Assert.Empty(data.defaultFacialValues);
    }

    [Fact]
    public void With_boys_and_girls_only_the_partner_of_a_boy_is_the_last_girl()
    {
        // With a girl at both ends, a boy's partner must be 2100 and not 2001, while a girl's
        // partner is the boy in the middle.
        Config_t_character.Instance = Config_t_character.FromRows(
            new Item_t_character { f_Gender = 1, f_Hair = 2001 },
            new Item_t_character { f_Gender = 0, f_Hair = 1001 },
            new Item_t_character { f_Gender = 1, f_Hair = 2100 });

        var ofBoy = _player.GetNpcPlayerData(SexType.Boy);
        var ofGirl = _player.GetNpcPlayerData(SexType.Girl);

        Assert.Equal(SexType.Girl, ofBoy.sex);
        Assert.Equal([2100u], ofBoy.defaultCloths);
        Assert.Equal(SexType.Boy, ofGirl.sex);
        Assert.Equal([1001u], ofGirl.defaultCloths);
    }

    [Fact]
    public void A_look_owns_its_items_so_changing_it_leaves_the_table_row_alone()
    {
        var row = Config_t_character.Instance!.Boy!;
        var first = _player.GetDefaultPlayerData(SexType.Boy);
        // If the look handed out the row's own list, 5555 would turn up in the row and in the next
        // default look of a boy.
        first.defaultCloths.Add(5555);
        _player.GetNpcPlayerData(SexType.Girl).defaultCloths.Clear();

        Assert.Equal([1001u, 1004u, 1008u], row.GetClothList());
        Assert.Equal([1001u, 1004u, 1008u], _player.GetDefaultPlayerData(SexType.Boy).defaultCloths);
    }

    [Theory]
    [InlineData(false, "t_character is not loaded:")]
    [InlineData(true, "t_character has no row")]
    public void Without_a_row_the_looks_are_logged_and_keep_the_sex_with_no_items(bool loaded, string logged)
    {
        // The loaded table has a single girl row, which fails both calls: there is no row for Boy,
        // and none of a gender other than Girl.
        Config_t_character.Instance = loaded ? Config_t_character.FromRows(new Item_t_character { f_Gender = 1, f_Hair = 2001 }) : null;
        using var log = new LogRecorder();

        var look = _player.GetDefaultPlayerData(SexType.Boy);
        var partner = _player.GetNpcPlayerData(SexType.Girl);

        Assert.Equal(SexType.Boy, look.sex);
        Assert.Empty(look.defaultCloths);
        // No character data is set in this test, so the 14 face groups are still filled, each with
        // 0, and a warning is logged.
        Assert.Equal(14, look.defaultFacialValues.Count);
        Assert.All(look.defaultFacialValues.Values, v => Assert.Equal(0f, v));
        Assert.Equal(SexType.Boy, partner.sex);
        Assert.Empty(partner.defaultCloths);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(logged, StringComparison.Ordinal)));
        Assert.True(log.Contains("No character data yet", LogLevel.Warning));
    }
}
