using BenchmarkDotNet.Attributes;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Tables;

/// <summary>Loading all 39 sample tables from their stored bytes (goal: under 100 ms).</summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    private Dictionary<string, byte[]> _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        var folder = Path.Combine(SampleContent.Root(), "content", "tables");
        _bytes = ConfigManager.TableNames.ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(folder, n + ".json")));
        ConfigManager.AssetLoader = (_, asset, done) => done(_bytes[asset]);
    }

    [Benchmark]
    public int LoadAll39()
    {
        var loaded = 0;
        var loop = new Corvale.Engine.Frame.EngineLoop(new Corvale.Engine.Time.ManualClock());
        loop.MakeCurrent();
        ConfigManager.LoadAllConfig(() => loaded++, m => throw new InvalidOperationException(m));
        return loaded + Config_t_item.Instance!.Array.Length;
    }
}

/// <summary>Masking one 200-character chat line against the sample word list (goal: under 5 us).</summary>
[MemoryDiagnoser]
public class SensitiveWordBenchmarks
{
    private Config_t_sensitive _table = null!;
    private string _clean = "";
    private string _dirty = "";
    private string _worst = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        var path = Path.Combine(SampleContent.Root(), "content", "tables", "t_sensitive.json");
        _table = Config_t_sensitive.FromJson(File.ReadAllBytes(path))!;
        _clean = Line("Hello everyone, who wants to join the Starlight room for a quick round of Bubble mode tonight? ");
        _dirty = Line("Hello everyone, that HACKER in room 3 is a cheater and a noob, do not trust his free gems offer! ");
        // Lines of repeated first characters make every position try every word of that letter.
        _worst = new string('h', 200);
    }

    [Benchmark(Baseline = true)]
    public bool CleanLine()
    {
        var text = _clean;
        return _table.IsContainSensitiveWords(ref text, out _);
    }

    [Benchmark]
    public bool LineWithWords()
    {
        var text = _dirty;
        return _table.IsContainSensitiveWords(ref text, out _);
    }

    [Benchmark]
    public bool RepeatedFirstCharacter()
    {
        var text = _worst;
        return _table.IsContainSensitiveWords(ref text, out _);
    }

    private static string Line(string seed)
    {
        var s = seed;
        while (s.Length < 200)
        {
            s += seed;
        }

        return s[..200];
    }
}

internal static class SampleContent
{
    public static string Root() => RepositoryRoot.Path;
}
