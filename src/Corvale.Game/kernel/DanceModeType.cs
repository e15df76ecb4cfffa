/*
 * Numbers the dance modes 1 to 4, between All, the default, and the bound MaxDanceMode.
 */
namespace Corvale.Game.Kernel;

public enum DanceModeType
{
    All = 0,
    VOS = 1,
    Bubble = 2,
    Quellan = 3,
    Track = 4,
    MaxDanceMode = 5,
}
