using System.Text.Json;
using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Timeline;

/// <summary>
/// A timeline: tracks of clips on one clock, in seconds. Stored as JSON:
/// <code>
/// { "name": "defaultDanceCamera",
///   "tracks": [ { "name": "Shots", "kind": "Camera", "clips": [ { "name": "VC_Front", "start": 0, "duration": 6, "blendIn": 0.5 } ] },
///               { "name": "Dolly", "kind": "Animation", "target": "", "clips": [ { "name": "dolly", "start": 0, "duration": 30 } ] },
///               { "name": "Spot", "kind": "Activation", "target": "Spot", "clips": [ { "start": 12, "duration": 4 } ] } ] }
/// </code>
/// A clip without a positive, finite length is left out with a log line; the clips of a track are kept in start order.
/// </summary>
public sealed class TimelineData
{
    public string Name { get; set; } = "";

    public List<TimelineTrack> Tracks { get; set; } = [];

    /// <summary>The end of the last clip of any track.</summary>
    public double Duration
    {
        get
        {
            var end = 0.0;
            foreach (var track in Tracks)
            {
                foreach (var clip in track.Clips)
                {
                    end = Math.Max(end, clip.End);
                }
            }

            return end;
        }
    }

    /// <summary>Reads a stored timeline; throws <see cref="InvalidDataException"/> on a document that is not one.</summary>
    public static TimelineData FromJson(string name, string json)
    {
        TimelineData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, TimelineJson.Default.TimelineData);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Timeline '{name}' is not valid: {e.Message}", e);
        }

        if (data is null)
        {
            throw new InvalidDataException($"Timeline '{name}' is empty.");
        }

        if (string.IsNullOrEmpty(data.Name))
        {
            data.Name = name;
        }

        data.Tracks ??= [];
        data.Tracks.RemoveAll(t => t is null);
        foreach (var track in data.Tracks)
        {
            track.Clips ??= [];
            track.Target ??= "";
            var bad = track.Clips.RemoveAll(c => c is null || !double.IsFinite(c.Start) || !double.IsFinite(c.Duration) || c.Duration <= 0
                || !double.IsFinite(c.TimeScale) || !double.IsFinite(c.BlendIn) || c.BlendIn < 0);
            if (bad > 0)
            {
                Log.Warning($"Timeline '{name}', track '{track.Name}': {bad} clip(s) without a usable start, length or blend left out.");
            }

            foreach (var clip in track.Clips)
            {
                clip.Name ??= "";
            }

            track.SortClips();
        }

        return data;
    }

    public string ToJson() => JsonSerializer.Serialize(this, TimelineJson.Default.TimelineData);

    /// <summary>A copy whose tracks and clips can be changed without touching this one.</summary>
    public TimelineData Clone() => new() { Name = Name, Tracks = Tracks.ConvertAll(t => t.Clone()) };
}
