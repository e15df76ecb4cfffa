/*
 * Assembles a playable character from its creation record and keeps it until teardown. The
 * constructor picks the model, registers the idle clip and creates one part per clothing slot;
 * LoadAsset then starts the loads, and their completions are counted in LoadAssetComplete, which
 * assembles the character once the expected number is reached. Assembly follows a fixed order,
 * because the colliders, the foot anchor and the facial values find their nodes through the bone
 * dictionary that is filled first. Update and LateUpdate forward to the state controller, which
 * exists from the end of assembly until Destroy.
 */
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;


namespace Corvale.Game.World;

/// <summary>
/// One 3D character: a body from its bundle with its skeleton of named bones, the parts it wears, a clip player
/// with clips loaded on demand and a state controller. Built from a <see cref="PlayerData"/>, loaded once with
/// <see cref="LoadAsset"/>, ticked by its owner and torn down with <see cref="Destroy"/>.
/// </summary>
public sealed partial class Player : CharacterBase, ICharacterCostume
{
    public const string BipName = "Bip001";
    public static readonly (byte R, byte G, byte B, byte A) DefaultSkinColor = (150, 150, 150, 255);
    public const string BlockColorName = "_SkinColor";
    public const float DefaultMoveSpeed = 2.0f;
    public const float DefaultRunSpeed = 4.0f;

    private int needLoadCount;
    private int nowLoadCount;
    private readonly Dictionary<string, Transform> boneDic = new(StringComparer.Ordinal);
    private readonly List<SkinnedMeshRenderer> costumeSmrList = [];
    private readonly List<SpringCollider> colliderList = [];
    private readonly MaterialPropertyBlock mSkinBlocks = new();
    /// <summary>
    /// The stored value of each facial group, to which a reset returns. SetFacialValue shows a
    /// value without writing it here, and ignores a group that has no entry.
    /// </summary>
    private readonly Dictionary<FacialGroupType, float> defaultFacileDic = new(new FacialGroupTypeEnumComparer());
    private Transform? footTrans;
    private Transform? topTrans;
    private ClipPlayer? charAnim;
    private string animFolder;

    public Player(PlayerData data)
    {
        CreateData = data;
        PlayerSex = data.sex;
        parent = data.parent;
        assetPath = ModelAssetHelp.SubFolder_Character;
        // The test is against Boy, so any other sex takes the girl's row and clip folder. Without
        // a row the asset name is empty.
        var row = PlayerSex != SexType.Boy ? Config_t_character.Instance?.Girl : Config_t_character.Instance?.Boy;
        assetName = row?.f_Model ?? "";
        IdleAnimName = "idle";
        animFolder = PlayerSex != SexType.Boy ? AnimAssetHelp.SubFolder_Girl : AnimAssetHelp.SubFolder_Boy;
        // The clip is keyed by the idle name of this moment; assigning IdleAnimName later does not
        // register another clip.
        animationAssets[IdleAnimName] = new AnimAssetItem(animFolder, IdleAnimName);
        foreach (var id in data.defaultCloths)
        {
            // An id without a configuration row gets no part and so adds nothing to the load
            // count.
            if (Config_t_item.Instance?.GetConfig(id) is not { } item)
            {
                continue;
            }

            var slot = (ItemCoustum_2rdType)item.f_Type2;
            CostumeBase? part = slot switch
            {
                >= ItemCoustum_2rdType.Face and <= ItemCoustum_2rdType.Lip => CharacterFace.Create(id, PlayerSex),
                ItemCoustum_2rdType.Skin => CharacterSkin.Create(id, PlayerSex),
                _ => CharacterCloth.Create(id, PlayerSex),
            };
            // Two ids of the same slot leave the later one: the earlier part is destroyed here,
            // since after the overwrite the dictionary no longer leads Destroy to it.
            if (defaultClothDic.Remove(slot, out var earlier))
            {
                earlier.Destroy();
            }

            defaultClothDic[slot] = part;
        }
    }

    public PlayerData CreateData { get; }

    public SexType PlayerSex { get; }

    public bool IsLoadComplete { get; private set; }

    public bool IsDestroyed { get; private set; }

    public (byte R, byte G, byte B, byte A) SkinColor { get; private set; } = DefaultSkinColor;

    public List<SkinnedMeshRenderer> CostumeSmrList => costumeSmrList;

    /// <summary>The body parts the worn parts' spring chains stay out of: chest, head and both thighs.</summary>
    public List<SpringCollider> BoneColliderList => colliderList;

    public PlayerStateCtrl? StateCtrl { get; private set; }

    public string IdleAnimName { get; set; }

    public string MoveAnimName { get; set; } = "zou";

    public float MoveSpeed { get; set; } = DefaultMoveSpeed;

    public bool IsSiting { get; set; }

    public AnimationState? CurrentAnimState { get; private set; }

    public Transform? PlayerShadow { get; private set; }

    /// <summary>The body's clip player, looked up on the first read after the body exists.</summary>
    public ClipPlayer? CharacterAim
    {
        get
        {
            // Before the body exists this yields null and the next read tries again. A clip player
            // already on the body is preferred to adding a second one.
            if (charAnim is null && EntityObject is { IsDestroyed: false } body)
            {
                charAnim = body.GetComponent<ClipPlayer>() ?? body.AddComponent<ClipPlayer>();
            }

            return charAnim;
        }
    }

    /// <summary>The walk agent of the character (added by whoever places it in a scene), or null.</summary>
    public Engine.Nav.WalkAgent? Agent => EntityObject?.GetComponent<Engine.Nav.WalkAgent>();

    public override void LoadAsset(Action? callback)
    {
        // One completion per clip and per part, plus one for the body: an idle clip and five parts
        // make 1 + 5 + 1 = 7. The total is set before a load starts, because a completion that
        // arrived while it was still 0 could not match it.
        needLoadCount = animationAssets.Count + defaultClothDic.Count + 1;
        base.LoadAsset(callback);
        foreach (var (_, item) in animationAssets)
        {
            item.Load(LoadAssetComplete);
        }

        foreach (var (slot, part) in defaultClothDic)
        {
            // The part counts as current from here on, but it is put on only when
            // LoadAssetComplete assembles the character.
            currentCostumeDic[slot] = part;
            part.BeginLoad(LoadAssetComplete);
        }
    }

    public override void LoadAssetComplete()
    {
        // Equality lets assembly run on the one call that reaches the total. A completion that
        // arrives after Destroy stops at the first test, without being counted.
        if (IsDestroyed || ++nowLoadCount != needLoadCount)
        {
            return;
        }

        base.LoadAssetComplete();
        // Without a body nothing below runs: IsLoadComplete stays false and StateCtrl stays null.
        if (EntityObject is null)
        {
            return;
        }

        // Registered before everything else, as GetBone answers from this dictionary and the steps
        // below depend on it.
        var bip = EntityTransform!.Find(BipName);
        if (bip is not null)
        {
            RegisterBones(bip);
        }

        SkinColor = DefaultSkinColor;
        // Follows the order of the creation record. The ItemID test passes over an id whose slot
        // went to a later one: if 11 and 12 share a slot, the slot holds 12, so 11 is skipped.
        foreach (var id in CreateData.defaultCloths)
        {
            if (Config_t_item.Instance?.GetConfig(id) is { } item && currentCostumeDic.TryGetValue((ItemCoustum_2rdType)item.f_Type2, out var part) && part.ItemID == id)
            {
                part.PutOn(this);
                originCostumeDic[part.ItemType] = id;
            }
        }

        var aim = CharacterAim!;
        aim.AlwaysAnimate = true;
        foreach (var (name, item) in animationAssets)
        {
            // A clip that did not load is left out, so the clip player does not know its name.
            if (item.AnimClip is AnimationClipAsset clip)
            {
                aim.AddClip(clip.Clip, name);
            }
        }

        AddBoneCollider("Bip001 Spine1", 0.1f);
        AddBoneCollider("Bip001 Head", 0.04f);
        AddBoneCollider("Bip001 L Thigh", 0.08f, 1, new Vector3(-0.15f, 0, 0), 0.5f);
        AddBoneCollider("Bip001 R Thigh", 0.08f, 1, new Vector3(-0.15f, 0, 0), 0.5f);
        LoadAndPutOnCostume(CreateData.putonCloths);
        // Reading FootTrans creates the anchor, which takes Bip001 as its target and therefore
        // needs the bones registered. The shadow then moves with the anchor.
        if (EntityTransform.Find("Shadow") is { } shadow)
        {
            PlayerShadow = shadow;
            shadow.SetParent(FootTrans, true);
        }

        // The defaults must be stored first: ResetFacialValue does nothing for a group without a
        // stored value.
        SetDefaultFacialValue();
        ResetAllFacialValue();

        // Overwrites a walking clip or speed that was set between construction and the end of the
        // load.
        MoveAnimName = "zou";
        MoveSpeed = DefaultMoveSpeed;
        StateCtrl = new PlayerStateCtrl(this);
        PlayIdleAnim(false);
        // Set before the callback, so the callback already sees a loaded character.
        IsLoadComplete = true;
        loadCallback?.Invoke();
    }

    private void AddBoneCollider(string bone, float radius, int axis = 0, Vector3 center = default, float height = 0)
    {
        // A skeleton without this bone simply goes without the collider.
        if (GetBone(bone) is not { } node)
        {
            return;
        }

        var collider = node.SceneObject.AddComponent<SpringCollider>();
        collider.Radius = radius;
        collider.Axis = axis;
        collider.Center = center;
        collider.Height = height;
        colliderList.Add(collider);
    }

    /// <summary>
    /// Goes depth first and skips an inactive child together with everything below it. If two nodes
    /// share a name, the one visited later is kept.
    /// </summary>
    private void RegisterBones(Transform root)
    {
        boneDic[root.SceneObject.Name] = root;
        foreach (var child in root.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                RegisterBones(child);
            }
        }
    }

    /// <summary>
    /// The match is exact, including case, and an unknown name gives null. The facial code passes
    /// this method on as its bone lookup.
    /// </summary>
    public Transform? GetBone(string name) => boneDic.GetValueOrDefault(name);

    /// <summary>
    /// Replaces a bone already registered under the name; RemoveBone then drops the entry without
    /// bringing the earlier bone back.
    /// </summary>
    public void AddBone(string name, Transform node) => boneDic[name] = node;

    public void RemoveBone(string name) => boneDic.Remove(name);

    /// <summary>The foot anchor: under the root, following "Bip001" on x and z; made on first read.</summary>
    public Transform FootTrans
    {
        get
        {
            // The target is looked up once, at creation. A read after the body exists but before
            // its bones are registered would leave the anchor with a null target.
            if (footTrans is null)
            {
                var root = EntityObject ?? throw new InvalidOperationException("The character has no body yet.");
                var foot = new SceneObject("FootRoot") { Layer = root.Layer };
                foot.Transform.SetParent(root.Transform, false);
                foot.AddComponent<FootAnchorFollow>().Target = GetBone(BipName);
                footTrans = foot.Transform;
            }

            return footTrans;
        }
    }

    /// <summary>The point the scene camera aims at, 1.5 above the feet for a boy and 1.4 for anyone else.</summary>
    public Transform TopTrans
    {
        get
        {
            if (topTrans is null)
            {
                var root = EntityObject ?? throw new InvalidOperationException("The character has no body yet.");
                var top = new SceneObject("TopTrans") { Layer = root.Layer };
                top.Transform.SetParent(root.Transform, false);
                top.Transform.LocalPosition = new Vector3(0, PlayerSex == SexType.Boy ? 1.5f : 1.4f, 0);
                topTrans = top.Transform;
            }

            return topTrans;
        }
    }

    /// <summary>Stores the skin colour and gives it to the body and to the merged renderer.</summary>
    public void ChangeSkinColor((byte R, byte G, byte B, byte A) color)
    {
        // Stored even when there is no renderer to colour yet.
        SkinColor = color;
        if (skinSmr is not null)
        {
            // The renderer's current block is read first, so its other properties survive when the
            // block is written back.
            skinSmr.GetPropertyBlock(mSkinBlocks);
            mSkinBlocks.SetColor(BlockColorName, Color.FromBytes(color.R, color.G, color.B, color.A));
            skinSmr.SetPropertyBlock(mSkinBlocks);
        }

        var body = EntityObject?.Find((PlayerSex != SexType.Boy ? "g" : "b") + "_body_000")?.GetComponent<SkinnedMeshRenderer>();
        if (body is null)
        {
            return;
        }

        // The exception covers the body alone: for (150, 150, 150, 255) its whole block is
        // removed, while the merged renderer above has still been given the grey.
        if (color == DefaultSkinColor)
        {
            // The default grey is the shader's neutral: the body keeps its own colour.
            body.SetPropertyBlock(null);
            return;
        }

        // The shared block may still hold the merged renderer's values, so it is refilled from the
        // body before both colours are set.
        body.GetPropertyBlock(mSkinBlocks);
        mSkinBlocks.SetColor(Material.ColorProperty, Color.FromBytes(color.R, color.G, color.B, color.A));
        mSkinBlocks.SetColor(BlockColorName, Color.FromBytes(color.R, color.G, color.B, color.A));
        body.SetPropertyBlock(mSkinBlocks);
    }

    public override void Update() => StateCtrl?.Update();

    public override void LateUpdate() => StateCtrl?.LateUpdate();

    public override void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Set before the teardown, so that a load finishing during or after it is turned away by
        // LoadAssetComplete and a second Destroy returns at once.
        IsDestroyed = true;
        DestroyCostumeAnim();
        StateCtrl?.Dispose();
        StateCtrl = null;
        DestroyCombineData();
        base.Destroy();
        boneDic.Clear();
        costumeSmrList.Clear();
        colliderList.Clear();
        defaultFacileDic.Clear();
        originCostumeDic.Clear();
        foreach (var part in loadCostumeList)
        {
            part.Destroy();
        }

        loadCostumeList.Clear();
        foreach (var (_, item) in animationAssets)
        {
            item.Destroy();
        }

        animationAssets.Clear();
        foreach (var (_, part) in defaultClothDic)
        {
            part.Destroy();
        }

        defaultClothDic.Clear();
        // LoadAsset puts the default parts in this dictionary too, so a default part still worn
        // can have Destroy called on it twice; a part's Destroy has to tolerate that.
        foreach (var (_, part) in currentCostumeDic)
        {
            part.Destroy();
        }

        currentCostumeDic.Clear();
        // These cached references belong to the body that is now gone.
        charAnim = null;
        footTrans = null;
        topTrans = null;
        CurrentVehicle = null;
    }
}
