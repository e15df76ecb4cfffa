namespace Corvale.Game.Dance;

/// <summary>A dance clip switch point: the clip starting at a 1-based beat.</summary>
public sealed class DanceBeatAnim
{
    public int DanceBeat;
    public string DanceAnim = "";
    public string DueDanceAnim = "";

    /// <summary>Seconds on the music clock; not stored, worked out by the dance animation.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public float DanceTime;

    public DanceBeatAnim Clone() => new() { DanceBeat = DanceBeat, DanceAnim = DanceAnim, DueDanceAnim = DueDanceAnim };
}
