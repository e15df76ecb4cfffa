namespace Corvale.Game.Resources;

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

    /// <summary>The template tree of the loaded layout, or null when the load failed or the asset is no layout.</summary>
    public SceneObject? Template => (_prefab as UILayoutAsset)?.Template;

    /// <summary>A new instance under the UI root panel "UIRoot/Panel", named as the template; null when there is no template or panel.</summary>
    public SceneObject? AddToUIRoot()
    {
        var panel = SceneObject.FindByName("UIRoot/Panel");
        if (panel is null)
        {
            Log.Error("No UI root panel for " + TemplateName);
            return null;
        }

        var obj = Instantiate(panel.Transform);
        if (obj is not null)
        {
            obj.Name = TemplateName;
        }

        return obj;
    }

    /// <summary>A new instance under <paramref name="parent"/> with a reset local transform; null without a template.</summary>
    public SceneObject? Instantiate(Transform? parent)
    {
        var template = Template;
        if (template is null)
        {
            return null;
        }

        var obj = SceneObject.Instantiate(template, parent, false);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        return obj;
    }

    public override void OnLoadedComplete(AssetRequest? request)
    {
        // A failed load leaves the item empty; the window manager reports it and tries again on the next opening.
        _prefab = request?.Load(TemplateName);
    }

    public override void Dispose() => _prefab = null;
}
