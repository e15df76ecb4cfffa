using System.Text;

namespace Corvale.Game.Sdk;

/// <summary>
/// The work folder, the operating-system name and the device id. Its own attributes go into every batch head after
/// the fixed keys. The device id file is input from an earlier run: binary content or an oversized file is set
/// aside with a log line and a new id is made.
/// </summary>
public sealed class OsselSDKEnvironment(string workDir, string os) : BaseInfo
{
    private const int MaxDeviceIdBytes = 256;
    private static readonly UTF8Encoding Utf8NoBom = new(false, true);

    private readonly object gate = new();
    private string? deviceId;

    public string WorkDir { get; } = workDir;

    public string OS { get; } = os;

    public string DeviceIdPath => Path.Combine(WorkDir, "osselsdk-cs", "deviceid.txt");

    public string? DeviceId => GetDeviceId();

    public string? GetDeviceId()
    {
        lock (gate)
        {
            return deviceId ??= ReadDeviceId();
        }
    }

    private string? ReadDeviceId()
    {
        var path = DeviceIdPath;
        try
        {
            if (File.Exists(path))
            {
                var existing = ReadExisting(path);
                if (existing is not null)
                {
                    return existing;
                }

                var aside = path + ".bad";
                File.Move(path, aside, true);
                OsselLog.Warn("OsselSDKEnvironment: the device id file is not a device id; set aside as " + Path.GetFileName(aside));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error("OsselSDKEnvironment.ReadDeviceId()", e.Message);
            return null;
        }

        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var id = Guid.NewGuid().ToString("D");
            var temp = path + ".tmp";
            file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(Utf8NoBom.GetBytes(id));
            file.Flush(true);
            file.Dispose();
            file = null;
            File.Move(temp, path, true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error("OsselSDKEnvironment.ReadDeviceId()", e.Message);
            return null;
        }
        finally
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException e)
            {
                OsselLog.Error("OsselSDKEnvironment.ReadDeviceId().finally", e.Message);
            }
        }
    }

    /// <summary>The file's text, used unchanged when it is text; null when it is not.</summary>
    private static string? ReadExisting(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > MaxDeviceIdBytes)
        {
            return null;
        }

        string text;
        try
        {
            text = Utf8NoBom.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }

        foreach (var c in text)
        {
            if (char.IsControl(c) && c is not ('\r' or '\n' or '\t'))
            {
                return null;
            }
        }

        return text;
    }
}
