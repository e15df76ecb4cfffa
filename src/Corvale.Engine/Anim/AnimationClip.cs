namespace Corvale.Engine.Anim;

/// <summary>
/// A named animation with a length, played by a <see cref="ClipPlayer"/>: bone tracks (a model's clip; bones are
/// found by name on whoever plays it) and property curves (a widget's clip: positions, scales, a turn and the alpha
/// of the nodes below the player).
/// </summary>
public sealed class AnimationClip
{
    /// <summary>A clip of bone tracks; it loops unless told otherwise. A negative length is that of the longest track.</summary>
    public AnimationClip(string name, IReadOnlyList<BoneTrack> tracks, float length = -1, float frameRate = 30f)
    {
        Name = name;
        Tracks = tracks;
        Length = length >= 0 ? length : tracks.Count == 0 ? 0 : tracks.Max(t => t.EndTime);
        FrameRate = frameRate;
        WrapMode = WrapMode.Loop;
    }

    /// <summary>A clip of property curves (added to <see cref="Curves"/>); it plays once unless told otherwise.</summary>
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        Tracks = [];
        Length = Math.Max(0, length);
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public IReadOnlyList<BoneTrack> Tracks { get; }

    public List<ClipCurve> Curves { get; } = [];

    public float Length { get; }

    public float FrameRate { get; } = 30f;

    public WrapMode WrapMode { get; set; }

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
