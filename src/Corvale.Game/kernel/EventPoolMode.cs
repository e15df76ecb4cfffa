/*
 * Bit flags held in a byte; members combine with bitwise OR, so AllowNoHandler with
 * AllowMultiHandler is 3.
 */
namespace Corvale.Game.Kernel;

[Flags]
public enum EventPoolMode : byte
{
    Default = 0,
    AllowNoHandler = 1,
    AllowMultiHandler = 2,
    AllowDuplicateHandler = 4,
}
