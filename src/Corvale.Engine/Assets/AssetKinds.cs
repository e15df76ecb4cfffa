namespace Corvale.Engine.Assets;

/// <summary>The kind names of bundle assets. The engine decodes the first five itself; the subsystems that own the
/// others (audio, models, animation, UI templates) register their decoders with <see cref="AssetDecoders"/>.</summary>
public static class AssetKinds
{
    public const string Bytes = "bytes";
    public const string Text = "text";
    public const string Data = "data";
    public const string Texture = "texture";
    public const string Font = "font";
    public const string Audio = "audio";
    public const string Model = "model";

    /// <summary>A scene-object template (windows, characters, effects, stages).</summary>
    public const string Prefab = "prefab";

    public const string Animation = "animation";
    public const string Material = "material";
    public const string Timeline = "timeline";
}
