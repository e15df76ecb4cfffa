/*
 * Builds the surroundings an audio test needs and takes them down again. The constructor makes a
 * temporary folder, points the audio settings and shared preferences at this bed's own objects,
 * and resets the audio singletons. A test then writes its sounds with WriteSound, calls
 * InitManager, and drives the loop and device by hand. The singletons are process-wide, so Dispose
 * must run before another test uses them.
 */
using System.Buffers.Binary;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests;

/// <summary>
/// A fresh engine loop, a manual audio device, empty preferences in a temporary folder, sound files on disk
/// and reset audio singletons, for one test.
/// </summary>
internal sealed class AudioTestBed : IDisposable
{
    /// <summary>
    /// Used by the device and as WriteSound's default, so a sound has the device's own rate unless
    /// a test passes another.
    /// </summary>
    public const int Rate = 48000;

    public AudioTestBed()
    {
        // The GUID gives each bed its own folder, so sounds and preferences of two tests cannot
        // mix.
        Folder = Path.Combine(Path.GetTempPath(), "corvale-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "Music"));
        Directory.CreateDirectory(Path.Combine(Folder, "Effect"));
        Loop = new EngineLoop(new ManualClock());
        Device = new ManualAudioDevice(Rate, periodFrames: 256);
        Mixer = new AudioMixer(Device);
        AudioSettings.Use(Mixer);
        PrefsPath = Path.Combine(Folder, "prefs.json");
        Preferences.Shared = new Preferences(PrefsPath);
        Singleton<AudioManager>.ResetForTests();
        Singleton<LowLatencyAudioManager>.ResetForTests();
        Singleton<SettingManager>.ResetForTests();
        Source = new FileAudioClipSource(Folder);
        AudioRoot = new SceneObject("Audio");
    }

    public string Folder { get; }

    public string PrefsPath { get; }

    public EngineLoop Loop { get; }

    public ManualAudioDevice Device { get; }

    public AudioMixer Mixer { get; }

    public FileAudioClipSource Source { get; }

    public SceneObject AudioRoot { get; }

    public AudioManager Manager => AudioManager.Instance;

    /// <summary>
    /// The clip source is set before Init, so that the manager already has this bed's files when it
    /// initializes.
    /// </summary>
    public AudioManager InitManager()
    {
        var manager = AudioManager.Instance;
        manager.ClipSource = Source;
        manager.Init();
        return manager;
    }

    /// <summary>Writes a mono 16-bit WAV of one constant value.</summary>
    public void WriteSound(string subFolder, string name, float value, double seconds, int rate = Rate)
    {
        var frames = (int)(seconds * rate);
        // The header takes 44 bytes and each mono 16-bit frame 2 more: half a second at 48000 is
        // 24000 frames, or 48044 bytes.
        var bytes = new byte[44 + frames * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte chunk header, so those 48044 bytes are written
        // as 48036.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], frames * 2);
        // Keep value within -1 to 1, since a larger product does not fit a short; 1 becomes 32767.
        var sample = (short)Math.Round(value * 32767);
        for (var i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], sample);
        }

        File.WriteAllBytes(Path.Combine(Folder, subFolder, name + ".wav"), bytes);
    }

    public void Dispose()
    {
        Singleton<AudioManager>.ResetForTests();
        Singleton<LowLatencyAudioManager>.ResetForTests();
        Singleton<SettingManager>.ResetForTests();
        // A file still held open must not fail a finished test, so an IOException here just leaves
        // the folder behind.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
