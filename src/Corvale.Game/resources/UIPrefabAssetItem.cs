namespace Corvale.Game;

/// <summary>Asset item of a window or widget template in its package bundle "ui/{package}.u". Loads synchronously.</summary>
public sealed class UIPrefabAssetItem : LoadingBundle
{
    private Asset? _prefab;

    /// <summary>From two paths or names, each reduced to its file name without folder and extension.</summary>
    public UIPrefabAssetItem(string package, string template)
    {
        PackageName = Path.GetFileNameWithoutExtension(package);
        TemplateName = Path.GetFileNameWithoutExtension(template);
    }

    /// <summary>From window flags (their names), or a flag and a name.</summary>
    public UIPrefabAssetItem(Enum package, Enum template)
        : this(package.ToString(), template.ToString())
    {
    }

    public UIPrefabAssetItem(Enum package, string template)
        : this(package.ToString(), template)
    {
    }

    public string PackageName { get; }

    public string TemplateName { get; }

    public Asset? Prefab => _prefab;

    public override string FullPath => $"ui/{PackageName}.u";

    public override bool AsyncMode => false;

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        _prefab = request!.Load(TemplateName);
    }

    public override void Dispose() => _prefab = null;
}
