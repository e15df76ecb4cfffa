/*
 * Pins down the camp's pure rules, with no window or network: which friends may assist, how empty
 * slots are filled, the bonus text, the state of the reward box, the tier a claim takes and the
 * album a theme opens with. Small builders make the friends, tiers and album records. In slot
 * arrays 0 means empty, and claimed rewards are held as tier indexes, not as targets.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Game.Tests.Screens.RoomDance;

public sealed class TrainCampRulesTests
{
    private static readonly CampFriend[] Friends = [Friend(1), Friend(2), Friend(3), Friend(4)];

    private static CampFriend Friend(uint id) => new(id, "f" + id, 10, 0, 1);

    private static AlbumTargetReward[] Tiers(params byte[] targets) => [.. targets.Select(t => new AlbumTargetReward { targetNumb = t })];

    /// <summary>
    /// The claimed bytes are zero-based indexes into the tiers, so a 0 here means the first tier
    /// has been taken.
    /// </summary>
    private static TrainCampAlbumInfo Record(byte s, params byte[] claimed) => new() { m_nSCount = s, m_gotReward = [.. claimed] };

    [Fact]
    public void A_friend_in_a_slot_or_who_assisted_before_is_never_offered()
    {
        // Friend 2 drops out through the slots and friend 3 through the predicate, which answers
        // true for a friend who has assisted before.
        var offered = TrainCampRules.GetCanAssistedFriend(Friends, [2, 0, 0], id => id == 3);
        Assert.Equal([1u, 4u], offered.Select(f => f.RoleID));
    }

    [Theory]
    [InlineData(new uint[] { 0, 9, 0 }, new uint[] { 1 }, new uint[] { 1, 9, 0 })]
    [InlineData(new uint[] { 0, 0, 0 }, new uint[] { 1, 2, 3, 4 }, new uint[] { 1, 2, 3 })]
    [InlineData(new uint[] { 5, 0, 6 }, new uint[] { 1, 2 }, new uint[] { 5, 1, 6 })]
    public void Auto_fill_gives_the_empty_slots_the_candidates_in_order(uint[] slots, uint[] candidates, uint[] after)
    {
        // The array is filled in place, so the caller's slots change. Surplus candidates are
        // ignored, and slots stay 0 when candidates run out.
        TrainCampRules.AutoFill(slots, [.. candidates.Select(Friend)]);
        Assert.Equal(after, slots);
    }

    /// <summary>
    /// The addition is in hundredths of a percent per filled slot: 3 × 200 = 600 gives +6%, and 1 ×
    /// 250 gives +2.5%. With no slot filled a fixed text stands in place of +0%.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 0, 0, 0 }, 200u, "暂无")]
    [InlineData(new uint[] { 1, 2, 3 }, 200u, "+6%")]
    [InlineData(new uint[] { 1, 0, 0 }, 250u, "+2.5%")]
    [InlineData(new uint[] { 0, 7, 8 }, 500u, "+10%")]
    public void The_bonus_text_counts_the_filled_slots(uint[] slots, uint per, string text) =>
        Assert.Equal(text, TrainCampRules.BonusText(slots, per));

    [Fact]
    public void The_box_shows_the_tier_after_the_last_claimed_and_the_last_tier_once_all_are_claimed()
    {
        var tiers = Tiers(1, 3, 5);
        // A missing record counts as zero S grades and nothing claimed.
        Assert.Equal((0, false, "0/1"), TrainCampRules.RewardBox(tiers, null));
        Assert.Equal((0, true, "2/1"), TrainCampRules.RewardBox(tiers, Record(2)));
        Assert.Equal((1, false, "2/3"), TrainCampRules.RewardBox(tiers, Record(2, 0)));
        // The flag stays true after the last claim, since it compares 6 with 5; it does not say
        // that a reward is still open.
        Assert.Equal((2, true, "6/5"), TrainCampRules.RewardBox(tiers, Record(6, 0, 1, 2)));
    }

    /// <summary>
    /// Claims need not be in order: with tier 1 claimed and tier 0 open, tier 0 is picked. With 0
    /// and 1 claimed, a count of 4 misses the last target of 5 and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[0], -1)]
    [InlineData(5, new byte[0], 0)]
    [InlineData(5, new byte[] { 0 }, 1)]
    [InlineData(5, new byte[] { 1 }, 0)]
    [InlineData(4, new byte[] { 0, 1 }, -1)]
    [InlineData(5, new byte[] { 0, 1, 2 }, -1)]
    public void A_claim_takes_the_first_reached_tier_not_yet_claimed(byte s, byte[] claimed, int tier) =>
        Assert.Equal(tier, TrainCampRules.PickTier(Tiers(1, 3, 5), Record(s, claimed)));

    /// <summary>
    /// 201 is not among the theme's albums, so it is treated like no memory at all and the first
    /// album is taken.
    /// </summary>
    [Theory]
    [InlineData(0u, 101u)]
    [InlineData(102u, 102u)]
    [InlineData(201u, 101u)]
    public void A_theme_keeps_its_remembered_album_or_takes_its_first(uint remembered, uint chosen) =>
        Assert.Equal(chosen, TrainCampRules.ChooseAlbumFor(remembered, [101, 102]));
}
