using Corvale.Engine.Timeline;

namespace Corvale.Engine.Assets;

/// <summary>A timeline read from a JSON entry of kind "timeline".</summary>
public sealed class TimelineAsset(string name, string kind, TimelineData data) : Asset(name, kind)
{
    public TimelineData Data { get; } = data;

    public static Asset Decode(string name, string kind, byte[] bytes) =>
        new TimelineAsset(name, kind, TimelineData.FromJson(name, new TextAsset(name, kind, bytes).Text));
}
