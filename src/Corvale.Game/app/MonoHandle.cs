using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.App;

/// <summary>Owns the six game modules: creates, publishes and starts them, then ticks them in a fixed order.</summary>
public sealed class MonoHandle
{
    internal IModule? ui;
    internal IModule? client;
    internal IModule? network;
    internal IModule? scene;
    internal IModule? other;
    internal IModule? dance;

    private IModule[] _tickOrder = [];

    public void Start() => InitModule();

    public void InitModule()
    {
        client ??= new ClientModule();
        network ??= new NetworkModule();
        ui ??= new UIModule();
        scene ??= new SceneModule();
        other ??= new OtherModule();
        dance ??= new DanceModule();
        if (dance is DanceModule danceModule)
        {
            danceModule.ServicesSource ??= DanceWiring.Services;
            danceModule.Results = () => AppInterface.ClientHub?.CDance.LastResult;
        }

        // Every module is published before the first start, so a start may reach any other module.
        AppInterface.ClientModule = (IClientModule)client;
        AppInterface.NetworkModule = (INetworkModule)network;
        AppInterface.UIModule = (IUIModule)ui;
        AppInterface.SceneModule = (ISceneModule)scene;
        AppInterface.OtherModule = (IOtherModule)other;
        AppInterface.DanceModule = (IDanceModule)dance;

        _tickOrder = [other, client, network, ui, scene, dance];

        network.Start();
        client.Start();
        ui.Start();
        scene.Start();
        other.Start();
        dance.Start();
    }

    /// <summary>
    /// Updates the modules: other (the timers), client, network, UI, scene, dance. A module that throws is logged
    /// and the rest still run, so one failing module cannot stop the network pump or the UI.
    /// </summary>
    public void Update()
    {
        var modules = _tickOrder;
        for (var i = 0; i < modules.Length; i++)
        {
            try
            {
                modules[i].Update();
            }
            catch (Exception e)
            {
                Log.Error($"{modules[i].GetType().Name}.Update failed: {e}");
            }
        }
    }

    /// <summary>Late-updates the modules in the same order; the network module receives and sends here.</summary>
    public void LateUpdate()
    {
        var modules = _tickOrder;
        for (var i = 0; i < modules.Length; i++)
        {
            try
            {
                modules[i].LateUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{modules[i].GetType().Name}.LateUpdate failed: {e}");
            }
        }
    }
}
