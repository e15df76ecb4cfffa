namespace Corvale.Game.Sdk;

/// <summary>The account SDK bridge.</summary>
public sealed partial class SDKManager
{
}
