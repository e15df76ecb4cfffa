namespace Corvale.Game.Resources;

/// <summary>
/// Asset item of an effect template: a model (3D effects) or a layout document (effects shown among a window's
/// widgets).
/// </summary>
public sealed class EffectAssetItem(string subfolder, string name) : LoadingBundle
{
    public Asset? Prefab;

    public override string FullPath => EffectAssetHelp.AssetAbsPath + subfolder + name + ".u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        var asset = request?.Load(name);
        Prefab = OfKind(asset, AssetKinds.Prefab) ?? OfKind(asset, UILayoutAsset.KindName);
    }

    /// <summary>A copy of the effect under <paramref name="parent"/>, named like the effect; null without a template.</summary>
    public SceneObject? Instantiate(Transform? parent)
    {
        SceneObject? obj = Prefab switch
        {
            ModelAsset model => model.Template.Instantiate(parent),
            UILayoutAsset { Template: { } layout } => SceneObject.Instantiate(layout, parent, false),
            _ => null,
        };
        if (obj is not null)
        {
            obj.Name = name;
        }

        return obj;
    }

    public override void Dispose() => Prefab = null;
}
