/*
 * Tests turning stored JSON into timeline data, both through the asset decoder and directly with
 * FromJson. Loading also tidies the clips, so what is read may hold fewer clips, in another order,
 * than the document.
 */
using Corvale.Engine.Assets;
using Corvale.Engine.Timeline;

namespace Corvale.Engine.Tests.Timeline;

public sealed class TimelineDataTests
{
    [Fact]
    public void A_stored_timeline_is_read_in_start_order_and_unusable_clips_are_left_out()
    {
        const string json = """
            { "tracks": [ { "name": "cams", "kind": "Camera", "clips": [
                { "name": "b", "start": 4, "duration": 4, "blendIn": 1 },
                { "name": "a", "start": 0, "duration": 4 },
                { "name": "zero", "start": 8, "duration": 0 },
                { "name": "back", "start": 9, "duration": 2, "blendIn": -1 } ] },
              { "name": "show", "kind": "Control", "clips": [ { "start": 20, "duration": 4, "timeScale": 2 } ] } ] }
            """;

        var asset = Assert.IsType<TimelineAsset>(AssetDecoders.Decode("defaultDanceCamera", AssetKinds.Timeline, System.Text.Encoding.UTF8.GetBytes(json)));

        var data = asset.Data;
        Assert.Equal("defaultDanceCamera", data.Name);
        // "b" comes first in the document but starts at 4, so it is sorted after "a". "zero" has
        // no duration and "back" a negative blend, so both are dropped.
        Assert.Equal(["a", "b"], data.Tracks[0].Clips.Select(c => c.Name));
        Assert.Equal(1, data.Tracks[0].Clips[1].BlendIn);
        Assert.Equal((TrackKind.Control, 2.0), (data.Tracks[1].Kind, data.Tracks[1].Clips[0].TimeScale));
        // The last clip starts at 20 and lasts 4, giving 24; its timeScale of 2 does not shorten
        // it.
        Assert.Equal(24, data.Duration);

        var again = TimelineData.FromJson("copy", data.ToJson());
        // The two have different names yet equal JSON, so the name is not part of what is written.
        Assert.Equal(data.ToJson(), again.ToJson());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("""{ "tracks": [ { "kind": "Sideways" } ] }""")]
    public void A_document_that_is_no_timeline_fails_its_entry(string json) =>
        Assert.Throws<InvalidDataException>(() => TimelineData.FromJson("bad", json));
}
