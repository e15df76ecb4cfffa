namespace Corvale.Game.Ui;

/// <summary>Which tiles of which particle textures an effect's materials use; filled in the layout and read by nothing.</summary>
public sealed class ParticleAtlases : Behaviour
{
    public Atlas[] Atlases = [];

    public sealed class Atlas
    {
        public Material? Material;
        public TextureItem[] Textures = [];
    }

    public sealed class TextureItem
    {
        public string Name = "";
        public string ShaderName = "";
        public int NumTilesX;
        public int NumTilesY;
        public int Index;
        public Color Color = Color.White;
        public int Depth;
    }
}
