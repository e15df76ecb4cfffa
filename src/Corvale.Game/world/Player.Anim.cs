/*
 * Chooses, loads and fades the animation clips of a character. Putting a costume on or off goes
 * through ChangeCostumesAnimType, which keeps two tables by clip kind: the worn items that offer
 * the kind, and the one chosen by part-type priority. The name getters read the chosen item to
 * build clip names and set the move speed. A clip must go through PrepareAnim or PrepareDanceAnim,
 * which put it on the clip player, before CharacterCrossAnim can fade to it. Idle, move, dance and
 * one-shot requests become state changes on StateCtrl, while the entrance runs as a routine that
 * polls the shared entrance fields.
 */
using System.Collections;
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Game.World;

// Clips: loading on demand, cross-fades, the clips costumes bring (chosen by part-type priority) and the state entries.
public sealed partial class Player
{
    /// <summary>
    /// Keyed by clip name alone, without the folder: the first folder asked for under a name
    /// decides which asset that name stands for.
    /// </summary>
    private readonly Dictionary<string, AnimAssetItem> animationAssets = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list, cleared and refilled by each ChangeCostumesAnimType call with the clip kinds
    /// of the item in hand.
    /// </summary>
    private readonly List<CostumesAnimType> costumesAnimList = [];
    /// <summary>
    /// The winning item for each clip kind. A kind without an entry falls back to the plain clip,
    /// or to none for rest and entrance.
    /// </summary>
    private readonly Dictionary<CostumesAnimType, CostumesAnimData> usedCostumesAnimDic = [];
    /// <summary>
    /// The worn candidates for each kind, the winner included, in the order they were put on.
    /// Taking off the winner promotes another from here.
    /// </summary>
    private readonly Dictionary<CostumesAnimType, List<CostumesAnimData>> putonCostumesAnim = [];
    /// <summary>
    /// Stays null for an entrance without an effect name, which the wait in EnterRoutine reads as
    /// an effect that has not failed.
    /// </summary>
    private EffectAssetItem? enterEffectAsset;
    private SceneObject? enterEffectObj;

    /// <summary>Set whenever a costume clip choice changes; the idle and move states read and clear it.</summary>
    public bool NeedCheckAnim { get; set; }

    /// <summary>
    /// Raised by EnterRoutine once its first waits are over and lowered at its end, so a second
    /// entrance can queue behind a running one.
    /// </summary>
    public bool IsPlayingEnterEffect { get; private set; }

    /// <summary>Where the character is: the move clip without a move item is a run in the capital and a walk elsewhere.</summary>
    public static SceneType CurrentSceneType => AppInterface.SceneModule is SceneModule module ? module.CurrentSceneType : SceneType.None;

    /// <summary>The part-type priority of costume clips; a lower number wins, null for types without one.</summary>
    public static int? CostumesSortType(Slot type) => type switch
    {
        Slot.Vehicle => 0,
        Slot.AllBody => 1,
        Slot.All => 2,
        Slot.Back => 3,
        Slot.Badge => 4,
        Slot.UpBody => 5,
        Slot.Coat => 6,
        Slot.Pants => 7,
        Slot.Hair => 8,
        Slot.Shoes => 9,
        Slot.Socks => 10,
        Slot.Ring => 11,
        Slot.Neck => 12,
        Slot.Tail => 13,
        Slot.Gloves => 14,
        Slot.Top => 15,
        Slot.LeftHand => 16,
        Slot.RightHand => 17,
        Slot.LeftShoulder => 18,
        Slot.RightShoulder => 19,
        Slot.LeftBangle => 20,
        Slot.RightBangle => 21,
        Slot.Finish => 23,
        Slot.Face => 24,
        Slot.Skin => 25,
        _ => null,
    };

    /// <summary>Whether an item of part type <paramref name="change"/> takes a clip kind from one of type <paramref name="origin"/>.</summary>
    public static bool CompareCostumesAnimType(Slot origin, Slot change)
    {
        // With a Coat (6) chosen, an AllBody item (1) gives 1 < 6 and takes the kind; the other
        // way round gives 6 < 1 and does not. Equal numbers leave the kind with the item that has
        // it.
        var o = CostumesSortType(origin);
        var c = CostumesSortType(change);
        // A chosen type without a priority yields to a type that has one; when neither has one,
        // the chosen item stays.
        if (o is null)
        {
            return c is not null;
        }

        return c is not null && c < o;
    }

    /// <summary>
    /// Updates both tables for one item. Each clip kind is decided on its own, so a character can
    /// walk with one costume's clip and stand with another's.
    /// </summary>
    public void ChangeCostumesAnimType(uint itemID, bool isPuton)
    {
        // An item needs a row in both configs; without either, nothing changes, on taking off as
        // well as on putting on.
        if (Config_t_item.Instance?.GetConfig(itemID) is not { } item || Config_t_equip.Instance?.GetConfig(itemID) is not { } equip)
        {
            return;
        }

        var type = (Slot)item.f_Type2;
        costumesAnimList.Clear();
        // A vehicle gives the move and idle clips whatever its flags say; entrance and rest depend
        // on the flags alone.
        if (type == Slot.Vehicle || equip.f_CanAction)
        {
            costumesAnimList.Add(CostumesAnimType.CostumeAnim_Move);
        }

        if (equip.f_EnterAction)
        {
            costumesAnimList.Add(CostumesAnimType.CostumeAnim_Enter);
        }

        if (type == Slot.Vehicle || equip.f_StandbyAction)
        {
            costumesAnimList.Add(CostumesAnimType.CostumeAnim_Idle);
        }

        if (equip.f_RestAction)
        {
            costumesAnimList.Add(CostumesAnimType.CostumeAnim_Rest);
        }

        if (costumesAnimList.Count == 0)
        {
            return;
        }

        if (isPuton)
        {
            var data = new CostumesAnimData { CostumeID = itemID, ItemType = type, MoveSpeed = equip.f_Speed, EnterEffectName = equip.f_EnterEffect };
            foreach (var kind in costumesAnimList)
            {
                // The newcomer wins a free kind or one held by a lower-ranking type. With Shoes
                // (9) chosen, a Coat (6) takes over, and Pants (7) put on after that change
                // nothing here. Winner or not, the item is listed below as a candidate.
                if (!usedCostumesAnimDic.TryGetValue(kind, out var chosen) || CompareCostumesAnimType(chosen.ItemType, type))
                {
                    usedCostumesAnimDic[kind] = data;
                    NeedCheckAnim = true;
                }

                if (!putonCostumesAnim.TryGetValue(kind, out var list))
                {
                    putonCostumesAnim[kind] = list = [];
                }

                if (!list.Contains(data))
                {
                    list.Add(data);
                }
            }

            return;
        }

        foreach (var kind in costumesAnimList)
        {
            // The kind is freed only if the item being taken off is the chosen one; otherwise the
            // choice stands and the item just leaves the candidates.
            if (usedCostumesAnimDic.TryGetValue(kind, out var chosen) && chosen.CostumeID == itemID)
            {
                usedCostumesAnimDic.Remove(kind);
                NeedCheckAnim = true;
                // Destroys the running entrance's effect at once. The routine itself ends on its
                // next check, since its item is no longer the chosen entrance.
                if (kind == CostumesAnimType.CostumeAnim_Enter)
                {
                    StopEnterCostumesAnim();
                }
            }

            if (!putonCostumesAnim.TryGetValue(kind, out var list) || list.Count == 0)
            {
                continue;
            }

            var index = list.FindIndex(d => d.CostumeID == itemID);
            if (index >= 0)
            {
                list.RemoveAt(index);
            }

            // Refills a freed kind with the best remaining candidate. From Shoes (9), Coat (6),
            // Pants (7) it starts with Shoes, moves to Coat and stays there. On a tie the one put
            // on earlier wins.
            if (!usedCostumesAnimDic.ContainsKey(kind) && list.Count > 0)
            {
                usedCostumesAnimDic[kind] = list[0];
                NeedCheckAnim = true;
                for (var i = 1; i < list.Count; i++)
                {
                    if (CompareCostumesAnimType(usedCostumesAnimDic[kind].ItemType, list[i].ItemType))
                    {
                        usedCostumesAnimDic[kind] = list[i];
                    }
                }
            }
        }
    }

    /// <summary>
    /// Null when no worn item offers the kind.
    /// </summary>
    public CostumesAnimData? GetCostumesAnimData(CostumesAnimType animType) => usedCostumesAnimDic.GetValueOrDefault(animType);

    public bool IsUsingCostumesAnim(CostumesAnimType animType) => usedCostumesAnimDic.ContainsKey(animType);

    /// <summary>
    /// Stores the name in IdleAnimName as well as returning it. A vehicle names its own clip; while
    /// CurrentVehicle is still null, the name is built from the costume id like any other item's,
    /// so id 1234 gives "fs_1234_daiji".
    /// </summary>
    public string GetIdleAnimName()
    {
        if (usedCostumesAnimDic.TryGetValue(CostumesAnimType.CostumeAnim_Idle, out var idle))
        {
            IdleAnimName = idle.ItemType == Slot.Vehicle && CurrentVehicle is not null
                ? CurrentVehicle.GetAnimIdleName()
                : Utility.Text.Format("fs_{0}_daiji", idle.CostumeID);
        }
        else
        {
            IdleAnimName = "idle";
        }

        return IdleAnimName;
    }

    /// <summary>
    /// Sets MoveAnimName and MoveSpeed together, so the speed fits the clip. MoveSpeed is only
    /// current after this call when costumes or the scene have changed.
    /// </summary>
    public string GetMoveAnimName()
    {
        if (usedCostumesAnimDic.TryGetValue(CostumesAnimType.CostumeAnim_Move, out var move))
        {
            MoveAnimName = move.ItemType == Slot.Vehicle && CurrentVehicle is not null
                ? CurrentVehicle.GetAnimMoveName()
                : Utility.Text.Format("fs_{0}_zoulu", move.CostumeID);
            // Taken from the item's config, also when the clip name came from the vehicle.
            MoveSpeed = move.MoveSpeed;
        }
        else if (CurrentSceneType == SceneType.Main)
        {
            MoveAnimName = "paobu";
            MoveSpeed = DefaultRunSpeed;
        }
        else
        {
            MoveAnimName = "zou";
            MoveSpeed = DefaultMoveSpeed;
        }

        return MoveAnimName;
    }

    /// <summary>
    /// An empty string means there is no rest clip to play.
    /// </summary>
    public string GetRandomXiuxianAnimName()
    {
        if (!usedCostumesAnimDic.TryGetValue(CostumesAnimType.CostumeAnim_Rest, out var rest))
        {
            return "";
        }

        // A Back item that supplies the idle clip suppresses resting, even when another worn item
        // offers a rest clip.
        if (usedCostumesAnimDic.TryGetValue(CostumesAnimType.CostumeAnim_Idle, out var idle) && idle.ItemType == Slot.Back)
        {
            return "";
        }

        return Utility.Text.Format("fs_{0}_xiuxian", rest.CostumeID);
    }

    /// <summary>Whether the clip is loaded and on the clip player, so it can be played without waiting.</summary>
    public bool IsAnimReady(string animName) =>
        animationAssets.TryGetValue(animName, out var item) && item.IsLoadComplete && CharacterAim?.HasClip(animName) == true;

    /// <summary>Makes a clip available to the clip player, then calls back (at once when it is loaded already).</summary>
    public void PrepareAnim(string animName, Action? callback) => PrepareAnimIn(animFolder, animName, callback);

    /// <summary>A dance clip of the character's sex ("Animation/Dance/Boy|Girl/"), as <see cref="PrepareAnim"/>.</summary>
    public void PrepareDanceAnim(string animName, Action? callback) =>
        PrepareAnimIn(PlayerSex != SexType.Boy ? AnimAssetHelp.SubFolder_DanceGirl : AnimAssetHelp.SubFolder_DanceBoy, animName, callback);

    /// <summary>
    /// The first request for a name starts the load; later ones reuse the same asset item. The
    /// entry is stored before Load is called, so a callback that runs during Load already finds it
    /// in the table.
    /// </summary>
    private void PrepareAnimIn(string folder, string animName, Action? callback)
    {
        if (!animationAssets.TryGetValue(animName, out var item))
        {
            item = new AnimAssetItem(folder, animName);
            animationAssets[animName] = item;
            var loading = item;
            item.Load(() => AddLoadedClip(animName, loading, callback));
            return;
        }

        // Nobody is waiting on this request, so a load under way keeps the callback it has.
        if (callback is null)
        {
            return;
        }

        if (item.IsLoadComplete)
        {
            callback();
        }
        else
        {
            var loading = item;
            // The new callback is wrapped in AddLoadedClip too, so the clip is on the clip player
            // before the caller hears of it.
            item.ChangeCallback(() => AddLoadedClip(animName, loading, callback));
        }
    }

    /// <summary>True while a clip asked for by name is still loading (false once it is in, or its load failed).</summary>
    public bool IsAnimLoading(string animName) =>
        animationAssets.TryGetValue(animName, out var item) && !item.IsLoadComplete && !item.IsLoadFailed;

    private void AddLoadedClip(string name, AnimAssetItem item, Action? callback)
    {
        // A load can finish after the character is gone; the clip and the callback are then both
        // dropped.
        if (IsDestroyed || CharacterAim is not { } aim)
        {
            return;
        }

        // An asset that is not a clip adds nothing, yet the callback still runs. A caller that
        // must be certain asks IsAnimReady.
        if (item.AnimClip is AnimationClipAsset clip)
        {
            aim.AddClip(clip.Clip, name);
        }

        callback?.Invoke();
    }

    /// <summary>Cross-fades to a loaded clip (fade 0: the player's default); a clip not on the player changes nothing.</summary>
    public AnimationState? CharacterCrossAnim(string animName, float fadeLength)
    {
        // Returns the state already playing, so a result that is not null does not prove the
        // requested clip started.
        if (CharacterAim is not { } aim || !aim.HasClip(animName))
        {
            return CurrentAnimState;
        }

        CurrentAnimState = aim.CrossFade(animName, fadeLength > 0 ? fadeLength : ClipPlayer.DefaultFade);
        return CurrentAnimState;
    }

    /// <summary>
    /// Zero stands for no entrance item.
    /// </summary>
    public uint GetPlayEnterCostumesAnimID() =>
        usedCostumesAnimDic.TryGetValue(CostumesAnimType.CostumeAnim_Enter, out var enter) ? enter.CostumeID : 0;

    public void PlayEnterCostumesAnim()
    {
        if (!usedCostumesAnimDic.TryGetValue(CostumesAnimType.CostumeAnim_Enter, out var enter))
        {
            return;
        }

        // The running entrance loses its effect here, but its flag stays up until its own routine
        // ends, and the new routine waits for that.
        if (IsPlayingEnterEffect)
        {
            StopEnterCostumesAnim();
        }

        // The routine runs on the application's host and not on the character, so it has to check
        // for itself that the character still exists.
        AppRoutineHost.Host.StartRoutine(EnterRoutine(enter));
    }

    /// <summary>
    /// The entrance: clip and effect, then back to idle. It waits for a vehicle only when the entrance item is one, and
    /// ends as soon as the character is destroyed or the item is no longer the chosen entrance, so no routine outlives
    /// its character; an entrance without an effect name plays its clip alone.
    /// </summary>
    private IEnumerator EnterRoutine(CostumesAnimData enter)
    {
        bool Alive() => !IsDestroyed && EntityObject is { IsDestroyed: false }
            && GetCostumesAnimData(CostumesAnimType.CostumeAnim_Enter) == enter;

        // Waits for an earlier entrance to finish, since both would use the same effect fields.
        while (IsPlayingEnterEffect)
        {
            if (!Alive())
            {
                yield break;
            }

            yield return null;
        }

        if (enter.ItemType == Slot.Vehicle)
        {
            // The vehicle's object may appear later than the item was put on; it has to exist
            // before it can be hidden below.
            while (CurrentVehicle?.CostumeObj is null)
            {
                if (!Alive())
                {
                    yield break;
                }

                yield return null;
            }
        }

        IsPlayingEnterEffect = true;
        // Held in a local so that the object hidden here is the one shown again at the end, even
        // if CurrentVehicle changes meanwhile.
        var vehicleObj = CurrentVehicle?.CostumeObj;
        vehicleObj?.SetActive(false);
        var clipName = Utility.Text.Format("fs_{0}_sc", enter.CostumeID);
        var clipReady = false;
        PrepareAnim(clipName, () => clipReady = true);
        // Starts true so that an entrance without an effect waits for its clip only.
        var effectReady = true;
        if (enter.EnterEffectName.Length > 0)
        {
            effectReady = false;
            // The effect has one variant per sex: an effect named "x" loads "x_b" for a boy and
            // "x_g" otherwise.
            var asset = new EffectAssetItem(EffectAssetHelp.Subfolder_Cloth, Utility.Text.Format("{0}_{1}", enter.EnterEffectName, PlayerSex == SexType.Boy ? "b" : "g"));
            enterEffectAsset = asset;
            asset.Load(() => effectReady = true);
        }

        // A failed effect load also ends the wait. The clip then plays without the effect if it is
        // ready, and is skipped if it is not.
        while ((!clipReady || !effectReady) && Alive() && !(enterEffectAsset?.IsLoadFailed ?? false))
        {
            yield return null;
        }

        if (Alive() && clipReady)
        {
            if (enterEffectAsset?.Prefab is ModelAsset effect)
            {
                enterEffectObj = effect.Template.Instantiate(EntityTransform);
            }

            // Rewinds the clip, since its state keeps the time at which an earlier run left it.
            if (CharacterAim?[clipName] is { } state)
            {
                state.Time = 0;
            }

            PlayOnceOptionalAnimState(clipName);
            // The entrance lasts as long as the one-shot state; a change to another state, such as
            // a move, ends it early.
            while (Alive() && StateCtrl?.CurrState?.State == PlayerStateType.OnceAction)
            {
                yield return null;
            }
        }

        // Must come before the flag is lowered: StopEnterCostumesAnim returns at once when the
        // flag is down, and the effect would stay in the scene.
        StopEnterCostumesAnim();
        IsPlayingEnterEffect = false;
        if (!IsDestroyed)
        {
            PlayIdleAnim(false);
            if (vehicleObj is { IsDestroyed: false })
            {
                vehicleObj.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Removes the effect object and releases its asset, but leaves the flag to EnterRoutine, which
    /// alone knows when the entrance is over.
    /// </summary>
    public void StopEnterCostumesAnim()
    {
        if (!IsPlayingEnterEffect)
        {
            return;
        }

        if (enterEffectObj is { IsDestroyed: false } obj)
        {
            SceneObject.Destroy(obj);
        }

        enterEffectObj = null;
        enterEffectAsset?.Destroy();
        enterEffectAsset = null;
    }

    /// <summary>
    /// Emptying the tables also makes a running entrance fail its check, so its routine winds down
    /// by itself.
    /// </summary>
    private void DestroyCostumeAnim()
    {
        usedCostumesAnimDic.Clear();
        putonCostumesAnim.Clear();
        StopEnterCostumesAnim();
    }

    public void PlayIdleAnim(bool randomAnim) => StateCtrl?.ChangeState(PlayerStateFactory.GetIdleState());

    public void PlayOnlyIdleAnim() => StateCtrl?.ChangeState(PlayerStateFactory.GetOnlyIdleState());

    public void PlayDanceAnim(DanceAnimData animConfig, float animTime, float bpm, Action? callback) =>
        StateCtrl?.ChangeState(PlayerStateFactory.GetDanceAnimState(animConfig, animTime, bpm, callback));

    public void PlayDanceMissAnim()
    {
    }

    public void PlayOnceHoldAnim(string animName) => StateCtrl?.ChangeState(PlayerStateFactory.GetOnceHoldState(animName));

    public void PlayOnceOptionalAnimState(string animName) => StateCtrl?.ChangeState(PlayerStateFactory.GetOnceActionState(animName));

    public void Move(Vector3 pos)
    {
        // A character with a card in play never starts the ordinary walk: MoveWithCard returns
        // true even for a card that cannot move, or for the receiver.
        if (MoveWithCard(pos))
        {
            return;
        }

        // A walk under way only gets a new target, so the move state is not entered afresh for
        // each new position.
        if (StateCtrl?.CurrState is PlayerMoveState move)
        {
            move.ResetTargetPos(pos);
        }
        else
        {
            StateCtrl?.ChangeState(PlayerStateFactory.GetMoveState(pos));
        }
    }

    /// <summary>
    /// Goes straight to the state controller without asking the action card first, unlike Move.
    /// </summary>
    public void RemoteMove(Vector3 pos, float angle)
    {
        if (StateCtrl?.CurrState is PlayerMoveState move)
        {
            move.ResetTargetPos(pos);
            move.LookAt = angle;
            move.IsRemote = true;
        }
        else
        {
            StateCtrl?.ChangeState(PlayerStateFactory.GetMoveState(pos));
        }
    }

    /// <summary>Stands up from a seat, or sits on <paramref name="flag"/> (stands idle when no seat is given).</summary>
    public void SitOrStand(SceneFlagBase? flag)
    {
        if (StateCtrl?.CurrState?.State == PlayerStateType.Siting || flag is null)
        {
            PlayIdleAnim(false);
        }
        else
        {
            StateCtrl?.ChangeState(PlayerStateFactory.GetSitDownState(flag));
        }
    }

    public void Stop()
    {
        // With a card in play the pair's holding poses are handled there, and the plain idle would
        // break them.
        if (!StopWithCard())
        {
            PlayIdleAnim(false);
        }
    }
}
