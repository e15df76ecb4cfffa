namespace Corvale.Game;

/// <summary>
/// One entry of a reward cell of the configuration tables: item id, count and matune (the item's time
/// limit). The count is unsigned and the matune 32-bit, as the protocol's item grants carry them.
/// </summary>
public readonly record struct ConfigReward(uint m_nItemID, uint m_nCount, int m_nMatune);
