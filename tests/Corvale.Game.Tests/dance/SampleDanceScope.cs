using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>
/// The sample content built and loaded on a headless host, the character data in, and dancers of it placed on the
/// character root, dancing to a music clock the test sets.
/// </summary>
internal sealed class SampleDanceScope : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SampleDanceScope()
    {
        SampleWorld.Load();
        SampleWorld.TickLoads(_host.Loop);
        GeneralCharacterData.StartHook();
        RunUntil(() => ((GeneralCharacterData)AppInterface.CharacterData!).IsLoadComplete);
        var root = new SceneObject("SceneRoot");
        new SceneObject("CharacterRoot").Transform.SetParent(root.Transform, false);
        PlayerDancingState.MusicTime = () => Clock;
    }

    /// <summary>The music time every dancer of the scope follows.</summary>
    public float Clock { get; set; }

    public void Dispose()
    {
        _host.Dispose();
    }

    public void RunUntil(Func<bool> done)
    {
        // Bundles are read on worker threads: frames go on until they are in, within a generous real time.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _host.Step(1, 0.02f);
            Thread.Sleep(1);
        }

        Assert.True(done());
    }

    /// <summary>A loaded dancer in the preset look of the character row.</summary>
    public CharacterDancer Dancer(Item_t_character row)
    {
        var dancer = (CharacterDancer)new CharacterDancerFactory().CreateDancer(new RoomPlayerInfo { m_nRoleID = 7, m_nSex = row.f_Gender, m_listModelItems = [.. row.GetClothList()] });
        dancer.AnimController.MusicTime = () => Clock;
        var loaded = false;
        dancer.Load(() => loaded = true);
        RunUntil(() => loaded);
        return dancer;
    }
}
