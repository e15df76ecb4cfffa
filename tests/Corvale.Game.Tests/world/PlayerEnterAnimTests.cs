using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.World;

/// <summary>The entrance of a costume: it waits for a vehicle only when the entrance item is one, and never outlives its character.</summary>
public sealed class PlayerEnterAnimTests : IDisposable
{
    private readonly CharacterFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_entrance_coat_plays_its_clip_without_waiting_for_a_vehicle_then_idles()
    {
        var player = _f.Loaded(Data(EnterCoat));
        _f.Settle(player);
        Assert.Equal(EnterCoat, player.GetPlayEnterCostumesAnimID());
        var before = _f.Loop.Routines.Count;

        player.PlayEnterCostumesAnim();
        _f.RunUntil(() => player.StateCtrl?.CurrState is PlayerOnceActionState);
        Assert.True(player.IsPlayingEnterEffect);
        // The owner ticks the character (the scene does it every frame).
        _f.RunUntil(() =>
        {
            player.Update();
            return player.StateCtrl?.CurrState is PlayerIdleState;
        });

        _f.Step(2);
        Assert.False(player.IsPlayingEnterEffect);
        Assert.Equal(before, _f.Loop.Routines.Count);
        player.Destroy();
    }

    [Fact]
    public void A_character_destroyed_during_its_entrance_leaves_no_routine_behind()
    {
        var player = _f.Loaded(Data(EnterCoat));
        _f.Settle(player);
        var before = _f.Loop.Routines.Count;
        player.PlayEnterCostumesAnim();
        player.Destroy();
        _f.Step(3);

        Assert.Equal(before, _f.Loop.Routines.Count);
    }
}
