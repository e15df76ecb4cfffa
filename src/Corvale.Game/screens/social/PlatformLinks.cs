using System.Diagnostics;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// Opening web and mail links and writing the clipboard. Only https and mailto addresses are opened, and the
/// opener gets the address as one argument, never through a shell, so no setting can turn a link into a command.
/// </summary>
public static class PlatformLinks
{
    /// <summary>Writes the system clipboard; the window backend plugs in here.</summary>
    public static Action<string>? SetClipboard { get; set; }

    /// <summary>Starts the platform's opener with the address; replaceable for tests.</summary>
    public static Action<Uri> Opener { get; set; } = DefaultOpener;

    static PlatformLinks() => ResettableState.Register(static () => (SetClipboard, Opener) = (null, DefaultOpener));

    public static bool IsAllowed(Uri uri) => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public static bool OpenURL(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsAllowed(uri))
        {
            Log.Warning("Link refused: " + address);
            return false;
        }

        try
        {
            Opener(uri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"Link could not be opened: {e.Message}");
            return false;
        }
    }

    public static void CopyText(string text)
    {
        if (SetClipboard is null)
        {
            Log.Warning("No clipboard available");
            return;
        }

        SetClipboard(text);
    }

    private static void DefaultOpener(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(info);
    }
}
