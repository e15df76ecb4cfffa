/*
 * Gives room kinds 1 to 4 after a zero None; Max lies one past them.
 */
namespace Corvale.Game.Net.Enums;

/// <summary>Kind of a room.</summary>
public enum ERoomType : byte
{
    ERoomType_None = 0,
    ERoomType_MainScene = 1,
    ERoomType_Common = 2,
    ERoomType_Sprite = 3,
    ERoomType_Perform = 4,
    ERoomType_Max = 5,
}
