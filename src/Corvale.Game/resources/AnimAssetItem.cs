namespace Corvale.Game.Resources;

/// <summary>Asset item of an animation clip.</summary>
public sealed class AnimAssetItem(string subFolder, string name) : LoadingBundle
{
    public Asset? AnimClip;

    public override string FullPath => AnimAssetHelp.AssetAbsPath + subFolder + name + ".u";

    /// <summary>Reports a load already under way to a new owner: replaces the completion callback an earlier Load gave.</summary>
    public void ChangeCallback(Action? callback)
    {
        if (callback is not null)
        {
            ReplaceCallback(callback);
        }
    }

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        AnimClip = OfKind(request?.Load(name), AssetKinds.Animation);
    }

    public override void Dispose() => AnimClip = null;
}
