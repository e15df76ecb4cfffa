using Corvale.Engine.Anim;

namespace Corvale.Engine.Assets;

/// <summary>A model (or scene-object template) read from a binary glTF entry.</summary>
public sealed class ModelAsset(string name, string kind, ModelTemplate template) : Asset(name, kind)
{
    public ModelTemplate Template { get; } = template;

    public static Asset Decode(string name, string kind, byte[] bytes) => new ModelAsset(name, kind, GltfModelReader.Read(name, bytes));
}

/// <summary>A clip read from a binary glTF entry: its first animation, named after the entry.</summary>
public sealed class AnimationClipAsset(string name, string kind, AnimationClip clip) : Asset(name, kind)
{
    public AnimationClip Clip { get; } = clip;

    public static Asset Decode(string name, string kind, byte[] bytes)
    {
        var template = GltfModelReader.Read(name, bytes);
        if (template.Clips.Count == 0)
        {
            throw new InvalidDataException($"Clip '{name}' holds no animation.");
        }

        var source = template.Clips[0];
        var clip = new AnimationClip(name, source.Tracks, source.Length, source.FrameRate) { WrapMode = source.WrapMode };
        return new AnimationClipAsset(name, kind, clip);
    }
}
