namespace Corvale.Game.Resources;

/// <summary>The head frames, keyed by f_HeadframeID; an unknown id gives the first row.</summary>
public sealed class Config_t_head_frame : KeyedConfigTable<Config_t_head_frame, Item_t_head_frame, uint>
{
    // Frame ids travel as 32-bit values; an 8-bit parameter would send every frame above 255 to the first row.
    public override Item_t_head_frame? GetConfig(uint id) =>
        ConfigDic.TryGetValue(id, out var row) ? row : Array.FirstOrDefault();

    protected override uint KeyOf(Item_t_head_frame row) => row.f_HeadframeID;
}
