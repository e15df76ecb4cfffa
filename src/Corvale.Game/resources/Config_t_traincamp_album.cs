namespace Corvale.Game.Resources;

/// <summary>The traincamp_album table, keyed by f_AlbumID.</summary>
public sealed class Config_t_traincamp_album : KeyedConfigTable<Config_t_traincamp_album, Item_t_traincamp_album, uint>
{
    protected override uint KeyOf(Item_t_traincamp_album row) => row.f_AlbumID;
}
