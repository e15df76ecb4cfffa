namespace Corvale.Engine.Anim;

/// <summary>A named set of bone tracks with a length; bones are found by name on whoever plays it.</summary>
public sealed class AnimationClip(string name, IReadOnlyList<BoneTrack> tracks, float length = -1, float frameRate = 30f)
{
    public string Name { get; } = name;

    public IReadOnlyList<BoneTrack> Tracks { get; } = tracks;

    public float Length { get; } = length >= 0 ? length : tracks.Count == 0 ? 0 : tracks.Max(t => t.EndTime);

    public float FrameRate { get; } = frameRate;

    public WrapMode WrapMode { get; set; } = WrapMode.Loop;

    public BoneTrack? FindTrack(string boneName)
    {
        foreach (var track in Tracks)
        {
            if (track.BoneName == boneName)
            {
                return track;
            }
        }

        return null;
    }
}
