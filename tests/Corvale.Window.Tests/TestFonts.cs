namespace Corvale.Window.Tests;

/// <summary>A Latin TTF from the system's font package (fonts-dejavu-core, installed by CI).</summary>
internal static class TestFonts
{
    public const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
}
