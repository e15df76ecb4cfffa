/*
 * Shows a vehicle model under the rider's root and plays its idle or move clip at the rider's clip
 * time. PutOn may come before the load ends: it then only records the owner, and a later call
 * builds the model. Play requests made before the model exists are kept in animState, and
 * SyncVehicleAnim replays them once PutOn has the clip player.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>A vehicle part: a model under the rider with its own "idle" and "move" clips, kept in time with the rider.</summary>
public sealed class CharacterVehicle : CostumeBase
{
    public const string anim_idle = "idle";
    public const string anim_move = "move";

    public enum VehicleAnimState
    {
        None = 0,
        Idle = 1,
        Move = 2,
    }

    private ModelAssetItem? itemAsset;
    private ClipPlayer? itemAnim;
    /// <summary>
    /// Holds the last request made while there was no clip player; once itemAnim is set, the play
    /// methods leave it unchanged.
    /// </summary>
    private VehicleAnimState animState;

    public override CostumeType Costume => CostumeType.Vehicle;

    public static CharacterVehicle Create(uint itemID, SexType sexType)
    {
        var part = ReferencePool.Acquire<CharacterVehicle>();
        part.Init(itemID, sexType);
        return part;
    }

    protected override void Load() => LoadEquipModel(ref itemAsset);

    public override void PutOn(ICharacterCostume character)
    {
        // Set even when the model cannot be built yet, so IsPutOn does not prove that CostumeObj
        // exists. The test below therefore looks at CostumeObj instead.
        Owner ??= character;
        if (CostumeObj is null && IsLoadComplete && character.EntityObject is { } root)
        {
            CostumeObj = Instantiate(itemAsset?.Prefab, root.Transform, root.Layer);
            if (CostumeObj is not null)
            {
                CostumeObj.Name = equipConfig?.f_Model ?? CostumeObj.Name;
                itemAnim = CostumeObj.GetComponent<ClipPlayer>();
                itemAnim?.Stop();
                // Needs itemAnim and Owner to be set already. With no earlier request animState is
                // None and the clips stay stopped.
                SyncVehicleAnim();
            }
        }
    }

    public void PlayIdleAnim()
    {
        if (itemAnim is null)
        {
            animState = VehicleAnimState.Idle;
            return;
        }

        itemAnim.Stop(anim_idle);
        var state = itemAnim.CrossFade(anim_idle);
        if (state is not null && Owner?.CurrentAnimState is { } rider)
        {
            // Copies the rider's clip time so both motions run in step; without a rider state the
            // clip keeps its own time.
            state.Time = rider.Time;
        }
    }

    public void PlayMoveAnim()
    {
        if (itemAnim is null)
        {
            animState = VehicleAnimState.Move;
            return;
        }

        // A vehicle without a move clip plays idle while moving.
        if (!itemAnim.HasClip(anim_move))
        {
            PlayIdleAnim();
            return;
        }

        itemAnim.Stop(anim_move);
        var state = itemAnim.CrossFade(anim_move);
        if (state is not null && Owner?.CurrentAnimState is { } rider)
        {
            state.Time = rider.Time;
        }
    }

    public void SyncVehicleAnim()
    {
        switch (animState)
        {
            case VehicleAnimState.Move:
                PlayMoveAnim();
                break;
            case VehicleAnimState.Idle:
                PlayIdleAnim();
                break;
        }
    }

    /// <summary>
    /// The rider's clip name, built from item id and sex: item 12 gives "ride_12_daiji_b" for a boy
    /// and "ride_12_daiji_g" otherwise.
    /// </summary>
    public string GetAnimIdleName() => Utility.Text.Format(IsGirl ? "ride_{0}_daiji_g" : "ride_{0}_daiji_b", ItemID);

    /// <summary>
    /// A missing config row compares as not true, so it also gives the idle name.
    /// </summary>
    public string GetAnimMoveName() => equipConfig?.f_CanAction == true
        ? Utility.Text.Format(IsGirl ? "ride_{0}_move_g" : "ride_{0}_move_b", ItemID)
        : GetAnimIdleName();

    public override void PutOff()
    {
        if (CostumeObj is { IsDestroyed: false } obj)
        {
            SceneObject.Destroy(obj);
        }

        CostumeObj = null;
        itemAnim = null;
        Owner = null;
        // Forgets the request, so the next PutOn does not replay a state from the previous wearer.
        animState = VehicleAnimState.None;
    }

    public override void SwitchOptimize(bool isOpen) => CostumeObj?.SetActive(isOpen);

    protected override void DestroyAssets()
    {
        itemAsset?.Destroy();
        itemAsset = null;
    }

    public override void Clear()
    {
        base.Clear();
        itemAsset = null;
        itemAnim = null;
        animState = VehicleAnimState.None;
    }
}
