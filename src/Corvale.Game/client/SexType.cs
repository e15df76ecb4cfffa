/*
 * Sex values in one byte; the cart's gift test yields Both when either sex may receive.
 */
namespace Corvale.Game;

public enum SexType : byte
{
    Boy = 0,
    Girl = 1,
    Both = 2,
}
