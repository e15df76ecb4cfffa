namespace Corvale.TestSupport;

/// <summary>The colours the picture tests recognise the sample content's widgets and scenes by, as read off the screen.</summary>
public static class PixelColours
{
    /// <summary>A lit pink button or fill of the creation and room windows.</summary>
    public static bool Pink((byte R, byte G, byte B, byte A) c) => c.R > 190 && c.G < 110 && c.B is > 100 and < 180;

    /// <summary>The capital's sky.</summary>
    public static bool Sky((byte R, byte G, byte B, byte A) c) => c.B > 180 && c.B > c.R + 40 && c.G > c.R;

    /// <summary>A lit teal button face of the login window and the message boxes.</summary>
    public static bool Teal((byte R, byte G, byte B, byte A) c) => c.G > c.R + 60 && c.G > c.B;

    /// <summary>The orange mark of a checked difficulty or a chosen entry or tab.</summary>
    public static bool Orange((byte R, byte G, byte B, byte A) c) => c.R > c.B + 80;
}
