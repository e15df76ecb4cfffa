/*
 * Defines three byte-sized choices; a field left unset reads as Boy.
 */
namespace Corvale.Game.Kernel;

public enum SexType : byte
{
    Boy = 0,
    Girl = 1,
    Both = 2,
}
