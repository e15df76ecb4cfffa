using System.Text.Json;

namespace Corvale.Game.Dance;

/// <summary>
/// The names of every camera timeline there is: songs with a timeline of their own, and the show-time timelines
/// "showtimeCamera" followed by a number. Stored as the data entry <c>{"Names": [...]}</c> of "timeline/timelinedataname.u".
/// </summary>
public sealed class TimelineDataName
{
    public const string BundlePath = "timeline/timelinedataname.u";

    public List<string> Names { get; set; } = [];

    /// <summary>The list a bundle entry holds; an empty list (logged) when the entry is missing or not one.</summary>
    public static TimelineDataName FromAsset(Asset? asset)
    {
        if (DanceJson.TextOf(asset) is not { } json)
        {
            Log.Warning("The camera timeline names are missing; every song dances with the default cameras.");
            return new TimelineDataName();
        }

        try
        {
            var list = JsonSerializer.Deserialize(json, TimelineDataNameJson.Default.TimelineDataName) ?? new TimelineDataName();
            list.Names = [.. (list.Names ?? []).Where(n => !string.IsNullOrEmpty(n))];
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning("The camera timeline names are not readable: " + e.Message);
            return new TimelineDataName();
        }
    }
}
