namespace Corvale.Game.Kernel;

/// <summary>
/// The <see cref="AppInterface"/> slot of the character data: null until the world's character data exists (and in
/// runs without it), so a reader falls back to the value of a missing group.
/// </summary>
public static class CharacterDataSlot
{
    private static IGeneralCharacterData? data;

    static CharacterDataSlot() => AppInterface.RegisterSlot(static () => data = null);

    extension(AppInterface)
    {
        public static IGeneralCharacterData? CharacterData
        {
            get => data;
            set => data = value;
        }
    }
}
