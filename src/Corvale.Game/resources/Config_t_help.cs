/*
 * Finds help rows under f_functionID cast to HelpType; asking for None gives null without a
 * lookup, even if a row has that key.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The help texts, keyed by help type.</summary>
public sealed class Config_t_help : KeyedConfigTable<Config_t_help, Item_t_help, HelpType>
{
    public override Item_t_help? GetConfig(HelpType type) => type == HelpType.None ? null : base.GetConfig(type);

    protected override HelpType KeyOf(Item_t_help row) => (HelpType)row.f_functionID;
}
