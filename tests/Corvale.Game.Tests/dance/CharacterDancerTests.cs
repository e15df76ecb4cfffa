/*
 * Loads real character dancers into a small scene and checks where they stand and when they begin
 * to dance. The constructor builds the root that bodies are attached to and registers one dance
 * clip, and Loaded then creates a dancer and runs the fixture until its load callback arrives.
 * Time is the _clock field, which a test sets before calling Update.
 */
using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Net.Records;
using Corvale.Game.Tests.World;
using Corvale.Game.World;
using static Corvale.Game.Tests.World.CharacterFixture;

namespace Corvale.Game.Tests.Dance;

public sealed class CharacterDancerTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    private float _clock;

    public CharacterDancerTests()
    {
        // Bodies are expected under CharacterRoot, so it has to exist before a dancer loads.
        var root = new SceneObject("SceneRoot");
        new SceneObject("CharacterRoot").Transform.SetParent(root.Transform, false);
        _f.AddDanceClip("dance_01", 2, 4);
        // A static hook, unlike the controller's own MusicTime set in Loaded; both read _clock, so
        // state and controller agree on the time.
        PlayerDancingState.MusicTime = () => _clock;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Null info gives a filler dancer instead of one for a role. The position is set before Load,
    /// and the body is expected to take it over. The callback must have come exactly once.
    /// </summary>
    private CharacterDancer Loaded(RoomPlayerInfo? info)
    {
        var dancer = (CharacterDancer)(info is null ? new CharacterDancerFactory().CreateFiller(0) : new CharacterDancerFactory().CreateDancer(info));
        dancer.AnimController.MusicTime = () => _clock;
        var done = 0;
        dancer.LocalPosition = new Vector3(1.5f, 0, -1);
        dancer.Load(() => done++);
        _f.RunUntil(() => done > 0);
        Assert.Equal(1, done);
        return dancer;
    }

    [Fact]
    public void A_dancer_stands_dressed_on_the_character_root_at_its_slot_named_by_its_role()
    {
        var dancer = Loaded(new RoomPlayerInfo { m_nRoleID = 42, m_strRoleName = "Ann", m_listModelItems = [Hair, Coat, Pants, Shoes, Skin] });

        var body = dancer.Player.EntityObject!;
        Assert.Equal("42", dancer.ObjectName);
        Assert.Equal("42", body.Name);
        Assert.Equal("CharacterRoot", body.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(1.5f, 0, -1), body.Transform.LocalPosition);
        Assert.IsType<PlayerOnlyIdleState>(dancer.Player.StateCtrl!.CurrState);
        Assert.NotNull(dancer.Player.GetBone("Bip001 Head"));
        dancer.Destroy();
        Assert.True(dancer.Player.IsDestroyed);
    }

    [Fact]
    public void On_the_beat_grid_the_dancer_takes_the_songs_clip_and_dances_it()
    {
        var dancer = Loaded(null);
        var music = new MusicData { Name = "song", BPM = 120, FirstBeatTime = 500, LastBeatTime = 8000 };
        music.DanceAnimList.Add(new DanceBeatAnim { DanceBeat = 3, DanceAnim = "dance_01" });
        dancer.BeginDance(music);
        // Waits until both the clip's data and its animation are in, so that the steps below test
        // the beat and not the loading.
        _f.RunUntil(() => dancer.AnimController.DataDics.ContainsKey("dance_01") && dancer.Player.IsAnimReady("dance_01"));

        // A tenth of a second before beat 3, so the dancer must still be idle.
        _clock = 1.4f;
        dancer.Update();
        Assert.IsType<PlayerOnlyIdleState>(dancer.Player.StateCtrl!.CurrState);
        _clock = 1.5f; // 0.5 s plus two beats at 120 bpm
        dancer.Update();
        var state = Assert.IsType<PlayerDancingState>(dancer.Player.StateCtrl!.CurrState);
        Assert.Equal("dance_01", dancer.AnimController.currentAnimName);
        Assert.Equal(1.5f, state.DanceTime, 3);
        dancer.Destroy();
    }
}
