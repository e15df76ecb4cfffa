namespace Corvale.Game.Kernel;

/// <summary>What a scene is loaded from: its kind, its asset name and any data the caller passes along.</summary>
public readonly record struct SceneParam
{
    public readonly SceneType type;
    public readonly string name;
    public readonly object? extend;

    /// <summary>The asset name of the scene's utility objects.</summary>
    public readonly string utility_name;

    public SceneParam(SceneType type, string name, object? extend)
    {
        this.type = type;
        this.name = name;
        this.extend = extend;
        utility_name = name + Utility.Constant.SceneUtilitySuffix;
    }
}
