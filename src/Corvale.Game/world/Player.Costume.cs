/*
 * Changes the player's clothes while parts load in the background. LoadAndPutOnCostume records
 * each accepted item id in originCostumeDic through ChangeCostumeData, then starts a load or, for
 * a default part, wears it at once. When a load ends, OnLoadOneCostumeComplete compares the part
 * with that map and either hands it to PutOnOneCostume or destroys it, so an outdated request
 * can't replace a newer one. The suit rules exist twice, for wanted ids in ChangeCostumeData and
 * for worn parts in PutOnRule, and both must agree or the two maps drift apart.
 */
using Corvale.Game.Resources;
using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Game.World;

// The outfit: the wanted map changes at once on every request, the worn map follows as loads finish.
public sealed partial class Player
{
    /// <summary>
    /// These parts are reused: the cloth path of PutOnOneCostume puts them off without destroying
    /// them, so they can go on again without a load.
    /// </summary>
    private readonly Dictionary<Slot, CostumeBase> defaultClothDic = [];
    private readonly Dictionary<Slot, CostumeBase> currentCostumeDic = [];
    private readonly Dictionary<Slot, uint> originCostumeDic = [];
    /// <summary>
    /// Holds parts whose load has started, until the completion callback wears or destroys them;
    /// two parts for one slot can be here together.
    /// </summary>
    private readonly List<CostumeBase> loadCostumeList = [];
    /// <summary>
    /// Scratch lists of PutOnOneCostume, which clears them before and after a cloth change; they
    /// carry nothing between calls.
    /// </summary>
    private readonly List<CostumeBase> putOffCostumeList = [];
    private readonly List<Slot> putOnDefaultCostumeList = [];

    public bool IsLoadingCostumes { get; private set; }

    /// <summary>
    /// Set when the vehicle's load begins, so it can name a vehicle that isn't worn yet.
    /// </summary>
    public CharacterVehicle? CurrentVehicle { get; private set; }

    /// <summary>The wanted item per slot (a copy).</summary>
    public IReadOnlyDictionary<Slot, uint> WantedCostumes => new Dictionary<Slot, uint>(originCostumeDic);

    /// <summary>The worn item per slot.</summary>
    public IReadOnlyDictionary<Slot, uint> WornCostumes => currentCostumeDic.ToDictionary(p => p.Key, p => p.Value.ItemID);

    public CostumeBase? GetWornCostume(Slot slot) => currentCostumeDic.GetValueOrDefault(slot);

    /// <summary>
    /// Null does nothing, and an id without a config entry is skipped while the rest of the list
    /// goes on.
    /// </summary>
    public void LoadAndPutOnCostume(List<uint>? putOnItems)
    {
        if (putOnItems is null)
        {
            return;
        }

        foreach (var id in putOnItems)
        {
            if (Config_t_item.Instance?.GetConfig(id) is not { } item)
            {
                continue;
            }

            var slot = (Slot)item.f_Type2;
            // Checked before the wanted map changes, so a vehicle refused here takes no slot in
            // it.
            if (slot == Slot.Vehicle && !CreateData.loadVehicle)
            {
                continue;
            }

            // An id that is already wanted stops here, even while its part still loads, so asking
            // twice doesn't start a second load.
            if (!ChangeCostumeData(slot, id))
            {
                continue;
            }

            // The default part already exists, so it goes on within this call instead of passing
            // through loadCostumeList.
            if (IsDefaultCloth(slot, id))
            {
                PutOnOneCostume(defaultClothDic[slot]);
                continue;
            }

            if (CostumeBase.CreateFor(id, slot, PlayerSex) is not { } part)
            {
                continue;
            }

            // Listed before BeginLoad, because the callback takes no argument and finds finished
            // parts only by scanning this list; a load that ended inside BeginLoad would otherwise
            // be missed.
            loadCostumeList.Add(part);
            IsLoadingCostumes = true;
            if (part is CharacterVehicle vehicle)
            {
                CurrentVehicle = vehicle;
            }

            part.BeginLoad(OnLoadOneCostumeComplete);
        }
    }

    public bool IsDefaultCloth(Slot type, uint itemID) => defaultClothDic.TryGetValue(type, out var part) && part.ItemID == itemID;

    /// <summary>Updates the wanted outfit by the suit rules; false when nothing changes.</summary>
    public bool ChangeCostumeData(Slot slot, uint id)
    {
        if (id == 0 || (originCostumeDic.TryGetValue(slot, out var wanted) && wanted == id))
        {
            return false;
        }

        // Clears what can't be worn with the new item and refills slots that a dropped suit leaves
        // bare. Example: hair 5 is requested while AllBody 9 is wanted; 9 is dropped, Coat, Pants
        // and Shoes return to their defaults, and Hair becomes 5 below.
        switch (slot)
        {
            case Slot.Hair:
                if (Drop(Slot.UpBody))
                {
                    Default(Slot.Coat);
                }

                if (Drop(Slot.AllBody))
                {
                    Default(Slot.Coat, Slot.Pants, Slot.Shoes);
                }

                break;
            case Slot.Coat:
                if (Drop(Slot.UpBody))
                {
                    originCostumeDic.Remove(Slot.Hair);
                    Default(Slot.Hair);
                }

                if (Drop(Slot.AllBody))
                {
                    Default(Slot.Hair, Slot.Pants, Slot.Shoes);
                }

                if (Drop(Slot.All))
                {
                    Default(Slot.Pants);
                }

                break;
            case Slot.Pants:
                if (Drop(Slot.AllBody))
                {
                    Default(Slot.Hair, Slot.Coat, Slot.Shoes);
                }

                if (Drop(Slot.All))
                {
                    Default(Slot.Coat);
                }

                break;
            case Slot.Shoes:
                if (Drop(Slot.AllBody))
                {
                    Default(Slot.Hair, Slot.Coat, Slot.Pants);
                }

                break;
            case Slot.All:
                if (Drop(Slot.UpBody))
                {
                    Default(Slot.Hair);
                }

                if (Drop(Slot.AllBody))
                {
                    Default(Slot.Hair, Slot.Shoes);
                }

                // No defaults are asked for here, since the new suit itself takes the place of
                // coat and pants.
                Drop(Slot.Coat);
                Drop(Slot.Pants);
                break;
            case Slot.UpBody:
                if (Drop(Slot.AllBody))
                {
                    Default(Slot.Pants, Slot.Shoes);
                }

                if (Drop(Slot.All))
                {
                    Default(Slot.Pants);
                }

                Drop(Slot.Hair);
                Drop(Slot.Coat);
                break;
            case Slot.AllBody:
                Drop(Slot.All);
                Drop(Slot.UpBody);
                Drop(Slot.Coat);
                Drop(Slot.Pants);
                Drop(Slot.Hair);
                Drop(Slot.Shoes);
                break;
        }

        // The replaced item's clips go before the new id overwrites the entry, as the old id is
        // known only from the map.
        if (originCostumeDic.TryGetValue(slot, out var other))
        {
            ChangeCostumesAnimType(other, false);
        }

        originCostumeDic[slot] = id;
        ChangeCostumesAnimType(id, true);
        return true;
    }

    /// <summary>Stops wanting a slot (its costume clips go first); true when it was wanted.</summary>
    private bool Drop(Slot slot)
    {
        if (!originCostumeDic.TryGetValue(slot, out var id))
        {
            return false;
        }

        ChangeCostumesAnimType(id, false);
        originCostumeDic.Remove(slot);
        return true;
    }

    /// <summary>Wants the default item of each slot that has a default part again (without costume clips).</summary>
    private void Default(params ReadOnlySpan<Slot> slots)
    {
        // A slot without a default part keeps its entry, or stays without one.
        foreach (var slot in slots)
        {
            if (defaultClothDic.TryGetValue(slot, out var part))
            {
                originCostumeDic[slot] = part.ItemID;
            }
        }
    }

    /// <summary>
    /// Runs after any load and handles every finished part in the list, not just the one that
    /// triggered it.
    /// </summary>
    private void OnLoadOneCostumeComplete()
    {
        if (IsDestroyed || EntityObject is not { IsDestroyed: false })
        {
            return;
        }

        // Goes backwards so that RemoveAt doesn't shift entries still to be visited.
        for (var i = loadCostumeList.Count - 1; i >= 0; i--)
        {
            var part = loadCostumeList[i];
            if (!part.IsLoadComplete)
            {
                continue;
            }

            loadCostumeList.RemoveAt(i);
            // The wish may have changed during the load. Example: coat 11 is requested, then coat
            // 12; when 11 arrives the map says 12, so 11 is destroyed, whichever finishes first.
            if (originCostumeDic.TryGetValue(part.ItemType, out var wanted) && wanted == part.ItemID)
            {
                // Requests for 11, 12 and 11 again load two parts with id 11; the first to arrive
                // is worn and the second is destroyed here.
                if (currentCostumeDic.TryGetValue(part.ItemType, out var worn) && worn.ItemID == part.ItemID)
                {
                    part.Destroy();
                }
                else
                {
                    PutOnOneCostume(part);
                }
            }
            else
            {
                part.Destroy();
            }
        }

        if (loadCostumeList.Count == 0)
        {
            IsLoadingCostumes = false;
        }
    }

    /// <summary>Per cloth slot: what to take off, in order, and which defaults come back for each suit taken off.</summary>
    private static (Slot[] Off, (Slot Worn, Slot[] Back)[] Restore)? PutOnRule(Slot slot) => slot switch
    {
        Slot.Hair => ([Slot.Hair, Slot.UpBody, Slot.AllBody], [(Slot.UpBody, [Slot.Coat]), (Slot.AllBody, [Slot.Coat, Slot.Pants, Slot.Shoes])]),
        Slot.Coat => ([Slot.Coat, Slot.UpBody, Slot.AllBody, Slot.All], [(Slot.UpBody, [Slot.Hair]), (Slot.AllBody, [Slot.Hair, Slot.Pants, Slot.Shoes]), (Slot.All, [Slot.Pants])]),
        Slot.Pants => ([Slot.Pants, Slot.AllBody, Slot.All], [(Slot.AllBody, [Slot.Hair, Slot.Coat, Slot.Shoes]), (Slot.All, [Slot.Coat])]),
        Slot.Shoes => ([Slot.Shoes, Slot.AllBody], [(Slot.AllBody, [Slot.Hair, Slot.Coat, Slot.Pants])]),
        Slot.All => ([Slot.All, Slot.UpBody, Slot.AllBody, Slot.Coat, Slot.Pants], [(Slot.UpBody, [Slot.Hair]), (Slot.AllBody, [Slot.Hair, Slot.Shoes])]),
        Slot.UpBody => ([Slot.UpBody, Slot.AllBody, Slot.All, Slot.Hair, Slot.Coat], [(Slot.AllBody, [Slot.Pants, Slot.Shoes]), (Slot.All, [Slot.Pants])]),
        Slot.AllBody => ([Slot.AllBody, Slot.All, Slot.UpBody, Slot.Coat, Slot.Pants, Slot.Hair, Slot.Shoes], []),
        _ => null,
    };

    /// <summary>Wears a loaded part: takes off what its slot's rule says and brings the freed defaults back.</summary>
    private void PutOnOneCostume(CostumeBase part)
    {
        putOffCostumeList.Clear();
        putOnDefaultCostumeList.Clear();
        var slot = part.ItemType;
        // Equipment and vehicles replace only what is in their own slot; no suit rule, default or
        // socks step applies to them.
        if (part.Costume is CostumeType.Equip or CostumeType.Vehicle)
        {
            if (currentCostumeDic.Remove(slot, out var old) && old != part)
            {
                old.PutOff();
                old.Destroy();
            }

            currentCostumeDic[slot] = part;
            part.PutOn(this);
            return;
        }

        if (PutOnRule(slot) is { } rule)
        {
            // Defaults come back only for suits really worn. Example: a coat put on over an
            // AllBody takes the suit off and queues Hair, Pants and Shoes, but not Coat, which the
            // new part fills.
            foreach (var off in rule.Off)
            {
                if (currentCostumeDic.TryGetValue(off, out var worn))
                {
                    putOffCostumeList.Add(worn);
                    foreach (var (wornSlot, back) in rule.Restore)
                    {
                        if (wornSlot == off)
                        {
                            putOnDefaultCostumeList.AddRange(back);
                        }
                    }
                }
            }
        }
        else if (currentCostumeDic.TryGetValue(slot, out var worn))
        {
            putOffCostumeList.Add(worn);
        }

        foreach (var off in putOffCostumeList)
        {
            off.PutOff();
            currentCostumeDic.Remove(off.ItemType);
            // A default stays alive for later use, and the part being put on may itself be the
            // worn one, so neither may be destroyed.
            if (off != part && !IsDefaultCloth(off.ItemType, off.ItemID))
            {
                off.Destroy();
            }
        }

        // Worn before the freed defaults go on: while it is not on yet, their checks leave the merge to it.
        currentCostumeDic[slot] = part;
        foreach (var back in putOnDefaultCostumeList)
        {
            if (defaultClothDic.TryGetValue(back, out var def))
            {
                currentCostumeDic[back] = def;
                def.PutOn(this);
            }
        }

        part.PutOn(this);
        putOffCostumeList.Clear();
        putOnDefaultCostumeList.Clear();
        if (currentCostumeDic.TryGetValue(Slot.Socks, out var socks))
        {
            socks.PutOn(this);
        }
    }

    /// <summary>
    /// Works on the wanted map first and the worn map second, as they can differ: an item still
    /// loading is only wanted, and once its entry is gone the callback destroys it on arrival.
    /// </summary>
    public void PutOffOneCostume(Slot slot)
    {
        if (originCostumeDic.TryGetValue(slot, out var wanted))
        {
            if (slot == Slot.Vehicle && CurrentVehicle?.ItemID == wanted)
            {
                CurrentVehicle = null;
            }

            ChangeCostumesAnimType(wanted, false);
            originCostumeDic.Remove(slot);
            // A slot with its own default returns to it; a suit slot without one gives back the
            // slots it covered, for example Coat and Pants for All.
            if (defaultClothDic.ContainsKey(slot))
            {
                Default(slot);
            }
            else
            {
                Default(SuitParts(slot));
            }
        }

        // A worn default stays on, so clearing a slot never strips it below its default.
        if (!currentCostumeDic.TryGetValue(slot, out var worn) || IsDefaultCloth(slot, worn.ItemID))
        {
            return;
        }

        worn.PutOff();
        worn.Destroy();
        currentCostumeDic.Remove(slot);
        // Mirrors the choice made above for the wanted map, so worn defaults match the wanted
        // ones.
        ReadOnlySpan<Slot> back = defaultClothDic.ContainsKey(slot) ? [slot] : slot switch
        {
            Slot.AllBody => [Slot.Coat, Slot.Pants, Slot.Hair, Slot.Shoes],
            Slot.UpBody => [Slot.Hair, Slot.Coat],
            Slot.All => [Slot.Coat, Slot.Pants],
            _ => [],
        };
        // All worn first, then put on: the merge waits for the last of them.
        foreach (var s in back)
        {
            if (defaultClothDic.TryGetValue(s, out var def))
            {
                currentCostumeDic[s] = def;
            }
        }

        foreach (var s in back)
        {
            if (defaultClothDic.TryGetValue(s, out var def))
            {
                def.PutOn(this);
            }
        }

        // Only cloth changes put the socks on again; taking off equipment or a vehicle leaves them
        // alone.
        if (worn.Costume == CostumeType.Cloth && currentCostumeDic.TryGetValue(Slot.Socks, out var socks))
        {
            socks.PutOn(this);
        }
    }

    private static Slot[] SuitParts(Slot suit) => suit switch
    {
        Slot.AllBody => [Slot.Hair, Slot.Coat, Slot.Pants, Slot.Shoes],
        Slot.UpBody => [Slot.Hair, Slot.Coat],
        Slot.All => [Slot.Coat, Slot.Pants],
        _ => [],
    };

    public void PutOffAllCostume()
    {
        // Works on a copy of the keys because PutOffOneCostume removes and adds entries; the body
        // ends in its default clothes where defaults exist.
        foreach (var slot in currentCostumeDic.Keys.ToArray())
        {
            PutOffOneCostume(slot);
        }
    }

    /// <summary>Makes the outfit exactly <paramref name="items"/>; the caller's list is left as it is.</summary>
    public void ChangeAllCostume(List<uint> items)
    {
        var copy = new List<uint>(items);
        var off = new List<Slot>();
        foreach (var (slot, part) in currentCostumeDic)
        {
            // Remove both tests and consumes the id, leaving only items still to be put on.
            // Example: worn 5 and 7, asked for 5 and 9: 5 stays, the slot of 7 is taken off, and 9
            // remains to load.
            if (!copy.Remove(part.ItemID))
            {
                off.Add(slot);
            }
        }

        foreach (var slot in off)
        {
            PutOffOneCostume(slot);
        }

        // Must follow the take-offs: PutOffOneCostume clears the slot's wanted id, so a new item
        // requested earlier for that slot would lose its entry.
        LoadAndPutOnCostume(copy);
    }
}
