namespace Corvale.Game.Kernel;

/// <summary>A game module: started once, then ticked every frame and every late update.</summary>
public interface IModule
{
    void Start();

    void Update();

    void LateUpdate();
}
