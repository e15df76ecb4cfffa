using Corvale.Content;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>A sample song danced by a sample character: the song's emotion track moves the dancer's face.</summary>
public sealed class SampleDanceFaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-dance-face-").FullName;
    private float _clock;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private void RunUntil(Func<bool> done)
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

    [Fact]
    public void The_sample_songs_emotion_track_moves_a_dancers_face_bones_and_lets_them_rest_between_keys()
    {
        SampleWorld.Build(_dir);
        _host.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
        GeneralCharacterData.StartHook();
        var faces = (GeneralCharacterData)AppInterface.CharacterData!;
        RunUntil(() => faces.IsLoadComplete);
        var root = new SceneObject("SceneRoot");
        new SceneObject("CharacterRoot").Transform.SetParent(root.Transform, false);

        var boy = Config_t_character.Instance!.Boy!;
        var dancer = (CharacterDancer)new CharacterDancerFactory().CreateDancer(new RoomPlayerInfo { m_nRoleID = 7, m_nSex = boy.f_Gender, m_listModelItems = [.. boy.GetClothList()] });
        dancer.AnimController.MusicTime = () => _clock;
        PlayerDancingState.MusicTime = () => _clock;
        var loaded = false;
        dancer.Load(() => loaded = true);
        RunUntil(() => loaded);

        var music = SampleCharts.Music("bgm_starlight", "Mira Vale", 128, 185);
        dancer.BeginDance(music);
        RunUntil(() => dancer.AnimController.emotionCtrl.QueuedCount > 0);
        var track = SampleEmotions.Track(music);
        Assert.Equal(track.ListData.Count, dancer.AnimController.emotionCtrl.QueuedCount);

        // The first key is a smile from the music's start: the mouth corners rise while it holds, and come back after.
        var corner = dancer.Player.GetBone("Face_Mouth_L")!;
        var rest = corner.LocalPosition.Y;
        var first = track.ListData[0];
        Assert.Equal((int)FacialGroupType.WeiXiao, first.BlendShapes);
        _clock = 0.5f;
        dancer.Update();
        Assert.True(corner.LocalPosition.Y > rest + 0.001f, $"the smiling corner stands at {corner.LocalPosition.Y}, at rest {rest}");

        _clock = first.FindEndKeyFrame() / 30f + 0.05f;
        dancer.Update();
        Assert.Equal(rest, corner.LocalPosition.Y, 5);
        dancer.Destroy();
    }
}
