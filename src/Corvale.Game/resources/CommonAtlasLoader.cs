namespace Corvale.Game.Resources;

/// <summary>Gives a sprite saved without an atlas the shared atlas "atlas_common", then its localised version.</summary>
public sealed class CommonAtlasLoader : SharedAtlasLoader
{
    public const string CommonAtlasName = "atlas_common";

    private static readonly SharedAtlas s_shared = new(CommonAtlasName);

    static CommonAtlasLoader() => ResettableState.Register(s_shared.Forget);

    public static UiAtlas? Atlas => s_shared.Atlas;

    private protected override SharedAtlas Shared => s_shared;

    public static void Initialize() => s_shared.Initialize();
}
