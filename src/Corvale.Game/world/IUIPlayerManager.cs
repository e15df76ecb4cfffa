using Corvale.Game.Kernel;

namespace Corvale.Game.World;

/// <summary>The preview service: characters standing in a hidden studio, each filmed by its own camera for a window.</summary>
public interface IUIPlayerManager
{
    UIPlayer ShowUIPlayer(SexType sexType, List<uint> costumes, Action<UIPlayer>? complete, Dictionary<byte, byte>? facialValue, List<uint>? defaultCostumes);

    void DestroyUIPlayer(uint number);
}
