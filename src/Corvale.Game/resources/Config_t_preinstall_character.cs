/*
 * Splits the preset characters into boy and girl lists, each filtered from ConfigDic on first
 * request and then cached. Callers share the cached list, so changing it affects later callers
 * until a reset.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The preset characters of the creation screen, keyed by f_PreinstallID.</summary>
public sealed class Config_t_preinstall_character
    : KeyedConfigTable<Config_t_preinstall_character, Item_t_preinstall_character, uint>
{
    private List<Item_t_preinstall_character>? boyPreinstall;
    private List<Item_t_preinstall_character>? girlPreinstall;

    public List<Item_t_preinstall_character> GetBoyPreinstall() =>
        boyPreinstall ??= ConfigDic.Values.Where(r => r.f_Gender == (byte)SexType.Boy).ToList();

    public List<Item_t_preinstall_character> GetGirlPreinstall() =>
        girlPreinstall ??= ConfigDic.Values.Where(r => r.f_Gender == (byte)SexType.Girl).ToList();

    protected override uint KeyOf(Item_t_preinstall_character row) => row.f_PreinstallID;

    protected override void ResetLookups()
    {
        // Without clearing these, ??= would keep returning rows gathered before the reset.
        boyPreinstall = null;
        girlPreinstall = null;
        base.ResetLookups();
    }
}
