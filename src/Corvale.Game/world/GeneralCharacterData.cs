using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// The facial data of both sexes for the whole run: face shape groups and emotion groups, each moving named face
/// bones between a minimum and a maximum, and the shared body and ramp textures and the shader bundle, held loaded. Created once and
/// reached as <see cref="AppInterface.CharacterData"/>.
/// </summary>
public sealed class GeneralCharacterData : IGeneralCharacterData, IEmotionBones
{
    public const string FacialBoy = "facial_0";
    public const string FacialGirl = "facial_1";
    public const string EmotionBoy = "emotion_0";
    public const string EmotionGirl = "emotion_1";

    private static readonly string[] TextureNames = ["b_body_000", "g_body_000", "model_ramp"];

    private readonly List<LoadingBundle> items = [];
    private readonly Dictionary<FacialGroupType, FacialModifyGroup> dicBoyFacialGroup = new(new FacialGroupTypeEnumComparer());
    private readonly Dictionary<FacialGroupType, FacialModifyGroup> dicGirlFacialGroup = new(new FacialGroupTypeEnumComparer());
    private readonly Dictionary<FacialGroupType, FacialModifyGroup> dicBoyEmotionGroup = new(new FacialGroupTypeEnumComparer());
    private readonly Dictionary<FacialGroupType, FacialModifyGroup> dicGirlEmotionGroup = new(new FacialGroupTypeEnumComparer());
    private readonly Dictionary<string, Vector4> dicRotate = new(StringComparer.Ordinal);
    private readonly List<string> rotateOrder = [];
    private int needLoadCount;
    private int nowLoadCount;
    private bool started;

    public bool IsLoadComplete { get; private set; }

    /// <summary>Creates the run's character data, starts its loads and fills the slot; once per run.</summary>
    public static void StartHook()
    {
        if (AppInterface.CharacterData is GeneralCharacterData)
        {
            return;
        }

        var data = new GeneralCharacterData();
        AppInterface.CharacterData = data;
        data.Init();
    }

    /// <summary>Starts the loads once. A load that fails counts as done, so the data that did load is used.</summary>
    public void Init()
    {
        if (IsLoadComplete || started)
        {
            return;
        }

        started = true;
        needLoadCount = TextureNames.Length + 5;
        nowLoadCount = 0;
        foreach (var name in TextureNames)
        {
            Start(new ImageAssetItem(ImageAssetHelp.ModelTexture, name), null);
        }

        Start(new FacialAssetItem(FacialBoy), dicBoyFacialGroup);
        Start(new FacialAssetItem(FacialGirl), dicGirlFacialGroup);
        Start(new FacialAssetItem(EmotionBoy), dicBoyEmotionGroup);
        Start(new FacialAssetItem(EmotionGirl), dicGirlEmotionGroup);
        Start(new ShaderAssetItem(), null);
    }

    /// <summary>The items it holds loaded for the run, in the order they were started.</summary>
    public IReadOnlyList<LoadingBundle> Items => items;

    private void Start(LoadingBundle item, Dictionary<FacialGroupType, FacialModifyGroup>? into)
    {
        items.Add(item);
        var counted = false;
        void Done()
        {
            if (counted)
            {
                return;
            }

            counted = true;
            if (into is not null && item is FacialAssetItem facial)
            {
                Fill(into, facial);
            }

            if (++nowLoadCount == needLoadCount)
            {
                IsLoadComplete = true;
            }
        }

        item.Load(Done);
        if (item.IsLoadFailed)
        {
            Log.Warning($"Character data: '{item.FullPath}' did not load; its groups are missing.");
            Done();
        }
    }

    private static void Fill(Dictionary<FacialGroupType, FacialModifyGroup> into, FacialAssetItem item)
    {
        var bytes = item.AssetData switch
        {
            BytesAsset b => b.Bytes,
            TextAsset t => t.Bytes,
            DataAsset d => System.Text.Encoding.UTF8.GetBytes(d.Json),
            _ => null,
        };
        if (bytes is null)
        {
            Log.Warning($"Character data: '{item.FullPath}' holds no facial data.");
            return;
        }

        if (FacialModifyAsset.FromJson(item.FullPath, bytes) is { } asset)
        {
            Fill(into, asset);
        }
    }

    /// <summary>Keys the groups by type; a later group of one type replaces an earlier one.</summary>
    public static void Fill(Dictionary<FacialGroupType, FacialModifyGroup> into, FacialModifyAsset asset)
    {
        foreach (var g in asset.group)
        {
            into[g.groupType] = g;
        }
    }

    /// <summary>Puts groups in directly (tests, tools): the shape or emotion groups of a sex.</summary>
    public void SetGroups(SexType sex, bool emotion, FacialModifyAsset asset) =>
        Fill(Map(sex, emotion) ?? throw new ArgumentOutOfRangeException(nameof(sex), $"No facial groups for sex {sex}."), asset);

    private Dictionary<FacialGroupType, FacialModifyGroup>? Map(SexType sex, bool emotion) => sex switch
    {
        SexType.Boy => emotion ? dicBoyEmotionGroup : dicBoyFacialGroup,
        SexType.Girl => emotion ? dicGirlEmotionGroup : dicGirlFacialGroup,
        _ => null,
    };

    public float GetDefaultFacialValue(FacialGroupType type, SexType sex) =>
        Map(sex, false)?.GetValueOrDefault(type)?.value ?? 0f;

    public void ChangeFacialBone(Func<string, Transform?> getBone, SexType sex, FacialGroupType type, float value)
    {
        if (Map(sex, false)?.GetValueOrDefault(type) is { } group)
        {
            Apply(getBone, group, value, false);
        }
    }

    public void ChangeEmotionBone(Func<string, Transform?> getBone, SexType sex, FacialGroupType type, float value)
    {
        if (Map(sex, true)?.GetValueOrDefault(type) is { } group)
        {
            Apply(getBone, group, value, true);
        }
    }

    // The dance's face track names its emotion group by the group's number.
    void IEmotionBones.ChangeEmotionBone(Func<string, Transform?> getBone, SexType sex, int emotionIndex, float weight)
    {
        if (emotionIndex is > (int)FacialGroupType.EmotionBegin and < (int)FacialGroupType.EmotionEnd)
        {
            ChangeEmotionBone(getBone, sex, (FacialGroupType)emotionIndex, weight);
        }
    }

    /// <summary>
    /// Moves every bone of the group; rotation records of one bone make one quaternion, normalised before it is
    /// set, since records give its components one by one and any mix of them is seldom of unit length.
    /// </summary>
    private void Apply(Func<string, Transform?> getBone, FacialModifyGroup group, float t, bool emotion)
    {
        dicRotate.Clear();
        rotateOrder.Clear();
        t = Math.Clamp(t, 0f, 1f);
        foreach (var m in group.modifys)
        {
            var v = emotion ? m.maxValue + (m.minValue - m.maxValue) * t : m.minValue + (m.maxValue - m.minValue) * t;
            var bone = getBone(m.boneName);
            if (bone is null)
            {
                continue;
            }

            switch (m.type)
            {
                case FacialModifyType.PosX:
                    bone.LocalPosition = bone.LocalPosition with { X = v };
                    break;
                case FacialModifyType.PosY:
                    bone.LocalPosition = bone.LocalPosition with { Y = v };
                    break;
                case FacialModifyType.PosZ:
                    bone.LocalPosition = bone.LocalPosition with { Z = v };
                    break;
                case FacialModifyType.ScaleX:
                    bone.LocalScale = bone.LocalScale with { X = v };
                    break;
                case FacialModifyType.ScaleY:
                    bone.LocalScale = bone.LocalScale with { Y = v };
                    break;
                case FacialModifyType.ScaleZ:
                    bone.LocalScale = bone.LocalScale with { Z = v };
                    break;
                case >= FacialModifyType.RotateX and <= FacialModifyType.RotateW:
                    if (!dicRotate.TryGetValue(m.boneName, out var q))
                    {
                        var r = bone.LocalRotation;
                        q = new Vector4(r.X, r.Y, r.Z, r.W);
                        rotateOrder.Add(m.boneName);
                    }

                    q = m.type switch
                    {
                        FacialModifyType.RotateX => q with { X = v },
                        FacialModifyType.RotateY => q with { Y = v },
                        FacialModifyType.RotateZ => q with { Z = v },
                        _ => q with { W = v },
                    };
                    dicRotate[m.boneName] = q;
                    break;
            }
        }

        foreach (var name in rotateOrder)
        {
            if (getBone(name) is { } bone)
            {
                bone.LocalRotation = Normalised(dicRotate[name], bone.LocalRotation);
            }
        }
    }

    /// <summary>The unit quaternion of <paramref name="q"/>; a zero or broken one keeps <paramref name="keep"/>.</summary>
    public static Quaternion Normalised(Vector4 q, Quaternion keep)
    {
        var length = q.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            return keep;
        }

        q /= length;
        return new Quaternion(q.X, q.Y, q.Z, q.W);
    }
}
