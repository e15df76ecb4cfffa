namespace Corvale.Game.Dance;

/// <summary>One camera path of a round: its resampled points and the stretch of the round's path (fractions 0..1) it follows.</summary>
public sealed class CameraLineData(LinePointData lineData, float ratio, float endRatio)
{
    public LinePointData LineData { get; } = lineData;

    public float Ratio { get; } = ratio;

    public float EndRatio { get; } = endRatio;
}
