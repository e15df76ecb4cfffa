namespace Corvale.Game.Resources;

/// <summary>Gives a sprite saved without an atlas the second shared atlas "atlas_common2", then its localised version.</summary>
public sealed class CommonTwoAtlasLoader : SharedAtlasLoader
{
    public const string CommonTwoAtlasName = "atlas_common2";

    private static readonly SharedAtlas s_shared = new(CommonTwoAtlasName);

    static CommonTwoAtlasLoader() => ResettableState.Register(s_shared.Forget);

    public static UiAtlas? Atlas => s_shared.Atlas;

    private protected override SharedAtlas Shared => s_shared;

    public static void Initialize() => s_shared.Initialize();
}
