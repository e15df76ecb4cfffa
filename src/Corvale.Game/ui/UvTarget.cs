using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>
/// What a texture animation moves: the materials of the object's renderer (made the renderer's own),
/// or, on a window, the texture rectangle of its texture widget (offset and size in 0..1 of the texture) or the
/// cell of its sprite widget (in 0..1 of the sprite).
/// </summary>
internal sealed class UvTarget
{
    private Material?[] materials = [];
    private UiTexture? texture;
    private UiSprite? sprite;

    public bool IsBound => materials.Length > 0 || texture is not null || sprite is not null;

    public void Bind(SceneObject obj)
    {
        if (obj.GetComponent<Renderer>() is { } renderer)
        {
            // Own copies of every slot, so other effects drawing with the same materials keep their frame.
            materials = renderer.SharedMaterials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] is { } shared)
                {
                    materials[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
                }
            }

            renderer.SharedMaterials = materials;
            texture = null;
            sprite = null;
            return;
        }

        materials = [];
        texture = obj.GetComponent<UiTexture>();
        sprite = texture is null ? obj.GetComponent<UiSprite>() : null;
    }

    public void SetScale(Vector2 scale)
    {
        foreach (var m in materials)
        {
            m?.MainTextureScale = scale;
        }

        if (texture is not null)
        {
            var uv = texture.UvRect;
            texture.UvRect = uv with { Width = scale.X, Height = scale.Y };
        }

        if (sprite is not null)
        {
            var uv = sprite.UvRect;
            sprite.UvRect = uv with { Width = scale.X, Height = scale.Y };
        }
    }

    public void SetOffset(Vector2 offset)
    {
        foreach (var m in materials)
        {
            m?.MainTextureOffset = offset;
        }

        if (texture is not null)
        {
            var uv = texture.UvRect;
            texture.UvRect = uv with { X = offset.X, Y = offset.Y };
        }

        if (sprite is not null)
        {
            var uv = sprite.UvRect;
            sprite.UvRect = uv with { X = offset.X, Y = offset.Y };
        }
    }
}
