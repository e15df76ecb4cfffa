using BenchmarkDotNet.Attributes;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Tables;

/// <summary>
/// Loading all 39 sample tables from their stored bytes, warm (the process has loaded them before; goal: under 5 ms).
/// Each run checks that every table came in with all its stored rows.
/// </summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    /// <summary>The goal of a warm load, in microseconds.</summary>
    public const double GoalMicroseconds = 5000;

    private TableBytes _tables = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tables = TableBytes.Read();
        BenchGoal.Warm(() => _tables.Load(), 0.5);
    }

    [GlobalCleanup]
    public void Verdict() => BenchGoal.Verdict();

    [Benchmark]
    public int LoadAll39()
    {
        var goal = BenchGoal.Start();
        var rows = _tables.Load();
        goal.Hold("warm load of the 39 tables", 1, GoalMicroseconds, long.MaxValue);
        return rows;
    }
}

/// <summary>The sample tables' stored bytes, and their load through the config manager's own routine.</summary>
internal sealed class TableBytes
{
    private readonly Dictionary<string, byte[]> _bytes;
    private readonly Dictionary<string, int> _rows;

    private TableBytes(Dictionary<string, byte[]> bytes, Dictionary<string, int> rows)
    {
        _bytes = bytes;
        _rows = rows;
    }

    /// <summary>
    /// Reads every stored table of the sample content and counts its rows without the game's reader (what a load must
    /// bring in), without touching the config manager: in the client the load call is its first use, so what it sets
    /// up falls in the timed load.
    /// </summary>
    public static TableBytes Read()
    {
        Log.ConsoleEnabled = false;
        var folder = Path.Combine(SampleContent.Root(), "content", "tables");
        var bytes = Directory.GetFiles(folder, "t_*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f)!, File.ReadAllBytes);
        var rows = bytes.ToDictionary(b => b.Key, b => System.Text.Json.JsonDocument.Parse(b.Value).RootElement.GetArrayLength());
        return new TableBytes(bytes, rows);
    }

    /// <summary>Loads every table; fails unless all 39 loaded with every stored row.</summary>
    public int Load() => Load(_ => { });

    /// <summary>
    /// Loads every table as <see cref="Load()"/> does; <paramref name="timed"/> gets the seconds of the load call
    /// alone, without the engine loop made before it and the count of rows after it.
    /// </summary>
    public int Load(Action<double> timed)
    {
        var loaded = 0;
        var loop = new Corvale.Engine.Frame.EngineLoop(new Corvale.Engine.Time.ManualClock());
        loop.MakeCurrent();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        ConfigManager.AssetLoader = (_, asset, done) => done(_bytes[asset]);
        ConfigManager.LoadAllConfig(() => loaded++, m => throw new InvalidOperationException(m));
        timed(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        BenchGoal.Check(loaded == 1, "the tables did not all load in the call that asked for them");
        BenchGoal.Check(ConfigManager.Tables.Length == 39, $"{ConfigManager.Tables.Length} tables in the list, not 39");
        var stored = ConfigManager.TableNames.Sum(n => _rows[n]);
        var rows = ConfigManager.Tables.Sum(t => t.RowCount());
        BenchGoal.Check(rows == stored, $"{rows} rows loaded of the {stored} stored");
        return rows;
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
