namespace Corvale.Game.Net.Enums;

/// <summary>How a mall purchase was made.</summary>
public enum EBuyType : byte
{
    EBuyType_ShoppingCart = 0,
    EBuyType_SaveMould = 1,
    EBuyType_QuickBill = 2,
    EBuyType_QuckBillAndUse = 3,
}
