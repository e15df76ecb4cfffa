namespace Corvale.Game.Ui;

/// <summary>The effect sorter on per-renderer material copies, so effects sharing a material do not fight over it.</summary>
public sealed class UISelfParticalEffectAutoSort : UIParticlesEffectAutoSort
{
    protected override IEnumerable<Material?> MaterialsOf(Renderer renderer)
    {
        var own = new Material?[renderer.MaterialCount];
        for (var i = 0; i < own.Length; i++)
        {
            own[i] = renderer.SharedMaterials[i] is { } shared ? new Material(shared) : null;
        }

        renderer.SharedMaterials = own;
        return own;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        mats.Clear();
    }
}
