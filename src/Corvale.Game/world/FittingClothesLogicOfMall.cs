using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// The mall's try-on bookkeeping: which item each costume slot shows on the preview, the outfit the preview started
/// from, the item that refills an emptied slot, and how suits and separate parts displace each other (a one-piece
/// All covers coat and trousers, an UpBody hair and coat, an AllBody hair, coat, trousers and shoes). It dresses the
/// own character or, for gifts, a character of the other sex; it fills the cart's lists for buying or giving the
/// whole outfit and turns the outfit into an outfit-group change. It never touches the preview itself.
/// </summary>
public class FittingClothesLogicOfMall
{
    /// <summary>One slot of an outfit: the slot and the item in it.</summary>
    public sealed class MallFittingClothData
    {
        public ItemCoustum_2rdType m_Pos;
        public uint m_ItemID;

        public MallFittingClothData Clone() => (MallFittingClothData)MemberwiseClone();

        public void SetData(ClientItemData? item)
        {
            if (item is null)
            {
                return;
            }

            m_Pos = (ItemCoustum_2rdType)item.GetClothPart;
            m_ItemID = item.ItemID;
        }
    }

    private const int SlotCount = (int)ItemCoustum_2rdType.Max;

    public Dictionary<ItemCoustum_2rdType, MallFittingClothData>? m_CurClothes;
    public Dictionary<ItemCoustum_2rdType, MallFittingClothData>? m_OriginCloth;
    public Dictionary<ItemCoustum_2rdType, MallFittingClothData>? m_DefaultCloth;
    public SexType m_PlayerType;
    public SexType m_CurType;

    private static ClientSystemManager? Hub => AppInterface.ClientHub;

    /// <summary>The current outfit group's items, slot by slot.</summary>
    public virtual List<ClientItemData> GetCurrentEquipedCloth() => Hub?.CClothGroups.GetCurrentEquipedCloth() ?? [];

    public virtual ClientItemData? GetDefaultCloth(ItemCoustum_2rdType slot) => Hub?.CClothGroups.GetDefaultCloth(slot);

    public virtual SexType GetSelfSex() => Hub?.CPlayer.RoleInfo?.RoleSex ?? SexType.Boy;

    public virtual uint GetItemAllCount(uint itemID) => Hub?.CItem.GetItemAllCount(itemID) ?? 0;

    public virtual ClientItemData? GetItemByItemID(uint itemID) => Hub?.CItem.GetItemByItemID(itemID);

    public virtual ClientItemData? GetEquipItem(uint itemID) => Hub?.CItem.GetItemByLongestTime(itemID);

    /// <summary>The mall's goods of an item id.</summary>
    public virtual ClientGoodsData? GetGoods(uint itemID) => Hub?.CMall.GetGoodsByID(itemID);

    /// <summary>The cart the whole-outfit lists go into.</summary>
    public virtual ShoppingCartData Cart => ShoppingCartData.Singleton;

    public bool WasSelfData => m_PlayerType == m_CurType;

    private Dictionary<ItemCoustum_2rdType, MallFittingClothData> Cur => m_CurClothes!;

    /// <summary>Starts the try-on for a sex: the own one from the worn group and its defaults, the other from its configured default look.</summary>
    public void InitData(SexType sexType)
    {
        m_CurClothes ??= new(ItemCommonDefault.ClothEnumComparer);
        m_OriginCloth ??= new(ItemCommonDefault.ClothEnumComparer);
        m_DefaultCloth ??= new(ItemCommonDefault.ClothEnumComparer);
        m_CurClothes.Clear();
        m_OriginCloth.Clear();
        m_DefaultCloth.Clear();
        m_PlayerType = GetSelfSex();
        m_CurType = sexType;
        if (sexType == m_PlayerType)
        {
            foreach (var item in GetCurrentEquipedCloth())
            {
                if (item.IsValid)
                {
                    m_CurClothes.TryAdd((ItemCoustum_2rdType)item.GetClothPart, Slot(item));
                }
            }

            for (var slot = 0; slot < SlotCount; slot++)
            {
                if (GetDefaultCloth((ItemCoustum_2rdType)slot) is { IsValid: true } item)
                {
                    m_DefaultCloth[(ItemCoustum_2rdType)slot] = Slot(item);
                }
            }
        }
        else
        {
            var row = m_PlayerType == SexType.Girl ? Config_t_character.Instance?.Boy : Config_t_character.Instance?.Girl;
            if (row is not null)
            {
                foreach (var id in (ReadOnlySpan<uint>)[row.f_Hair, row.f_face, row.f_Clothes, row.f_Shoes, row.f_skin, row.f_Hands, row.f_Eye, row.f_Eyeblow, row.f_Lip])
                {
                    if (id == 0 || ClientItemData.CreateItem(id) is not { } item)
                    {
                        continue;
                    }

                    m_CurClothes.TryAdd((ItemCoustum_2rdType)item.GetClothPart, Slot(item));
                    ClientItemData.ReleaseItem(item);
                }
            }

            foreach (var (slot, data) in m_CurClothes)
            {
                m_DefaultCloth[slot] = data.Clone();
            }
        }

        foreach (var (slot, data) in m_CurClothes)
        {
            m_OriginCloth[slot] = data.Clone();
        }

        foreach (var suit in CostumeSuits.Suits)
        {
            if (m_CurClothes.ContainsKey(suit))
            {
                RemoveSuitData(suit);
            }
        }
    }

    public void CleanData()
    {
        m_CurClothes?.Clear();
        m_OriginCloth?.Clear();
    }

    /// <summary>Whether an entry tried on now differs from the starting outfit (starting entries taken off do not count).</summary>
    public bool WhetherToChange()
    {
        if (m_CurClothes is null || m_OriginCloth is null)
        {
            return false;
        }

        foreach (var (slot, data) in m_CurClothes)
        {
            if (!m_OriginCloth.TryGetValue(slot, out var origin) || origin.m_ItemID != data.m_ItemID)
            {
                return true;
            }
        }

        return false;
    }

    public void RecoverDefaultCloth()
    {
        if (!WhetherToChange())
        {
            return;
        }

        Cur.Clear();
        foreach (var (slot, data) in m_OriginCloth!)
        {
            Cur[slot] = data.Clone();
        }
    }

    public void GetOriginClothItemList(List<uint> list)
    {
        list.Clear();
        foreach (var data in m_OriginCloth?.Values ?? Enumerable.Empty<MallFittingClothData>())
        {
            list.Add(data.m_ItemID);
        }
    }

    public bool CheckIsTryOn(ClientGoodsData goods) =>
        goods.ItemData is { } item && m_CurClothes is not null
        && m_CurClothes.TryGetValue((ItemCoustum_2rdType)item.GetClothPart, out var data) && data.m_ItemID == goods.ItemID;

    /// <summary>Tries the goods' item on; a click on the item tried on in its slot takes it off. Items that are not equipment or not for the dressed sex change nothing.</summary>
    public TryClothType TryOnCloth(ClientGoodsData goods)
    {
        if (goods.ItemData is not { IsEquip: true } item || !item.ComparedToSex(m_CurType) || m_CurClothes is null)
        {
            return TryClothType.TryOn;
        }

        var slot = (ItemCoustum_2rdType)item.GetClothPart;
        if (Cur.TryGetValue(slot, out var worn))
        {
            if (worn.m_ItemID == goods.ItemID)
            {
                return TryOffCloth(item);
            }

            worn.SetData(item);
            return TryClothType.TryOn;
        }

        CostumeSuits.MakeRoom(slot, Cur.Remove, PutOnDefaultCloth);
        Cur[slot] = Slot(item);
        return TryClothType.TryOn;
    }

    /// <summary>Takes an item off and refills what its slot (or its suit) covered; the slot's default item cannot be taken off.</summary>
    public TryClothType TryOffCloth(ClientItemData item)
    {
        var slot = (ItemCoustum_2rdType)item.GetClothPart;
        if (GetDefaultCloth(slot) is { IsValid: true } standard && standard.ItemID == item.ItemID)
        {
            return TryClothType.Fail;
        }

        Cur.Remove(slot);
        CostumeSuits.LeaveBare(slot, PutOnDefaultCloth);
        return TryClothType.TryOff;
    }

    /// <summary>Takes out the parts a suit covers.</summary>
    public void RemoveSuitData(ItemCoustum_2rdType slot)
    {
        foreach (var covered in CostumeSuits.Covered(slot))
        {
            Cur.Remove(covered);
        }
    }

    /// <summary>Refills an empty slot of hair, coat, trousers, shoes, gloves, skin or face from the defaults, else from the start.</summary>
    public void PutOnDefaultCloth(ItemCoustum_2rdType slot)
    {
        if (!CostumeSuits.HasDefault(slot) || Cur.ContainsKey(slot))
        {
            return;
        }

        if ((m_DefaultCloth?.GetValueOrDefault(slot) ?? m_OriginCloth?.GetValueOrDefault(slot)) is { } refill)
        {
            Cur[slot] = refill.Clone();
        }
    }

    /// <summary>A tried-on item cannot be bought: the mall lists it as not for sale (and, when asked, the player owns none).</summary>
    public bool HasNotSaleItem(bool isCheckOwned)
    {
        foreach (var (slot, data) in m_CurClothes ?? [])
        {
            if (data.m_ItemID != 0 && GetGoods(data.m_ItemID) is { IsNotForSale: true } goods
                && (!isCheckOwned || (GetItemByItemID(goods.ItemID) is null && !IsDefaultPiece(slot, data))))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills the cart's outfit-to-buy list with the tried-on pieces the player does not own that are for sale, at the 7-day price.</summary>
    public bool SetBuyAllFittingClothesData()
    {
        if (!WasSelfData)
        {
            return false;
        }

        Cart.CleanData(OpenShoppingCartType.BuyAll);
        var added = false;
        foreach (var (slot, data) in m_CurClothes ?? [])
        {
            // The player's own default piece of a slot is his without being in the bag: there is nothing to buy.
            if (data.m_ItemID == 0 || IsDefaultPiece(slot, data) || GetItemAllCount(data.m_ItemID) > 0
                || GetGoods(data.m_ItemID) is not { IsNotForSale: false })
            {
                continue;
            }

            added |= Cart.AddBuyAllData(data.m_ItemID, ePriceType.SevenDay);
        }

        return added;
    }

    /// <summary>Fills the cart's outfit-to-give list with the tried-on pieces that are not the default look's, at the 7-day price.</summary>
    public bool SetSendAllFittingClothesData()
    {
        if (WasSelfData)
        {
            return false;
        }

        Cart.CleanData(OpenShoppingCartType.SendAll);
        var added = false;
        foreach (var (slot, data) in m_CurClothes ?? [])
        {
            if (data.m_ItemID == 0 || IsDefaultPiece(slot, data))
            {
                continue;
            }

            added |= Cart.AddSendAllData(data.m_ItemID, ePriceType.SevenDay);
        }

        return added;
    }

    /// <summary>The tried-on outfit as an outfit-group change: slot to the unique id of an owned piece; pieces not owned are left out.</summary>
    public Dictionary<byte, long> GetConvertClothGroupInfo()
    {
        var map = new Dictionary<byte, long>();
        for (var slot = 0; slot < SlotCount; slot++)
        {
            if (m_CurClothes?.GetValueOrDefault((ItemCoustum_2rdType)slot) is { } data && GetEquipItem(data.m_ItemID) is { } owned)
            {
                map[(byte)owned.GetClothPart] = owned.SingleID;
            }
        }

        return map;
    }

    // The piece is the default of its slot for the sex dressed (the player's own defaults, or the other sex's default look).
    private bool IsDefaultPiece(ItemCoustum_2rdType slot, MallFittingClothData data) =>
        m_DefaultCloth?.TryGetValue(slot, out var standard) == true && standard.m_ItemID == data.m_ItemID;

    private static MallFittingClothData Slot(ClientItemData item)
    {
        var data = new MallFittingClothData();
        data.SetData(item);
        return data;
    }
}
