namespace Corvale.Game.Resources;

/// <summary>One row of the character table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_character
{
    public uint f_ItemID;
    public string f_Model = "";
    public byte f_Gender;
    public uint f_Hair;
    public uint f_Clothes;
    public uint f_Trousers;
    public uint f_Shoes;
    public uint f_skin;
    public uint f_face;
    public uint f_Hands;
    public uint f_Eye;
    public uint f_Eyeblow;
    public uint f_Lip;

    private List<uint>? clothList;

    /// <summary>The non-zero default items: hair, clothes, trousers, shoes, skin, face, hands, eye, eyebrow, lip.</summary>
    public List<uint> GetClothList()
    {
        if (clothList is { Count: > 0 })
        {
            return clothList;
        }

        clothList = [];
        foreach (var id in (uint[])[f_Hair, f_Clothes, f_Trousers, f_Shoes, f_skin, f_face, f_Hands, f_Eye, f_Eyeblow, f_Lip])
        {
            if (id != 0)
            {
                clothList.Add(id);
            }
        }

        return clothList;
    }
}
