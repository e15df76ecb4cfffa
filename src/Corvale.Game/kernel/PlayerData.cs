namespace Corvale.Game.Kernel;

/// <summary>What a character is built from: its sex, its own parts, the items worn over them and its facial shape.</summary>
public sealed class PlayerData
{
    public SexType sex = SexType.Boy;

    /// <summary>The character's own parts, the fallback of each slot.</summary>
    public List<uint> defaultCloths = [];

    /// <summary>Items worn over the defaults once the body is loaded.</summary>
    public List<uint> putonCloths = [];

    /// <summary>Facial shape per <see cref="FacialGroupType"/>, 0..1.</summary>
    public Dictionary<byte, float> defaultFacialValues = [];

    /// <summary>Where the body is placed; the body takes its layer.</summary>
    public Transform? parent;

    /// <summary>When false, vehicle items are skipped in every put-on list.</summary>
    public bool loadVehicle = true;

    /// <summary>
    /// A copy whose lists and map are the copy's own, so a record kept by a protocol message or a room member can
    /// change later without changing the character built from it.
    /// </summary>
    public PlayerData Copy() => new()
    {
        sex = sex,
        defaultCloths = [.. defaultCloths],
        putonCloths = [.. putonCloths],
        defaultFacialValues = new Dictionary<byte, float>(defaultFacialValues),
        parent = parent,
        loadVehicle = loadVehicle,
    };
}
