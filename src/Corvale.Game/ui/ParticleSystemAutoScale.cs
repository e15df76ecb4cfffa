using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Stretches an effect sideways: the double notes stretch their link effect to the distance between the two heads.</summary>
public sealed class ParticleSystemAutoScale : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<ParticleSystemAutoScale>("ParticleSystemAutoScale")
            .Bool("isRootScale", c => c.isRootScale, (c, v) => c.isRootScale = v);

    public bool isRootScale = true;

    private readonly List<UiParticleSystem> systems = [];

    /// <summary>Scales x of the object (with <see cref="isRootScale"/>) and of every particle system below it by <paramref name="rate"/>.</summary>
    public void ChangeScale(float rate, bool isFirst = false)
    {
        var scale = new Vector3(rate, 1, 1);
        if (isRootScale)
        {
            Transform.LocalScale = scale;
        }

        SceneObject.GetComponentsInChildren(systems);
        foreach (var system in systems)
        {
            system.Transform.LocalScale = scale;
        }

        systems.Clear();
    }
}
