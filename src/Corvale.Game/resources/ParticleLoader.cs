namespace Corvale.Game.Resources;

/// <summary>Names the texture and shader of a scene's particle effect; set with the scene object.</summary>
public sealed class ParticleLoader : Behaviour
{
    public string TextureName = "";
    public string ShaderName = "";
}
