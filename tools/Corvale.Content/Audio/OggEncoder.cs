using System.Diagnostics;
using Corvale.Engine.Diagnostics;

namespace Corvale.Content.Audio;

/// <summary>
/// Encodes WAV to Ogg Vorbis with the system's oggenc (Debian's vorbis-tools), so songs ship in the format the
/// game's decoder plays. A fixed stream serial keeps the bytes the same from build to build.
/// </summary>
public static class OggEncoder
{
    private static string? s_Version;

    public static string Tool { get; set; } = "oggenc";

    public static bool IsAvailable => Version.Length > 0;

    /// <summary>What the encoder says of its version; empty when none is installed.</summary>
    public static string Version => s_Version ??= Probe();

    /// <summary>The Ogg Vorbis form of <paramref name="wav"/>, or null when no encoder is installed or it failed.</summary>
    public static byte[]? Encode(byte[] wav, int quality = 3)
    {
        if (!IsAvailable)
        {
            return null;
        }

        var start = new ProcessStartInfo(Tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-Q", "-q", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "1", "-o", "-", "-" })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardInput.BaseStream.Write(wav);
        process.StandardInput.Close();
        copy.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0 || output.Length == 0)
        {
            Log.Error($"oggenc failed ({process.ExitCode}): {errors.Result}");
            return null;
        }

        return output.ToArray();
    }

    private static string Probe()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(Tool, "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            var text = p?.StandardOutput.ReadToEnd().Trim() ?? "";
            p?.WaitForExit();
            return p is { ExitCode: 0 } ? (text.Length > 0 ? text : Tool) : "";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Log.Warning($"{Tool} is not installed: songs are stored as WAV.");
            return "";
        }
    }
}
