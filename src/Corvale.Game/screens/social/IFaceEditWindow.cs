using Corvale.Game.World;

namespace Corvale.Game.Screens.Social;

/// <summary>What a face editor writes and dresses: its window's maps, preset choice and current preview.</summary>
public interface IFaceEditWindow
{
    /// <summary>Part → item id.</summary>
    Dictionary<byte, uint> CurrBodyData { get; }

    /// <summary>Facial group → value 0..100.</summary>
    Dictionary<byte, byte> CurrFaceData { get; }

    /// <summary>The chosen preset, 0 for none.</summary>
    uint CurrSelectPreinstall { get; set; }

    UIPlayer? CurCharacter { get; }
}
