/*
 * Audio channel ids start at 1, so default(AudioChannel) names none.
 */
namespace Corvale.Game;

public enum AudioChannel
{
    BGM = 1,
    Hit = 2,
    Effect = 3,
}
