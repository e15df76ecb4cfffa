/*
 * Builds two FacialModifyAsset tables from a Skeleton of the requested sex, created anew on each
 * call, so no state is shared between calls. Shapes fills its groups through Pos, Scale and Turn,
 * while Emotions uses its own local function Rest. Both pass the records through Group, with Both
 * doubling them for the left and right bones. Bones are addressed by name, so the strings here
 * must match those Skeleton adds.
 */
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.World;

namespace Corvale.Content.Models;

/// <summary>
/// The facial data of the sample characters: per sex the face shape groups 1 to 14 and a few emotion groups, each
/// moving the face bones of <see cref="Skeleton"/> about their bind pose. Every shape group's default is the middle
/// of its range, where the bones stand as the skeleton has them.
/// </summary>
internal static class FacialConfigs
{
    public static FacialModifyAsset Shapes(bool girl)
    {
        var k = new Skeleton(girl);
        // Position offsets are multiplied by the skeleton's scale (0.94 for the girl, 1 otherwise)
        // to stay in proportion to the bones; scale factors and angles need no such adjustment.
        var s = k.Scale;
        // UpEyelidRotate and DownEyelidRotate turn the same Face_Lid bones with opposite signs, so
        // the minimum of one is the maximum of the other.
        var groups = new List<FacialModifyGroup>
        {
            Group(FacialGroupType.EyebrowUpDown, Both(side => Pos(k, $"Face_Brow_{side}", FacialModifyType.PosY, 0.012f * s))),
            Group(FacialGroupType.EyebrowRotate, Both(side => Turn($"Face_Brow_{side}", 'z', side == "L" ? 18f : -18f))),
            Group(FacialGroupType.EyeUpLeftRight, Both(side => Pos(k, $"Face_Eye_{side}", FacialModifyType.PosX, 0.008f * s))),
            Group(FacialGroupType.EyeRotate, Both(side => Turn($"Face_Eye_{side}", 'z', side == "L" ? 15f : -15f))),
            Group(FacialGroupType.EyeBigSmall, Both(side => Scale($"Face_Eye_{side}", 0.6f, 1.5f, FacialModifyType.ScaleX, FacialModifyType.ScaleY))),
            Group(FacialGroupType.NoseUpDown, [.. Pos(k, "Face_Nose", FacialModifyType.PosY, 0.01f * s)]),
            Group(FacialGroupType.NoseBigSmall, [.. Scale("Face_Nose", 0.7f, 1.3f, FacialModifyType.ScaleX, FacialModifyType.ScaleY, FacialModifyType.ScaleZ)]),
            Group(FacialGroupType.MouthUpDown, [.. Pos(k, "Face_Mouth", FacialModifyType.PosY, 0.01f * s)]),
            Group(FacialGroupType.MouthBigSmall, [.. Scale("Face_Mouth", 0.6f, 1.4f, FacialModifyType.ScaleX)]),
            Group(FacialGroupType.CheekBigSmall, Both(side => Scale($"Face_Cheek_{side}", 0.8f, 1.2f, FacialModifyType.ScaleX, FacialModifyType.ScaleY))),
            Group(FacialGroupType.ChinBigSmall, [.. Scale("Face_Jaw", 0.8f, 1.2f, FacialModifyType.ScaleX, FacialModifyType.ScaleZ)]),
            Group(FacialGroupType.UpEyelidRotate, Both(side => Turn($"Face_Lid_{side}", 'x', 20f))),
            Group(FacialGroupType.DownEyelidRotate, Both(side => Turn($"Face_Lid_{side}", 'x', -20f))),
            Group(FacialGroupType.Mouth2SidesUpDown, Both(side => Pos(k, $"Face_Mouth_{side}", FacialModifyType.PosY, 0.008f * s))),
        };
        return new FacialModifyAsset { group = [.. groups] };
    }

    /// <summary>Emotions: weight 0 is each record's maximum (the rest pose), weight 1 its minimum.</summary>
    public static FacialModifyAsset Emotions(bool girl)
    {
        var k = new Skeleton(girl);
        var s = k.Scale;
        // The minimum holds the full expression and may exceed the maximum: KouXingA runs ScaleY
        // from 1 at rest to 2.2. Scale types rest at 1 and skip the bone lookup; other types read
        // the bind position, so only position types fit there. The range test relies on the scale
        // members being contiguous in the enum.
        FacialModifyData Rest(string bone, FacialModifyType type, float full) => new()
        {
            boneName = bone,
            type = type,
            maxValue = type >= FacialModifyType.ScaleX && type <= FacialModifyType.ScaleZ ? 1f : Component(k.Local(bone), type),
            minValue = full,
        };

        var mouth = k.Local("Face_Mouth");
        // Position targets are absolute local coordinates, not offsets: with scale 1, DaXiao
        // lowers the mouth from Y 0.035 to 0.03.
        var groups = new List<FacialModifyGroup>
        {
            Group(FacialGroupType.KouXingA, [Rest("Face_Mouth", FacialModifyType.ScaleY, 2.2f), Rest("Face_Mouth", FacialModifyType.ScaleX, 0.8f)]),
            Group(FacialGroupType.KouXingO, [Rest("Face_Mouth", FacialModifyType.ScaleY, 1.8f), Rest("Face_Mouth", FacialModifyType.ScaleX, 0.6f)]),
            Group(FacialGroupType.BiYan, Both(side => [Rest($"Face_Eye_{side}", FacialModifyType.ScaleY, 0.15f)])),
            Group(FacialGroupType.ZhengDaYan, Both(side => [Rest($"Face_Eye_{side}", FacialModifyType.ScaleY, 1.4f), Rest($"Face_Eye_{side}", FacialModifyType.ScaleX, 1.2f)])),
            Group(FacialGroupType.MeiMaoShangTai, Both(side => [Rest($"Face_Brow_{side}", FacialModifyType.PosY, k.Local($"Face_Brow_{side}").Y + 0.012f * s)])),
            Group(FacialGroupType.WeiXiao, Both(side => [Rest($"Face_Mouth_{side}", FacialModifyType.PosY, k.Local($"Face_Mouth_{side}").Y + 0.01f * s)])),
            Group(FacialGroupType.DaXiao, [Rest("Face_Mouth", FacialModifyType.ScaleY, 1.8f), Rest("Face_Mouth", FacialModifyType.PosY, mouth.Y - 0.005f * s)]),
        };
        return new FacialModifyAsset { group = [.. groups] };
    }

    private static FacialModifyGroup Group(FacialGroupType type, FacialModifyData[] modifys) =>
        new() { groupType = type, value = 0.5f, modifys = modifys };

    /// <summary>
    /// The suffix completes the bone name, and the left records come before the right. Being in one
    /// group, both sides follow a single value.
    /// </summary>
    private static FacialModifyData[] Both(Func<string, IEnumerable<FacialModifyData>> side) => [.. side("L"), .. side("R")];

    /// <summary>
    /// As an iterator, this looks up the bone only when enumerated, which the callers' spreads do
    /// at once; an unknown name then throws ArgumentException. For Face_Brow_L at scale 1, rest
    /// 0.145 and range 0.012 give 0.133 to 0.157.
    /// </summary>
    private static IEnumerable<FacialModifyData> Pos(Skeleton k, string bone, FacialModifyType type, float range)
    {
        var rest = Component(k.Local(bone), type);
        yield return new FacialModifyData { boneName = bone, type = type, minValue = rest - range, maxValue = rest + range, baseValue = rest };
    }

    /// <summary>
    /// Makes one record per type with the same limits. The bone name is not checked against the
    /// skeleton here, nor in Turn, so a misspelling passes silently.
    /// </summary>
    private static IEnumerable<FacialModifyData> Scale(string bone, float min, float max, params FacialModifyType[] types) =>
        types.Select(t => new FacialModifyData { boneName = bone, type = t, minValue = min, maxValue = max, baseValue = 1f });

    /// <summary>A turn about one axis from -degrees to +degrees, as the two quaternion components it changes.</summary>
    private static IEnumerable<FacialModifyData> Turn(string bone, char axis, float degrees)
    {
        // A quaternion holds the sine and cosine of half the angle, hence 360 rather than 180: 18
        // degrees gives about 0.157 radians.
        var half = degrees * MathF.PI / 360f;
        var type = axis switch { 'x' => FacialModifyType.RotateX, 'y' => FacialModifyType.RotateY, _ => FacialModifyType.RotateZ };
        // Negative degrees swap the ends, which mirrors the right side: 18 gives -0.156 to 0.156,
        // and -18 gives 0.156 to -0.156.
        yield return new FacialModifyData { boneName = bone, type = type, minValue = -MathF.Sin(half), maxValue = MathF.Sin(half) };
        // The real part stays cos(half) at both ends: the middle of the range is a shorter quaternion, which the
        // character data normalises.
        yield return new FacialModifyData { boneName = bone, type = FacialModifyType.RotateW, minValue = MathF.Cos(half), maxValue = MathF.Cos(half), baseValue = 1f };
    }

    /// <summary>
    /// Anything other than PosX or PosY reads Z, including rotation and scale types, so callers
    /// must pass a position type.
    /// </summary>
    private static float Component(Vector3 v, FacialModifyType type) => type switch
    {
        FacialModifyType.PosX => v.X,
        FacialModifyType.PosY => v.Y,
        _ => v.Z,
    };
}
