namespace Corvale.Game.Resources;

/// <summary>Parts of random player names.</summary>
public sealed class Config_t_name : ConfigTable<Config_t_name, Item_t_name>
{
    /// <summary>f_name1 of one random row, a space and f_name3 of another; empty for an empty table.</summary>
    public string GetRandomName(Random? random = null)
    {
        if (Array.Length == 0)
        {
            return "";
        }

        random ??= Random.Shared;
        var first = Array[random.Next(Array.Length)];
        var last = Array[random.Next(Array.Length)];
        return first.f_name1 + " " + last.f_name3;
    }
}
