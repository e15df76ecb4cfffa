using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// A worn part of a character: one item in one slot. Parts come from per-kind pools (<see cref="ReferencePool"/>):
/// a kind's <c>Create</c> takes one and runs <see cref="Init"/>; <see cref="Destroy"/> gives it back once.
/// </summary>
public abstract class CostumeBase : IReference
{
    protected Item_t_equip? equipConfig;
    protected Item_t_item? itemConfig;
    protected bool isDestroy;
    protected Action? loadCallback;

    public uint ItemID { get; private set; }

    public abstract CostumeType Costume { get; }

    public ItemCoustum_2rdType ItemType { get; private set; }

    public bool IsLoadComplete { get; protected set; }

    public SexType Sex { get; private set; }

    public ICharacterCostume? Owner { get; protected set; }

    public bool IsPutOn => Owner is not null;

    public SceneObject? CostumeObj { get; protected set; }

    public bool IsDestroyed => isDestroy;

    protected bool IsGirl => Sex != SexType.Boy;

    public virtual void Init(uint itemID, SexType sexType)
    {
        ItemID = itemID;
        equipConfig = Config_t_equip.Instance?.GetConfig(itemID);
        itemConfig = Config_t_item.Instance?.GetConfig(itemID);
        Sex = sexType;
        IsLoadComplete = false;
        isDestroy = false;
        ItemType = (ItemCoustum_2rdType)(itemConfig?.f_Type2 ?? 0);
    }

    public void BeginLoad(Action? callback)
    {
        if (IsLoadComplete)
        {
            callback?.Invoke();
            return;
        }

        loadCallback = callback;
        Load();
    }

    protected abstract void Load();

    protected void LoadFinished()
    {
        IsLoadComplete = true;
        var callback = loadCallback;
        loadCallback = null;
        callback?.Invoke();
    }

    public virtual void SwitchOptimize(bool isOpen)
    {
    }

    public abstract void PutOn(ICharacterCostume character);

    public abstract void PutOff();

    public void Destroy()
    {
        if (isDestroy)
        {
            return;
        }

        isDestroy = true;
        PutOff();
        DestroyAssets();
        ReferencePool.Release(this);
    }

    protected abstract void DestroyAssets();

    /// <summary>Appends the part's skin-family and base-family renderers; true when it has skin renderers.</summary>
    public virtual bool GetCostumeSmr(List<Engine.Anim.SkinnedMeshRenderer> skins, List<Engine.Anim.SkinnedMeshRenderer> bases) => false;

    public virtual void Clear()
    {
        IsLoadComplete = false;
        equipConfig = null;
        itemConfig = null;
        Owner = null;
        CostumeObj = null;
        loadCallback = null;
    }

    /// <summary>Builds the part an item needs by its slot, from the pools; null for socks (logged) .</summary>
    public static CostumeBase? CreateFor(uint itemID, ItemCoustum_2rdType slot, SexType sex)
    {
        switch (slot)
        {
            case ItemCoustum_2rdType.Socks:
                Engine.Diagnostics.Log.Error("no socks code~");
                return null;
            case ItemCoustum_2rdType.Hair or ItemCoustum_2rdType.Coat or ItemCoustum_2rdType.Pants or ItemCoustum_2rdType.Shoes
                or ItemCoustum_2rdType.All or ItemCoustum_2rdType.UpBody or ItemCoustum_2rdType.AllBody or ItemCoustum_2rdType.Gloves:
                return CharacterCloth.Create(itemID, sex);
            case ItemCoustum_2rdType.Skin:
                return CharacterSkin.Create(itemID, sex);
            case ItemCoustum_2rdType.Face or ItemCoustum_2rdType.Eye or ItemCoustum_2rdType.Eyebrow or ItemCoustum_2rdType.Lip:
                return CharacterFace.Create(itemID, sex);
            case ItemCoustum_2rdType.Vehicle:
                return CharacterVehicle.Create(itemID, sex);
            default:
                return CharacterEquip.Create(itemID, sex);
        }
    }

    /// <summary>Starts (once) or reports the load of the item's model from the equipment folder.</summary>
    protected void LoadEquipModel(ref ModelAssetItem? item)
    {
        if (item is null)
        {
            item = new ModelAssetItem(ModelAssetHelp.SubFolder_Equip, equipConfig?.f_Model ?? "");
            item.Load(LoadFinished);
        }
        else if (item.IsLoadComplete)
        {
            LoadFinished();
        }
    }

    /// <summary>The instance of a loaded template with the engine's copy suffix cut, under <paramref name="parent"/>.</summary>
    protected static SceneObject? Instantiate(Engine.Assets.Asset? prefab, Transform parent, int layer)
    {
        if (prefab is not ModelAsset model)
        {
            return null;
        }

        var obj = model.Template.Instantiate(parent);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        SceneObjectExtensionMethods.SetLayer(obj, layer);
        return obj;
    }
}
