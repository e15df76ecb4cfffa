namespace Corvale.Game;

/// <summary>
/// The UI module. Its start will load the shared atlases, font and overlays and open the login window, and its
/// update will tick the red dots; until the UI framework exists it has nothing to do.
/// </summary>
public sealed class UIModule : IModule, IUIModule
{
    public void Start()
    {
    }

    public void Update()
    {
    }

    public void LateUpdate()
    {
    }
}
