namespace Corvale.Game.Kernel;

/// <summary>The fog a scene's lightmap data sets.</summary>
public sealed class CustomRenderSettings
{
    public bool UseFog;
    public Color FogColor = Color.White;
    public FogMode FogMode = FogMode.Linear;
    public float FogStartDistance;
    public float FogEndDistance;
}
