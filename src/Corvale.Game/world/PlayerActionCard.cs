using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>Who plays a phase of a card: the one who asked, or the one asked.</summary>
public enum ActionCardRole
{
    Asker = 0,
    Receiver = 1,
}

/// <summary>The sexes of a pair, the asker's first: B2G a boy asks a girl, and so on.</summary>
public enum ActionCardPairing
{
    B2G = 0,
    B2B = 1,
    G2B = 2,
    G2G = 3,
}

/// <summary>The phases of a card.</summary>
public enum ActionCardPhase
{
    Begin = 0,
    Idle = 1,
    End = 2,
    Move = 3,
}

/// <summary>
/// The in-scene form of one action or vehicle card row, shared by every pair of the scene that plays it: the
/// clip name of every role, pairing and phase, the clip items of the four sex sets (asker boy or girl,
/// receiver boy or girl), the two props, and their one load. Every request made while the load runs is called
/// back when it is done, so two pairs that start the card together both play it.
/// </summary>
public sealed class PlayerActionCard
{
    public const string FormatSingleBegin = "{0}_qishi";
    public const string FormatSingleIdle = "{0}_daiji";
    public const string FormatSingleEnd = "{0}_jieshu";

    private static readonly string[] PhaseWords = ["qishi", "daiji", "jieshu", "zoulu"];
    private static readonly string[] PairCodes = ["bg", "bb", "gb", "gg"];

    // [role, pairing, phase]; null where the card has no clip.
    private readonly string?[,,] names = new string?[2, 4, 4];
    private readonly List<Action> loadAnimationCallbacks = [];

    public PlayerActionCard(Item_t_animation_card config)
    {
        CardConfig = config;
        CardID = config.f_id;
        CardType = (ActionCardType)config.f_type;
        AnimType = (ActionCardAnimType)config.f_anim_type;
        NeedUseMoveAnim = CardType != ActionCardType.Vehicle || (Config_t_equip.Instance?.GetConfig(config.f_item)?.f_CanAction ?? true);
        BuildNames();
        askerMaleAnimAssets = Items(ActionCardRole.Asker, AnimAssetHelp.SubFolder_Boy, ActionCardPairing.B2G, ActionCardPairing.B2B);
        askerFemaleAnimAssets = Items(ActionCardRole.Asker, AnimAssetHelp.SubFolder_Girl, ActionCardPairing.G2B, ActionCardPairing.G2G);
        receiveMaleAnimAssets = Items(ActionCardRole.Receiver, AnimAssetHelp.SubFolder_Boy, ActionCardPairing.G2B, ActionCardPairing.B2B);
        receiveFemaleAnimAssets = Items(ActionCardRole.Receiver, AnimAssetHelp.SubFolder_Girl, ActionCardPairing.B2G, ActionCardPairing.G2G);
        if (config.f_load_item.Length > 0)
        {
            CardItemAsset1 = new ModelAssetItem(ModelAssetHelp.SubFolder_Item, config.f_load_item);
        }

        if (config.f_load_item_passive.Length > 0)
        {
            CardItemAsset2 = new ModelAssetItem(ModelAssetHelp.SubFolder_Item, config.f_load_item_passive);
        }
    }

    public Item_t_animation_card CardConfig { get; }

    public uint CardID { get; }

    public ActionCardType CardType { get; }

    public ActionCardAnimType AnimType { get; }

    /// <summary>Whether walking clips exist: not for a vehicle that cannot act, whose pair walks with the idle clips.</summary>
    public bool NeedUseMoveAnim { get; }

    public bool isAnimLoaded { get; private set; }

    public readonly Dictionary<string, AnimAssetItem> askerMaleAnimAssets;
    public readonly Dictionary<string, AnimAssetItem> askerFemaleAnimAssets;
    public readonly Dictionary<string, AnimAssetItem> receiveMaleAnimAssets;
    public readonly Dictionary<string, AnimAssetItem> receiveFemaleAnimAssets;

    public ModelAssetItem? CardItemAsset1 { get; }

    public ModelAssetItem? CardItemAsset2 { get; }

    public int totalAnimClipCount { get; private set; }

    public int loadAnimClipCount { get; private set; }

    /// <summary>The clip of a role, pairing and phase, or null when the card has none.</summary>
    public string? Name(ActionCardRole role, ActionCardPairing pairing, ActionCardPhase phase) => names[(int)role, (int)pairing, (int)phase];

    /// <summary>
    /// The clip a character plays in a phase: the pairing from its own and its partner's sex (a boy counts as B,
    /// any other as G; the asker's sex first), or, without a partner, B2G for a boy and G2B for anyone else.
    /// The move phase takes the idle clip when the card has no walking clips, except for a character alone.
    /// </summary>
    public string? AnimName(ActionCardPhase phase, ActionCardRole role, SexType own, SexType? partner)
    {
        ActionCardPairing pairing;
        if (partner is { } other)
        {
            var (asker, receiver) = role == ActionCardRole.Asker ? (own, other) : (other, own);
            pairing = (asker == SexType.Boy, receiver == SexType.Boy) switch
            {
                (true, false) => ActionCardPairing.B2G,
                (true, true) => ActionCardPairing.B2B,
                (false, true) => ActionCardPairing.G2B,
                _ => ActionCardPairing.G2G,
            };
        }
        else
        {
            pairing = own == SexType.Boy ? ActionCardPairing.B2G : ActionCardPairing.G2B;
        }

        if (phase == ActionCardPhase.Move && !NeedUseMoveAnim && partner is not null)
        {
            phase = ActionCardPhase.Idle;
        }

        return Name(role, pairing, phase);
    }

    /// <summary>The clip set a character of <paramref name="sex"/> needs in <paramref name="role"/>; none for the sex Both.</summary>
    public Dictionary<string, AnimAssetItem>? ClipSet(ActionCardRole role, SexType sex) => (role, sex) switch
    {
        (ActionCardRole.Asker, SexType.Boy) => askerMaleAnimAssets,
        (ActionCardRole.Asker, SexType.Girl) => askerFemaleAnimAssets,
        (ActionCardRole.Receiver, SexType.Boy) => receiveMaleAnimAssets,
        (ActionCardRole.Receiver, SexType.Girl) => receiveFemaleAnimAssets,
        _ => null,
    };

    /// <summary>Loads every clip and prop once; <paramref name="callback"/> runs when all are in (at once when they are).</summary>
    public void LoadAnimation(Action? callback)
    {
        if (callback is not null)
        {
            loadAnimationCallbacks.Add(callback);
        }

        if (isAnimLoaded)
        {
            Finish();
            return;
        }

        if (totalAnimClipCount > 0)
        {
            return;
        }

        var items = AllItems().ToList();
        totalAnimClipCount = items.Count;
        loadAnimClipCount = 0;
        if (totalAnimClipCount == 0)
        {
            isAnimLoaded = true;
            Finish();
            return;
        }

        var counted = new HashSet<LoadingBundle>();
        foreach (var item in items)
        {
            var one = item;
            item.Load(() => Count(one, counted));
        }

        // A clip or prop whose bundle cannot load never calls back: it is counted as done, so the card still
        // plays (a missing clip leaves the last one playing) instead of waiting for ever.
        if (!isAnimLoaded)
        {
            AppRoutineHost.Host.StartRoutine(CountFailures(items, counted));
        }
    }

    private void Count(LoadingBundle item, HashSet<LoadingBundle> counted)
    {
        if (isAnimLoaded || !counted.Add(item))
        {
            return;
        }

        if (++loadAnimClipCount == totalAnimClipCount)
        {
            isAnimLoaded = true;
            Finish();
        }
    }

    private System.Collections.IEnumerator CountFailures(List<LoadingBundle> items, HashSet<LoadingBundle> counted)
    {
        while (!isAnimLoaded && totalAnimClipCount > 0)
        {
            foreach (var item in items)
            {
                // A load that ended without its asset reports as complete and calls nothing back.
                if (!counted.Contains(item) && (item.IsLoadFailed || item.IsLoadComplete))
                {
                    if (item is AnimAssetItem { AnimClip: null } or ModelAssetItem { Prefab: null })
                    {
                        Log.Warning($"Action card {CardID}: {item.FullPath} did not load; the card plays without it.");
                    }

                    Count(item, counted);
                }
            }

            yield return null;
        }
    }

    /// <summary>Puts the card's loaded clips on the asker's and the receiver's clip players, each once.</summary>
    public void AddAnimClips(Player ask, Player? rec)
    {
        AddClips(ask, ClipSet(ActionCardRole.Asker, ask.PlayerSex));
        if (rec is not null)
        {
            AddClips(rec, ClipSet(ActionCardRole.Receiver, rec.PlayerSex));
        }
    }

    public void Destroy()
    {
        foreach (var item in AllItems())
        {
            item.Destroy();
        }

        isAnimLoaded = false;
        totalAnimClipCount = 0;
        loadAnimationCallbacks.Clear();
    }

    private void Finish()
    {
        var callbacks = loadAnimationCallbacks.ToArray();
        loadAnimationCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback();
        }
    }

    private IEnumerable<LoadingBundle> AllItems()
    {
        foreach (var set in new[] { askerMaleAnimAssets, askerFemaleAnimAssets, receiveMaleAnimAssets, receiveFemaleAnimAssets })
        {
            foreach (var item in set.Values)
            {
                yield return item;
            }
        }

        if (CardItemAsset1 is not null)
        {
            yield return CardItemAsset1;
        }

        if (CardItemAsset2 is not null)
        {
            yield return CardItemAsset2;
        }
    }

    private static void AddClips(Player player, Dictionary<string, AnimAssetItem>? set)
    {
        if (set is null || player.CharacterAim is not { } aim)
        {
            return;
        }

        foreach (var (name, item) in set)
        {
            if (!aim.HasClip(name) && item.AnimClip is AnimationClipAsset clip)
            {
                aim.AddClip(clip.Clip, name);
            }
        }
    }

    private void BuildNames()
    {
        var anim = CardConfig.f_animation;
        var two = CardConfig.f_player_count == 2;
        switch (AnimType)
        {
            case ActionCardAnimType.Movable when two:
                if (CardType != ActionCardType.Vehicle)
                {
                    SetPair(anim, ActionCardPhase.Begin);
                    SetPair(anim, ActionCardPhase.End);
                }

                if (NeedUseMoveAnim)
                {
                    SetPair(anim, ActionCardPhase.Move);
                }

                SetPair(anim, ActionCardPhase.Idle);
                break;
            case ActionCardAnimType.Stay when two:
                SetPair(anim, ActionCardPhase.Begin);
                SetPair(anim, ActionCardPhase.Idle);
                SetPair(anim, ActionCardPhase.End);
                break;
            case ActionCardAnimType.Stay:
                SetSingle(ActionCardPhase.Begin, string.Format(System.Globalization.CultureInfo.InvariantCulture, FormatSingleBegin, anim));
                SetSingle(ActionCardPhase.Idle, string.Format(System.Globalization.CultureInfo.InvariantCulture, FormatSingleIdle, anim));
                SetSingle(ActionCardPhase.End, string.Format(System.Globalization.CultureInfo.InvariantCulture, FormatSingleEnd, anim));
                break;
            case ActionCardAnimType.Once when two:
                for (var p = 0; p < 4; p++)
                {
                    names[0, p, (int)ActionCardPhase.Begin] = $"{anim}_{PairCodes[p]}_01";
                    names[1, p, (int)ActionCardPhase.Begin] = $"{anim}_{PairCodes[p]}_02";
                }

                break;
            case ActionCardAnimType.Once:
                SetSingle(ActionCardPhase.Begin, anim);
                break;
        }
    }

    private void SetPair(string anim, ActionCardPhase phase)
    {
        for (var p = 0; p < 4; p++)
        {
            names[0, p, (int)phase] = $"{anim}_{PhaseWords[(int)phase]}_{PairCodes[p]}_01";
            names[1, p, (int)phase] = $"{anim}_{PhaseWords[(int)phase]}_{PairCodes[p]}_02";
        }
    }

    // A card played alone: the asker's boy (B2G) and girl (G2B) names.
    private void SetSingle(ActionCardPhase phase, string name)
    {
        names[0, (int)ActionCardPairing.B2G, (int)phase] = name;
        names[0, (int)ActionCardPairing.G2B, (int)phase] = name;
    }

    private Dictionary<string, AnimAssetItem> Items(ActionCardRole role, string folder, params ActionCardPairing[] pairings)
    {
        var set = new Dictionary<string, AnimAssetItem>();
        foreach (var pairing in pairings)
        {
            for (var phase = 0; phase < 4; phase++)
            {
                if (names[(int)role, (int)pairing, phase] is { } name && !set.ContainsKey(name))
                {
                    set[name] = new AnimAssetItem(folder, name);
                }
            }
        }

        return set;
    }
}
