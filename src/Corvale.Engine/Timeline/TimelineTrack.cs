namespace Corvale.Engine.Timeline;

/// <summary>One track of a timeline: its kind, the object it drives (a path below the director's root) and its clips in start order.</summary>
public sealed class TimelineTrack
{
    public string Name { get; set; } = "";

    public TrackKind Kind { get; set; }

    /// <summary>The driven object's path below the root the timeline is bound to ("" for the root itself).</summary>
    public string Target { get; set; } = "";

    public List<TimelineClip> Clips { get; set; } = [];

    /// <summary>The last clip that has started by <paramref name="time"/> and has not ended, or -1.</summary>
    public int ActiveClip(double time)
    {
        var found = -1;
        for (var i = 0; i < Clips.Count; i++)
        {
            var clip = Clips[i];
            if (clip.Start > time)
            {
                break;
            }

            if (time < clip.End)
            {
                found = i;
            }
        }

        return found;
    }

    /// <summary>The last clip that has started by <paramref name="time"/>, ended or not, or -1.</summary>
    public int StartedClip(double time)
    {
        var found = -1;
        for (var i = 0; i < Clips.Count && Clips[i].Start <= time; i++)
        {
            found = i;
        }

        return found;
    }

    /// <summary>Puts the clips in start order (a stable sort: equal starts keep their order).</summary>
    public void SortClips()
    {
        var sorted = Clips.OrderBy(c => c.Start).ToList();
        Clips.Clear();
        Clips.AddRange(sorted);
    }

    public TimelineTrack Clone() => new() { Name = Name, Kind = Kind, Target = Target, Clips = Clips.ConvertAll(c => c.Clone()) };
}
