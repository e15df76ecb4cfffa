/*
 * Names render layers as int constants, with no logic or state. NONE is -1, so it cannot collide
 * with Default, which is a real layer 0.
 */
namespace Corvale.Game.Kernel;

public static partial class Utility
{
    /// <summary>The render layers the scenes and windows use.</summary>
    public static class CameraLayer
    {
        public const int NONE = -1;
        public const int Default = 0;
        public const int UI = 5;
        public const int UI_2 = 8;
        public const int UIModle = 9;
        public const int Scene = 10;
        public const int ScenePlayer = 11;
        public const int Obstacles = 15;
        public const int Ground = 16;
    }
}
