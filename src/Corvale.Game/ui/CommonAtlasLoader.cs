namespace Corvale.Game;

/// <summary>The shared atlas "atlas_common" of buttons, panels and bars.</summary>
public static class CommonAtlasLoader
{
    public const string AtlasName = "atlas_common";

    public static void Initialize() => SharedUiAssets.LoadAtlas(AtlasName);
}
