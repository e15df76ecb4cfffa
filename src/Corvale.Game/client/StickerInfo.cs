using System.Numerics;

namespace Corvale.Game.Client;

/// <summary>
/// One sticker of a laid-out chat line: its set (a row of the sticker table) and number, where its picture goes
/// (label units from the label's top-left, y downwards as negative values) and the code as it stood in the text.
/// </summary>
public struct StickerInfo
{
    public uint id;
    public uint num;
    public Vector2 pos;
    public int index;
    public string name;
}
