namespace Corvale.Game.Kernel;

/// <summary>The kind of a world scene; the values of the scene table's f_SceneType column.</summary>
public enum SceneType : byte
{
    None = 0,

    /// <summary>The capital.</summary>
    Main = 1,

    /// <summary>The room's wait scene.</summary>
    Wait = 2,

    Dance = 3,
}
