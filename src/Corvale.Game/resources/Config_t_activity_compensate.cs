using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>Compensation rewards for older roles, keyed by f_ID.</summary>
public sealed class Config_t_activity_compensate
    : KeyedConfigTable<Config_t_activity_compensate, Item_t_activity_compensate, uint>
{
    /// <summary>
    /// The last row, in row order, that is open at <paramref name="nowTime"/> and whose latest creation date
    /// the role (created at <paramref name="createRoleTime"/>, server seconds) meets; null when none.
    /// </summary>
    public Item_t_activity_compensate? GetOpenActivity(DateTime nowTime, double createRoleTime)
    {
        var created = Utility.ConvertTime.ConvertIntDateTime(createRoleTime);
        Item_t_activity_compensate? found = null;
        foreach (var row in Array)
        {
            if (row.isOpen(nowTime) && created <= row.MinCreationTime)
            {
                found = row;
            }
        }

        return found;
    }

    protected override uint KeyOf(Item_t_activity_compensate row) => row.f_ID;
}
