/*
 * Gives one test a sounds folder inside a HeadlessHost's folder and passes on the host's loop,
 * device, mixer and preferences path. The constructor creates the Music and Effect subfolders and
 * a clip source over them. A test then writes files with WriteSound and calls InitManager, which
 * connects the AudioManager singleton to that source. Cleanup is left to the host.
 */
using System.Buffers.Binary;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Kernel;

/// <summary>
/// A headless host (fresh engine loop, manual audio device, empty preferences in a temporary folder, audio
/// singletons of a fresh process) with sound files on disk, for one test.
/// </summary>
internal sealed class AudioTestBed : IDisposable
{
    public const int Rate = HeadlessHost.SampleRate;

    private readonly HeadlessHost _host = new();

    public AudioTestBed()
    {
        Folder = Path.Combine(_host.Folder, "sounds");
        Directory.CreateDirectory(Path.Combine(Folder, "Music"));
        Directory.CreateDirectory(Path.Combine(Folder, "Effect"));
        Source = new FileAudioClipSource(Folder);
        AudioRoot = new SceneObject("Audio");
    }

    public string Folder { get; }

    public string PrefsPath => _host.PreferencesPath;

    public EngineLoop Loop => _host.Loop;

    public ManualAudioDevice Device => _host.Audio;

    public AudioMixer Mixer => _host.Mixer;

    public FileAudioClipSource Source { get; }

    public SceneObject AudioRoot { get; }

    public AudioManager Manager => AudioManager.Instance;

    /// <summary>
    /// The clip source is assigned before Init, so the manager already has this bed's folder to
    /// read from when it initialises.
    /// </summary>
    public AudioManager InitManager()
    {
        var manager = AudioManager.Instance;
        manager.ClipSource = Source;
        manager.Init();
        return manager;
    }

    /// <summary>Writes a mono 16-bit WAV of one constant value.</summary>
    public void WriteSound(string subFolder, string name, float value, double seconds, int rate = Rate) =>
        WriteWav(Path.Combine(Folder, subFolder, name + ".wav"), value, seconds, rate);

    /// <summary>Writes a mono 16-bit WAV of one constant value at <paramref name="path"/>.</summary>
    public static void WriteWav(string path, float value, double seconds, int rate = Rate)
    {
        // The cast drops a partial frame: 0.5 s at rate 8000 gives 4000 frames and a file of 8044
        // bytes, 44 of them header.
        var frames = (int)(seconds * rate);
        var bytes = new byte[44 + frames * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first eight bytes, so 8044 bytes are recorded as 8036.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // One mono 16-bit frame takes two bytes, hence the byte rate of twice the sample rate and
        // the block size of 2 after it.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        // Full scale 1 becomes 32767 and -1 becomes -32767; values outside that range do not fit a
        // 16-bit sample.
        var sample = (short)Math.Round(value * 32767);
        for (var i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], sample);
        }

        File.WriteAllBytes(path, bytes);
    }

    public void Dispose() => _host.Dispose();
}
