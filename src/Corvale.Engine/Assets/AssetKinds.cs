namespace Corvale.Engine.Assets;

/// <summary>The kind names the engine decodes itself; other subsystems register more with <see cref="AssetDecoders"/>.</summary>
public static class AssetKinds
{
    public const string Bytes = "bytes";
    public const string Text = "text";
    public const string Data = "data";
    public const string Texture = "texture";
    public const string Font = "font";
    public const string Audio = "audio";
    public const string Model = "model";
}
