using Corvale.Content;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Dance;

/// <summary>A sample song danced by a sample character: the song's emotion track moves the dancer's face.</summary>
public sealed class SampleDanceFaceTests : IDisposable
{
    private readonly SampleDanceScope _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_character_data_holds_its_eight_sample_items_loaded_the_shader_bundle_last()
    {
        var data = (Corvale.Game.World.GeneralCharacterData)AppInterface.CharacterData!;

        Assert.True(data.IsLoadComplete);
        Assert.Equal(8, data.Items.Count);
        Assert.IsType<ShaderAssetItem>(data.Items[^1]);
        Assert.All(data.Items, i => Assert.True(i.IsLoadComplete, i.FullPath));
    }

    [Fact]
    public void The_sample_songs_emotion_track_moves_a_dancers_face_bones_and_lets_them_rest_between_keys()
    {
        var dancer = _s.Dancer(Config_t_character.Instance!.Boy!);

        var music = SampleCharts.Music("bgm_starlight", "Mira Vale", 128, 185);
        dancer.BeginDance(music);
        _s.RunUntil(() => dancer.AnimController.emotionCtrl.QueuedCount > 0);
        var track = SampleEmotions.Track(music);
        Assert.Equal(track.ListData.Count, dancer.AnimController.emotionCtrl.QueuedCount);

        // The first key is a smile from the music's start: the mouth corners rise while it holds, and come back after.
        var corner = dancer.Player.GetBone("Face_Mouth_L")!;
        var rest = corner.LocalPosition.Y;
        var first = track.ListData[0];
        Assert.Equal((int)FacialGroupType.WeiXiao, first.BlendShapes);
        _s.Clock = 0.5f;
        dancer.Update();
        Assert.True(corner.LocalPosition.Y > rest + 0.001f, $"the smiling corner stands at {corner.LocalPosition.Y}, at rest {rest}");

        _s.Clock = first.FindEndKeyFrame() / 30f + 0.05f;
        dancer.Update();
        Assert.Equal(rest, corner.LocalPosition.Y, 5);
        dancer.Destroy();
    }
}
