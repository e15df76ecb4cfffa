/*
 * Byte values 0 to 2 name the kinds; Max is one past the last.
 */
namespace Corvale.Game.Net.Enums;

/// <summary>Kinds of profile decoration.</summary>
public enum EBeautifyType : byte
{
    EBeautifyType_None = 0,
    EBeautifyType_Decoration = 1,
    EBeautifyType_Background = 2,
    EBeautifyType_Max = 3,
}
