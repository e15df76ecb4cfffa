/*
 * Checks how facial shape records are copied and how their group type serves as a dictionary key.
 * Sample builds a fresh two-record group, and the clone tests compare it with its copy, first
 * value by value and then after the copy is changed. The last test tries the comparer by itself
 * and then inside a dictionary, with numbers cast to the enum set beside named members.
 */
using Corvale.Game.Kernel;
using Corvale.Game.World;

namespace Corvale.Game.Tests.World;

public sealed class FacialModifyTests
{
    private static FacialModifyGroup Sample() => new()
    {
        groupType = FacialGroupType.EyeBigSmall,
        value = 0.5f,
        modifys =
        [
            new FacialModifyData { boneName = "eye_l", type = FacialModifyType.ScaleX, minValue = 0.8f, maxValue = 1.2f, baseValue = 1f },
            new FacialModifyData { boneName = "eye_r", type = FacialModifyType.RotateW, minValue = -1f, maxValue = 1f, baseValue = 0.25f },
        ],
    };

    [Fact]
    public void A_cloned_group_copies_every_value_and_shares_nothing_with_the_original()
    {
        var original = Sample();
        var clone = original.Clone();

        Assert.Equal(original.groupType, clone.groupType);
        Assert.Equal(original.value, clone.value);
        Assert.NotSame(original.modifys, clone.modifys);
        Assert.Equal(original.modifys.Length, clone.modifys.Length);
        for (var i = 0; i < original.modifys.Length; i++)
        {
            var (a, b) = (original.modifys[i], clone.modifys[i]);
            // A new array could still hold the old records, so each pair is also checked to be two
            // objects.
            Assert.NotSame(a, b);
            Assert.Equal((a.boneName, a.type, a.minValue, a.maxValue, a.baseValue), (b.boneName, b.type, b.minValue, b.maxValue, b.baseValue));
        }

        // The copy is changed at three depths: group field, record field and array element. Only
        // the record field, 1.2f set to 5f, would expose records shared between two separate
        // arrays.
        clone.value = 0.9f;
        clone.modifys[0].maxValue = 5f;
        clone.modifys[1] = new FacialModifyData { boneName = "other" };

        Assert.Equal(0.5f, original.value);
        Assert.Equal(1.2f, original.modifys[0].maxValue);
        Assert.Equal("eye_r", original.modifys[1].boneName);
    }

    [Fact]
    public void A_group_without_modifications_clones_to_an_empty_array() =>
        Assert.Empty(new FacialModifyGroup { groupType = FacialGroupType.BiYan }.Clone().modifys);

    [Fact]
    public void Group_keys_compare_and_hash_by_their_byte_value()
    {
        var comparer = new FacialGroupTypeEnumComparer();
        Assert.True(comparer.Equals(FacialGroupType.DaXiao, (FacialGroupType)39));
        Assert.False(comparer.Equals(FacialGroupType.ModifyEnd, FacialGroupType.EmotionBegin));
        Assert.Equal(20, comparer.GetHashCode(FacialGroupType.ModifyEnd));

        var map = new Dictionary<FacialGroupType, float>(comparer) { [FacialGroupType.NoseUpDown] = 0.3f };
        // The value stored under NoseUpDown is found with 6, since equal byte values hash alike
        // and compare equal.
        Assert.Equal(0.3f, map[(FacialGroupType)6]);
    }
}
