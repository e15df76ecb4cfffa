namespace Corvale.Engine.Render;

/// <summary>The sky a camera with <see cref="CameraClearFlags.Skybox"/> clears to: its material's colour (the camera's background without one).</summary>
public sealed class Skybox : Objects.Behaviour
{
    public Material? Material { get; set; }
}
