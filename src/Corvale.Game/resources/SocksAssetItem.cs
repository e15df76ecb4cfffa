/*
 * Takes a costume's two textures from the request after the base class has handled it, and drops
 * both references on disposal.
 */
namespace Corvale.Game.Resources;

/// <summary>Asset item of socks: a costume with its two textures.</summary>
public sealed class SocksAssetItem(string subFolder, string name) : ClothAssetItem(subFolder, name)
{
    public Asset? texture;
    public Asset? texture_a;

    public override void OnLoadedComplete(AssetRequest? request)
    {
        base.OnLoadedComplete(request);
        // A null request throws here at the latest; Name "a1" loads "t_a1" and "t_a1_a".
        texture = request!.Load("t_" + Name, AssetKinds.Texture);
        texture_a = request.Load("t_" + Name + "_a", AssetKinds.Texture);
    }

    public override void Dispose()
    {
        base.Dispose();
        texture = null;
        texture_a = null;
    }
}
