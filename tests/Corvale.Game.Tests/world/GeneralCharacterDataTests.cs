/*
 * Checks how facial and emotion groups move the bones of a character, and how the data is stored
 * and set up at start. Most tests add named bones, build character data holding one group through
 * With, apply a value, and read the bone's transform. Bones are found through the Bone lookup,
 * which is passed into the calls under test. Two tests also use the static
 * AppInterface.CharacterData slot, one to reach emotions by number and one to check the start
 * hook.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Game.Kernel;
using Corvale.Game.World;

namespace Corvale.Game.Tests.World;

public sealed class GeneralCharacterDataTests : IDisposable
{
    private readonly Corvale.TestSupport.HeadlessHost _host = new();
    private readonly Dictionary<string, Transform> _bones = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns null for a name that was not added, which is how a test plays a missing bone.
    /// </summary>
    private Transform? Bone(string name) => _bones.GetValueOrDefault(name);

    /// <summary>
    /// The three position values differ, so a write to the wrong axis shows. Scale is left alone,
    /// and the scale tests count on it starting at one.
    /// </summary>
    private Transform Add(string name, Quaternion? rotation = null)
    {
        var t = new SceneObject(name).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = rotation ?? Quaternion.Identity;
        _bones[name] = t;
        return t;
    }

    private static FacialModifyData M(string bone, FacialModifyType type, float min, float max) =>
        new() { boneName = bone, type = type, minValue = min, maxValue = max };

    /// <summary>
    /// The data holds one group for one sex, stored either as an emotion or as a facial shape, so
    /// lookups with another sex or type find nothing.
    /// </summary>
    private static GeneralCharacterData With(SexType sex, bool emotion, FacialGroupType type, float value, params FacialModifyData[] modifys)
    {
        var data = new GeneralCharacterData();
        data.SetGroups(sex, emotion, new FacialModifyAsset { group = [new FacialModifyGroup { groupType = type, value = value, modifys = modifys }] });
        return data;
    }

    /// <summary>
    /// The value is a share of the way between 0.1 and 0.3. For a shape, 0.5 gives 0.1 + 0.5 * 0.2
    /// = 0.20; an emotion runs the other way, so 0.25 gives 0.3 - 0.25 * 0.2 = 0.25. Shape values
    /// beyond 0 to 1 stop at the ends: 1.5 gives 0.30 and -2 gives 0.10.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.10f)]
    [InlineData(false, 1f, 0.30f)]
    [InlineData(false, 0.5f, 0.20f)]
    [InlineData(false, 1.5f, 0.30f)]
    [InlineData(false, -2f, 0.10f)]
    [InlineData(true, 0f, 0.30f)]
    [InlineData(true, 1f, 0.10f)]
    [InlineData(true, 0.25f, 0.25f)]
    public void A_value_moves_the_bone_from_minimum_to_maximum_or_an_emotion_from_maximum_to_minimum(bool emotion, float t, float expected)
    {
        var bone = Add("nose");
        var data = With(SexType.Girl, emotion, FacialGroupType.NoseUpDown, 0.5f, M("nose", FacialModifyType.PosY, 0.1f, 0.3f));

        if (emotion)
        {
            data.ChangeEmotionBone(Bone, SexType.Girl, FacialGroupType.NoseUpDown, t);
        }
        else
        {
            data.ChangeFacialBone(Bone, SexType.Girl, FacialGroupType.NoseUpDown, t);
        }

        Assert.Equal(expected, bone.LocalPosition.Y, 5);
        Assert.Equal((1f, 3f), (bone.LocalPosition.X, bone.LocalPosition.Z));
    }

    [Theory]
    [InlineData((int)FacialGroupType.WeiXiao, 0.10f)]
    [InlineData((int)FacialGroupType.EmotionEnd, 2f)]
    [InlineData((int)FacialGroupType.NoseUpDown, 2f)]
    public void The_dance_face_track_reaches_an_emotion_group_by_its_number_and_nothing_else(int index, float expected)
    {
        var mouth = Add("mouth");
        var data = With(SexType.Boy, true, FacialGroupType.WeiXiao, 0f, M("mouth", FacialModifyType.PosY, 0.1f, 0.3f));
        // This shape group moves the same bone into 0.5 to 0.7, so if the emotion call wrongly
        // reached it by the number of NoseUpDown, the bone would leave its starting 2.
        var shape = new FacialModifyAsset { group = [new FacialModifyGroup { groupType = FacialGroupType.NoseUpDown, modifys = [M("mouth", FacialModifyType.PosY, 0.5f, 0.7f)] }] };
        data.SetGroups(SexType.Boy, false, shape);
        // The data must be in the slot before the next call, which reaches it through
        // IEmotionBones.Current. At value 1 the emotion ends at its minimum, 0.10.
        AppInterface.CharacterData = data;

        IEmotionBones.Current!.ChangeEmotionBone(Bone, SexType.Boy, index, 1f);

        Assert.Equal(expected, mouth.LocalPosition.Y, 5);
    }

    [Fact]
    public void Position_and_scale_records_of_one_bone_apply_one_after_the_other()
    {
        var eye = Add("eye");
        // At 0.5 the records give ScaleX 1.5, ScaleY 0.5 and PosX 5. Each must keep what the
        // earlier ones wrote and leave the untouched axes alone, so scale Z stays 1 and position
        // stays 2 and 3 on Y and Z.
        var data = With(SexType.Boy, false, FacialGroupType.EyeBigSmall, 0.5f,
            M("eye", FacialModifyType.ScaleX, 1f, 2f), M("eye", FacialModifyType.ScaleY, 0f, 1f), M("eye", FacialModifyType.PosX, 5f, 5f));

        data.ChangeFacialBone(Bone, SexType.Boy, FacialGroupType.EyeBigSmall, 0.5f);

        Assert.Equal(new Vector3(1.5f, 0.5f, 1f), eye.LocalScale);
        Assert.Equal(new Vector3(5, 2, 3), eye.LocalPosition);
    }

    [Fact]
    public void Rotation_records_change_only_their_components_and_the_quaternion_set_is_of_unit_length()
    {
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0.2f);
        var brow = Add("brow", start);
        // Minimum and maximum are equal, so the 0.7 passed below has no effect on the result.
        var data = With(SexType.Girl, false, FacialGroupType.EyebrowRotate, 0.5f,
            M("brow", FacialModifyType.RotateX, 0.4f, 0.4f), M("brow", FacialModifyType.RotateW, 0.9f, 0.9f));

        data.ChangeFacialBone(Bone, SexType.Girl, FacialGroupType.EyebrowRotate, 0.7f);

        // Both records must be written before the quaternion is scaled to length 1; scaling after
        // each one would shrink Y and Z too early. The raw length here is about 1.0009, so X ends
        // near 0.3996 instead of 0.4, a gap that five decimals can show.
        var raw = new Vector4(0.4f, start.Y, start.Z, 0.9f);
        var expected = raw / raw.Length();
        var q = brow.LocalRotation;
        Assert.Equal(1f, q.Length(), 5);
        Assert.Equal(expected.X, q.X, 5);
        Assert.Equal(expected.Y, q.Y, 5);
        Assert.Equal(expected.Z, q.Z, 5);
        Assert.Equal(expected.W, q.W, 5);
    }

    [Fact]
    public void A_zero_quaternion_from_the_records_keeps_the_bone_turned_as_it_was()
    {
        var start = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        var lid = Add("lid", start);
        // All four components become 0, a quaternion of length 0 that cannot be scaled to length
        // 1. The bone must then keep its rotation exactly, not take on invalid numbers.
        var data = With(SexType.Boy, false, FacialGroupType.UpEyelidRotate, 0.5f,
            M("lid", FacialModifyType.RotateX, 0, 0), M("lid", FacialModifyType.RotateY, 0, 0), M("lid", FacialModifyType.RotateZ, 0, 0), M("lid", FacialModifyType.RotateW, 0, 0));

        data.ChangeFacialBone(Bone, SexType.Boy, FacialGroupType.UpEyelidRotate, 1f);

        Assert.Equal(start, lid.LocalRotation);
    }

    [Fact]
    public void A_record_naming_a_missing_bone_is_skipped_and_the_others_still_move()
    {
        var mouth = Add("mouth");
        // The missing bone comes first on purpose of order: the loop has to carry on past it for
        // the mouth to reach 0 + 1 * 2 = 2.
        var data = With(SexType.Boy, false, FacialGroupType.MouthBigSmall, 0.5f,
            M("no_such_bone", FacialModifyType.ScaleX, 0, 2), M("mouth", FacialModifyType.ScaleX, 0, 2));

        data.ChangeFacialBone(Bone, SexType.Boy, FacialGroupType.MouthBigSmall, 1f);

        Assert.Equal(2f, mouth.LocalScale.X);
    }

    /// <summary>
    /// Only the first row matches both the sex and the type of the stored group. The others miss on
    /// type or on sex, and Both does not fall back to the girl's group.
    /// </summary>
    [Theory]
    [InlineData(SexType.Girl, FacialGroupType.CheekBigSmall, 0.35f)]
    [InlineData(SexType.Girl, FacialGroupType.ChinBigSmall, 0f)]
    [InlineData(SexType.Boy, FacialGroupType.CheekBigSmall, 0f)]
    [InlineData(SexType.Both, FacialGroupType.CheekBigSmall, 0f)]
    public void The_default_value_is_the_groups_own_and_0_without_a_group_of_that_sex(SexType sex, FacialGroupType type, float expected)
    {
        var data = With(SexType.Girl, false, FacialGroupType.CheekBigSmall, 0.35f, M("cheek", FacialModifyType.ScaleX, 0, 1));

        Assert.Equal(expected, data.GetDefaultFacialValue(type, sex));
    }

    [Fact]
    public void A_character_of_another_sex_value_gets_no_facial_shape()
    {
        var cheek = Add("cheek");
        var data = With(SexType.Girl, false, FacialGroupType.CheekBigSmall, 0.35f, M("cheek", FacialModifyType.ScaleX, 0, 3));

        // Had the girl's group been used, scale X would be 3 at value 1.
        data.ChangeFacialBone(Bone, SexType.Both, FacialGroupType.CheekBigSmall, 1f);

        Assert.Equal(Vector3.One, cheek.LocalScale);
    }

    [Fact]
    public void The_facial_asset_reads_back_what_it_wrote_and_broken_json_reads_as_nothing()
    {
        var asset = new FacialModifyAsset
        {
            group = [new FacialModifyGroup { groupType = FacialGroupType.BiYan, value = 0.25f, modifys = [M("eye", FacialModifyType.ScaleY, 0.1f, 1f)] }],
        };

        var back = FacialModifyAsset.FromJson("t", System.Text.Encoding.UTF8.GetBytes(asset.ToJson()))!;

        Assert.Equal(FacialGroupType.BiYan, back.group[0].groupType);
        Assert.Equal(0.25f, back.group[0].value);
        Assert.Equal(("eye", FacialModifyType.ScaleY, 0.1f, 1f), (back.group[0].modifys[0].boneName, back.group[0].modifys[0].type, back.group[0].modifys[0].minValue, back.group[0].modifys[0].maxValue));
        // The text breaks off inside the first group, and the reader answers null instead of
        // throwing.
        Assert.Null(FacialModifyAsset.FromJson("t", "{\"group\": [ {"u8));
    }

    [Fact]
    public void The_start_hook_fills_the_character_data_slot_once()
    {
        // The slot is static and may be filled already, so it is emptied first to make the hook
        // create the data. The second call must keep that same object, since a new one would drop
        // groups already set.
        AppInterface.CharacterData = null;
        GeneralCharacterData.StartHook();
        var first = AppInterface.CharacterData;
        GeneralCharacterData.StartHook();

        Assert.IsType<GeneralCharacterData>(first);
        Assert.Same(first, AppInterface.CharacterData);
        // Empties the shared slot again so that later tests do not find this object.
        AppInterface.CharacterData = null;
    }
}
