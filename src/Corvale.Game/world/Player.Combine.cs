using Slot = Corvale.Game.Kernel.ItemCoustum_2rdType;

namespace Corvale.Game.World;

// The merge: the parts' renderers of the skin shader family and the face renderer become one skinned renderer
// "skinSmr" with one material, whose texture is an atlas of the merged sub-meshes' pictures. Every outfit change
// pays for it (drawing the atlas, at most 1024 x 1024 and only as large as its pictures need, building the mesh when
// cloth changed, and uploading the atlas in the next frame; "costume-combine" measures them); every frame saves the
// draws of all merged sub-meshes but one.
public sealed partial class Player
{
    public const string SkinSmrName = "skinSmr";
    public const string ChannelTexName = "_ChannlTex";
    public const int maxSize = TextureAtlas.DefaultSize;

    private SkinnedMeshRenderer? skinSmr;
    private readonly List<SkinnedMeshRenderer> skinSmrs = [];
    private readonly List<SkinnedMeshRenderer> baseSmrs = [];
    private readonly List<uint> combineIDs = [];
    private readonly List<AtlasSource> textures = [];
    private RectF[] atlasRects = [];
    private int atlasSide;
    private TextureAtlas? blitSkinRT;

    /// <summary>The merged renderer, or null before the first merge.</summary>
    public SkinnedMeshRenderer? SkinSmr => skinSmr;

    /// <summary>The cloth and face items of the last merge, in slot order.</summary>
    public IReadOnlyList<uint> CombineIDs => combineIDs;

    /// <summary>How many merges ran (mesh and atlas, or the atlas alone).</summary>
    public int CombineCount { get; private set; }

    /// <summary>How many of those merges built the mesh again.</summary>
    public int MeshCombineCount { get; private set; }

    private static bool IsCombineSlot(Slot slot) => slot is >= Slot.Hair and <= Slot.Gloves or >= Slot.Face and <= Slot.Lip;

    /// <summary>
    /// Merges the skin renderers of the cloth and face parts when all of them are on and their item set gained an
    /// id: a new cloth item builds mesh, UVs and atlas again, new face items only redraw the atlas. Each part calls
    /// it after it goes on, so while one still loads it waits for the last. A set that only lost ids keeps the merge.
    /// </summary>
    public void CheckCombine()
    {
        if (IsDestroyed || EntityObject is not { IsDestroyed: false })
        {
            return;
        }

        foreach (var (slot, part) in currentCostumeDic)
        {
            if (IsCombineSlot(slot) && !part.IsPutOn)
            {
                return;
            }
        }

        var ids = new List<uint>();
        var clothChanged = Collect(Slot.Hair, Slot.Gloves, ids);
        var faceChanged = Collect(Slot.Face, Slot.Lip, ids);
        if (clothChanged || faceChanged)
        {
            combineIDs.Clear();
            combineIDs.AddRange(ids);
            BeginCombineSkin(clothChanged);
            ClearCombineData();
        }

        skinSmrs.Clear();
        baseSmrs.Clear();
    }

    /// <summary>Adds the worn items of slots <paramref name="from"/> to <paramref name="to"/> and their renderers; true when one is new.</summary>
    private bool Collect(Slot from, Slot to, List<uint> ids)
    {
        var changed = false;
        for (var slot = from; slot <= to; slot++)
        {
            if (currentCostumeDic.TryGetValue(slot, out var part))
            {
                ids.Add(part.ItemID);
                part.GetCostumeSmr(skinSmrs, baseSmrs);
                changed |= !combineIDs.Contains(part.ItemID);
            }
        }

        return changed;
    }

    /// <summary>Merges the collected skin renderers; with <paramref name="isChangeMesh"/> false only the atlas is drawn again.</summary>
    private void BeginCombineSkin(bool isChangeMesh)
    {
        var root = EntityObject!;
        var used = SkinnedMeshCombiner.Used(skinSmrs);
        if (skinSmr is null)
        {
            if (used.Count == 0)
            {
                return;
            }

            var holder = new SceneObject(SkinSmrName) { Layer = root.Layer };
            holder.Transform.SetParent(root.Transform, false);
            skinSmr = holder.AddComponent<SkinnedMeshRenderer>();
            skinSmr.UpdateWhenOffscreen = true;
        }

        CombineCount++;
        if (used.Count == 0)
        {
            // Nothing worn shows skin any more.
            skinSmr.SharedMesh = null;
            return;
        }

        if (skinSmr.SharedMaterial is null)
        {
            var first = used[0].SharedMaterial;
            // The sub-meshes' own colours are drawn into the atlas, so the merged surface shows the atlas untinted.
            skinSmr.SharedMaterial = new Material(first ?? new Material()) { Name = SkinSmrName, Color = Color.White };
        }

        blitSkinRT ??= new TextureAtlas(SkinSmrName + "_atlas", maxSize);
        textures.AddRange(SkinnedMeshCombiner.AtlasSources(used));
        var rects = PackTextures(textures);

        // Pictures of another size move in the atlas, or make it another size: the UVs must follow them even when only
        // a face item changed.
        if (isChangeMesh || skinSmr.SharedMesh is null || !rects.AsSpan().SequenceEqual(atlasRects) || blitSkinRT.Side != atlasSide)
        {
            var (mesh, bones) = SkinnedMeshCombiner.MergeMesh(used, rects, SkinSmrName, blitSkinRT.Side);
            skinSmr.SharedMesh = mesh;
            skinSmr.Bones = bones;
            skinSmr.RootBone = GetBone(mesh.RootBone);
            MeshCombineCount++;
        }

        atlasRects = rects;
        atlasSide = blitSkinRT.Side;
        var material = skinSmr.SharedMaterial!;
        material.MainTextureId = blitSkinRT.TextureId;
        material.SetTexture(ChannelTexName, blitSkinRT.TextureId);
        foreach (var source in used)
        {
            // Hidden, not destroyed: each part still owns its renderers, and a face item writes into the face's.
            source.SceneObject.SetActive(false);
        }

        ChangeSkinColor(SkinColor);
    }

    /// <summary>Packs the pictures into the atlas (one place per picture) and draws them there; one rectangle per entry.</summary>
    private RectF[] PackTextures(List<AtlasSource> texList) => blitSkinRT!.Pack(texList);

    private void ClearCombineData() => textures.Clear();

    /// <summary>Releases the merge's atlas, mesh and material; the "skinSmr" object goes with the body.</summary>
    private void DestroyCombineData()
    {
        ClearCombineData();
        blitSkinRT?.Dispose();
        blitSkinRT = null;
        if (skinSmr is not null)
        {
            skinSmr.SharedMesh = null;
            skinSmr.SharedMaterials = [];
            skinSmr = null;
        }

        combineIDs.Clear();
        atlasRects = [];
        atlasSide = 0;
        skinSmrs.Clear();
        baseSmrs.Clear();
    }
}
