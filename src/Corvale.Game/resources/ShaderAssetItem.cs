namespace Corvale.Game.Resources;

/// <summary>Holding it keeps the shared shader bundle loaded; it takes nothing out of it.</summary>
public sealed class ShaderAssetItem : LoadingBundle
{
    public override string FullPath => "model/shader/tovani.u";

    public override void OnLoadedComplete(AssetRequest? request)
    {
    }

    public override void Dispose()
    {
    }
}
