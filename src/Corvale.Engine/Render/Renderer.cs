using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Render;

/// <summary>
/// Something a camera draws: its shared materials (slots may be empty), property overrides for the whole renderer
/// or for one material slot, and
/// its baked lightmap (index into <see cref="LightmapSettings.Lightmaps"/>, -1 for none, and the scale and
/// offset of its uvs in that lightmap).
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [];
    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock?[] _slotBlocks = [];

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first slot; setting it keeps the other slots.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials = (Material?[])_materials.Clone();
                _materials[0] = value;
            }
        }
    }

    /// <summary>The first material as this renderer's own copy: changing it leaves other users of the shared one alone.</summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null || _owned.Contains(shared))
            {
                return shared;
            }

            var own = new Material(shared) { Name = shared.Name + " (Instance)" };
            _owned.Add(own);
            SharedMaterial = own;
            return own;
        }
        set => SharedMaterial = value;
    }

    private readonly HashSet<Material> _owned = new(ReferenceEqualityComparer.Instance);

    public int MaterialCount => _materials.Length;

    /// <summary>
    /// The order among draws of one render queue: lower first, so a higher order is drawn over a lower one
    /// whatever the distances.
    /// </summary>
    public int SortingOrder { get; set; }

    public int LightmapIndex { get; set; } = -1;

    /// <summary>(scale x, scale y, offset x, offset y) of the lightmap uvs.</summary>
    public Vector4 LightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>The world point distances to cameras are measured from.</summary>
    public virtual Vector3 Center => Transform.Position;

    public bool HasPropertyBlock => _block is { IsEmpty: false } || Array.Exists(_slotBlocks, static b => b is { IsEmpty: false });

    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block = null;
            return;
        }

        _block ??= new MaterialPropertyBlock();
        block.CopyTo(_block);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        Read(_block, block);
    }

    /// <summary>
    /// Overrides for the material in one slot alone; they win over the whole renderer's. Null removes them.
    /// </summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        if (block is null)
        {
            if (materialIndex < _slotBlocks.Length)
            {
                _slotBlocks[materialIndex] = null;
            }

            return;
        }

        if (materialIndex >= _slotBlocks.Length)
        {
            Array.Resize(ref _slotBlocks, materialIndex + 1);
        }

        block.CopyTo(_slotBlocks[materialIndex] ??= new MaterialPropertyBlock());
    }

    /// <summary>Fills <paramref name="block"/> with the overrides of one material slot (empty when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(block);
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        Read(materialIndex < _slotBlocks.Length ? _slotBlocks[materialIndex] : null, block);
    }

    private static void Read(MaterialPropertyBlock? from, MaterialPropertyBlock block)
    {
        if (from is null)
        {
            block.Clear();
        }
        else
        {
            from.CopyTo(block);
        }
    }

    /// <summary>The mesh to draw, or null when there is nothing to draw.</summary>
    public abstract Mesh? DrawnMesh { get; }

    internal Material? MaterialAt(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    private MaterialPropertyBlock? SlotBlock(int slot) => slot < _slotBlocks.Length ? _slotBlocks[slot] : null;

    /// <summary>The colour the material in a slot draws with on this renderer, after its overrides.</summary>
    public Color ColorFor(int slot)
    {
        if (SlotBlock(slot) is { } own && own.TryGetColor(Render.Material.ColorProperty, out var mine))
        {
            return mine;
        }

        return _block is not null && _block.TryGetColor(Render.Material.ColorProperty, out var c) ? c : MaterialAt(slot)?.Color ?? Color.White;
    }

    /// <summary>The main texture the material in a slot draws with on this renderer, after its overrides.</summary>
    public int TextureFor(int slot)
    {
        if (SlotBlock(slot) is { } own && own.TryGetTexture(Render.Material.MainTexProperty, out var mine))
        {
            return mine;
        }

        return _block is not null && _block.TryGetTexture(Render.Material.MainTexProperty, out var t) ? t : MaterialAt(slot)?.MainTextureId ?? 0;
    }
}
