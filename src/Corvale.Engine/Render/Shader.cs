namespace Corvale.Engine.Render;

/// <summary>A shader the backend provides, found by name.</summary>
public sealed class Shader
{
    /// <summary>The screen blur: pass 0 reduces, passes 1 and 2 blur across and down (see <see cref="BlurSettings"/>).</summary>
    public const string RapidBlur = "Blur/RapidBlurEffect";

    private static readonly string[] BuiltIn = ["Standard", "Unlit/Texture", "Particles/Additive", RapidBlur];

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The shader of that name, or null when the backend has none.</summary>
    public static Shader? Find(string? name) =>
        name is not null && Array.IndexOf(BuiltIn, name) >= 0 ? new Shader(name) : null;

    public override string ToString() => $"Shader '{Name}'";
}
