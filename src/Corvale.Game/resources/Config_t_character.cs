using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The body model and default items of a new character, one row per gender.</summary>
public sealed class Config_t_character : ConfigTable<Config_t_character, Item_t_character>
{
    private Item_t_character? girl;
    private Item_t_character? boy;

    /// <summary>The last row of gender 1.</summary>
    public Item_t_character? Girl
    {
        get
        {
            Fill();
            return girl;
        }
    }

    /// <summary>The last row of gender 0.</summary>
    public Item_t_character? Boy
    {
        get
        {
            Fill();
            return boy;
        }
    }

    protected override void ResetLookups()
    {
        girl = null;
        boy = null;
        base.ResetLookups();
    }

    private void Fill()
    {
        if (girl is not null && boy is not null)
        {
            return;
        }

        foreach (var row in Array)
        {
            if (row.f_Gender == (byte)SexType.Girl)
            {
                girl = row;
            }
            else if (row.f_Gender == (byte)SexType.Boy)
            {
                boy = row;
            }
        }
    }
}
