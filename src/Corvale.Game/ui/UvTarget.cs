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
    private IUvRect? widget;

    public bool IsBound => materials.Length > 0 || widget is not null;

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
            widget = null;
            return;
        }

        materials = [];
        widget = obj.GetComponent<UiTexture>() ?? (IUvRect?)obj.GetComponent<UiSprite>();
    }

    public void SetScale(Vector2 scale)
    {
        foreach (var m in materials)
        {
            m?.MainTextureScale = scale;
        }

        if (widget is not null)
        {
            widget.UvRect = widget.UvRect with { Width = scale.X, Height = scale.Y };
        }
    }

    public void SetOffset(Vector2 offset)
    {
        foreach (var m in materials)
        {
            m?.MainTextureOffset = offset;
        }

        if (widget is not null)
        {
            widget.UvRect = widget.UvRect with { X = offset.X, Y = offset.Y };
        }
    }
}
