/*
 * Loads a body model, places an instance of it under a parent node and tears it down again.
 * LoadAsset builds an asset item from assetPath and assetName, so both must be set before it is
 * called; the item's completion runs LoadAssetComplete, which creates EntityObject. Destroy undoes
 * this.
 */
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>A body model loaded from a bundle and placed under a parent node.</summary>
public abstract class CharacterBase
{
    protected Transform? parent;
    protected string assetPath = "";
    protected string assetName = "";
    protected ModelAssetItem? modelAsset;
    protected bool isLoadComplete;
    /// <summary>
    /// Kept for derived classes; nothing in this class invokes it.
    /// </summary>
    protected Action? loadCallback;

    public virtual SceneObject? EntityObject { get; protected set; }

    /// <summary>
    /// Null before a load and also once the object has been destroyed elsewhere, so callers need
    /// only a null test.
    /// </summary>
    public virtual Transform? EntityTransform => EntityObject is { IsDestroyed: false } o ? o.Transform : null;

    public virtual void LoadAsset(Action? callback)
    {
        loadCallback = callback;
        modelAsset = new ModelAssetItem(assetPath, assetName);
        modelAsset.Load(LoadAssetComplete);
    }

    /// <summary>Builds the body from the loaded template (the base part of every completion).</summary>
    public virtual void LoadAssetComplete()
    {
        // On this path isLoadComplete and EntityObject are left as they were.
        if (modelAsset?.Prefab is not ModelAsset model)
        {
            Engine.Diagnostics.Log.Error($"Character model '{assetPath}{assetName}' is missing or not a model.");
            return;
        }

        EntityObject = model.Template.Instantiate(parent);
        EntityObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (parent is not null)
        {
            Kernel.SceneObjectExtensionMethods.SetLayer(EntityObject, parent.SceneObject.Layer);
        }

        isLoadComplete = true;
    }

    public abstract void Update();

    public abstract void LateUpdate();

    public virtual void Destroy()
    {
        isLoadComplete = false;
        parent = null;
        if (EntityObject is { IsDestroyed: false } o)
        {
            // The instance goes first, then the asset item whose template it was made from.
            SceneObject.Destroy(o);
        }

        EntityObject = null;
        modelAsset?.Destroy();
        modelAsset = null;
    }
}
