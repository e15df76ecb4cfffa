using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// Puts an animated texture offset on one material of a character's renderer (the face's emoji sheet, slot
/// <see cref="emojiMaterialIndex"/>); the offset itself is moved by the object's animation clips.
/// </summary>
public sealed class UVAnimation : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UVAnimation>("UVAnimation")
            .Vector2("offset", c => c.offset, (c, v) => c.offset = v)
            .Int("emojiMaterialIndex", c => c.emojiMaterialIndex, (c, v) => c.emojiMaterialIndex = v);

    public Material? material;
    public Vector2 offset;
    public int emojiMaterialIndex = 1;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<Renderer>() is not { } renderer || emojiMaterialIndex < 0
            || emojiMaterialIndex >= renderer.MaterialCount)
        {
            return;
        }

        // The character's own copy, so other characters wearing the same face keep their expression.
        var slots = renderer.SharedMaterials;
        if (slots[emojiMaterialIndex] is { } shared)
        {
            material = new Material(shared) { Name = shared.Name + " (Instance)" };
            slots[emojiMaterialIndex] = material;
            renderer.SharedMaterials = slots;
        }
    }

    protected override void Update() => material?.MainTextureOffset = offset;
}
