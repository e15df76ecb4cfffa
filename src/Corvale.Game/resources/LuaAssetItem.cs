namespace Corvale.Game.Resources;

/// <summary>Keeps the script bundle loaded and its request at hand; nothing runs scripts.</summary>
public sealed class LuaAssetItem : LoadingBundle
{
    public AssetRequest? Req;

    public override string FullPath => "lua/luascripts.u";

    public override void OnLoadedComplete(AssetRequest? request) => Req = request;

    public override void Dispose()
    {
    }
}
