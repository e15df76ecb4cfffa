/*
 * Exercises the shared build cache: how its keys react to changed inputs, how callers and
 * processes share one build, how a copy is made for other ports, and how stale builds are cleared.
 * Each test writes a small content folder that no earlier run can have cached, then works against
 * the real SampleContent.CacheDir. That directory lies outside the test's temp folder, so every
 * key a test touches has to be put in _keys for Dispose to remove. A lock is a file named after
 * the build folder plus ".lock", and tests play another process by holding it open.
 */
using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

/// <summary>The shared content builds the suites stand on: keyed by what they are made of, built once, read-only.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-shared-build-").FullName;
    /// <summary>
    /// Cache entries to remove afterwards. A key may be listed twice, since the second round finds
    /// no folder and File.Delete ignores a missing file.
    /// </summary>
    private readonly List<string> _keys = [];

    public void Dispose()
    {
        foreach (var key in _keys)
        {
            var place = Path.Combine(SampleContent.CacheDir, key);
            if (Directory.Exists(place))
            {
                Directory.Delete(place, recursive: true);
            }

            File.Delete(place + ".lock");
        }

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A small content folder of its own, so the cache cannot have it yet.</summary>
    private string Content(string name = "content")
    {
        var content = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.Combine(content, "tables"));
        // The fresh GUID in the name field is what makes the content, and so its key, unique to
        // this call.
        File.WriteAllText(Path.Combine(content, "tables", "t_mood.json"), $"[{{\"f_ID\":1,\"f_Name\":\"{Guid.NewGuid():N}\"}}]");
        File.WriteAllText(Path.Combine(content, "tables", "t_item.json"), "[]");
        return content;
    }

    /// <summary>
    /// Computes the key and notes it for clean-up in one step; tests that call SampleContent.Key
    /// directly have to add it themselves.
    /// </summary>
    private string Key(string content, ContentBuildOptions? options = null)
    {
        var key = SampleContent.Key(content, options ?? new ContentBuildOptions());
        _keys.Add(key);
        return key;
    }

    [Theory]
    [InlineData("a changed byte")]
    [InlineData("a renamed file")]
    [InlineData("a new file")]
    [InlineData("another version")]
    [InlineData("another server port")]
    public void A_build_is_keyed_by_every_input(string change)
    {
        var content = Content();
        var before = Key(content);
        foreach (var f in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
        {
            // Only the write times move here, and the key must stay the same: it depends on what
            // the files hold, not on when they were written.
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddDays(-3));
        }

        Assert.Equal(before, Key(content));
        var options = new ContentBuildOptions();
        var table = Path.Combine(content, "tables", "t_item.json");
        switch (change)
        {
            // "[ ]" is the same empty array as "[]" to a JSON reader, but one byte longer, so the
            // key must follow bytes rather than meaning.
            case "a changed byte": File.WriteAllText(table, "[ ]"); break;
            // The bytes stay the same and only the name changes, which shows that names count too.
            case "a renamed file": File.Move(table, Path.Combine(content, "tables", "t_items.json")); break;
            case "a new file": File.WriteAllText(Path.Combine(content, "tables", "t_extra.json"), "[]"); break;
            case "another version": options = options with { Version = "1.0.1" }; break;
            case "another server port": options = options with { GameServerPort = 9000 }; break;
        }

        Assert.NotEqual(before, Key(content, options));
    }

    [Fact]
    public void Tests_asking_at_once_share_one_read_only_build_equal_to_a_build_of_their_own()
    {
        var content = Content();
        _keys.Add(SampleContent.Key(content, new ContentBuildOptions()));

        // Four requests for one key, which may run at the same time. They must all receive the
        // same object, not merely equal ones.
        var builds = Enumerable.Range(0, 4).AsParallel().Select(_ => SampleContent.Build(content)).ToList();

        var shared = builds[0];
        Assert.All(builds, b => Assert.Same(shared, b));
        Assert.Equal(Path.Combine(SampleContent.CacheDir, _keys[0]), shared.Root);
        // A folder with ".building" in its name is a build in progress; none may remain once the
        // finished one is in place.
        Assert.DoesNotContain(Directory.GetDirectories(SampleContent.CacheDir), d => d.StartsWith(shared.Root + ".building", StringComparison.Ordinal));
        var packageInfo = Path.Combine(shared.ServerDir, ContentBuilder.PackageInfoName);
        // Many tests share these files, so a test that tries to write to one should fail rather
        // than change it for the rest.
        Assert.True(File.GetAttributes(packageInfo).HasFlag(FileAttributes.ReadOnly));

        // A separate build of the same content shows that sharing does not alter the result.
        var own = new ContentBuilder(content, Path.Combine(_dir, "own"), new ContentBuildOptions());
        own.Build();
        Assert.Equal(own.BundleNames, shared.BundleNames);
        Assert.Equal(File.ReadAllBytes(Path.Combine(own.ResourceRoot, "main.dat")), File.ReadAllBytes(Path.Combine(shared.ResourceRoot, "main.dat")));
        Assert.Equal(File.ReadAllText(Path.Combine(content, "tables", "t_mood.json")), File.ReadAllText(Path.Combine(shared.Source, "tables", "t_mood.json")));
    }

    [Fact]
    public void A_copy_for_other_ports_has_the_address_files_a_build_for_them_would_have()
    {
        var content = Content();
        _keys.Add(SampleContent.Key(content, new ContentBuildOptions()));
        var shared = SampleContent.Build(content);

        var copy = shared.CopyFor(Path.Combine(_dir, "copy"), "http://127.0.0.1:4321", 4322);

        // The yardstick is a full build made with the new address from the start. The copy must
        // match it in the three files compared below.
        var direct = new ContentBuilder(content, Path.Combine(_dir, "direct"), new ContentBuildOptions { ServerUrl = "http://127.0.0.1:4321", GameServerPort = 4322 });
        direct.Build();
        foreach (var file in new[] { Path.Combine("server", ContentBuilder.PackageInfoName), Path.Combine("builtin", "Config", "PackageConfig.json"), Path.Combine("server", "res", "AssetBundle", "Android", "main.dat") })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(_dir, "direct", file)), File.ReadAllText(Path.Combine(copy.Root, file)));
        }

        var info = JsonNode.Parse(File.ReadAllText(Path.Combine(copy.ServerDir, ContentBuilder.PackageInfoName)))!;
        Assert.All(info["server"]!.AsArray(), s => Assert.Equal(4322, (int)s!["port"]!));
        // The copy belongs to its caller, so the read-only mark of the shared files must not be
        // carried over.
        Assert.False(File.GetAttributes(Path.Combine(copy.ServerDir, ContentBuilder.PackageInfoName)).HasFlag(FileAttributes.ReadOnly));
        // The shared build still names the default port, so making the copy did not write through
        // to it.
        Assert.Equal(8781, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(shared.ServerDir, ContentBuilder.PackageInfoName)))!["server"]![0]!["port"]!);
    }

    [Fact]
    public async Task A_process_waiting_on_the_lock_takes_the_build_the_holder_put_in_place()
    {
        var content = Content();
        var key = Key(content);
        var place = Path.Combine(SampleContent.CacheDir, key);
        // The lock file is opened before any build has run, and FileStream does not create missing
        // directories.
        Directory.CreateDirectory(SampleContent.CacheDir);

        Task<BuiltContent> waiting;
        // FileShare.None refuses a second opening even within one process, so this handle has the
        // same effect on Build as another process would.
        using (new FileStream(place + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            waiting = Task.Run(() => SampleContent.Build(content));
            // If the delay wins, Build was still waiting after 300 ms. If the build wins, it
            // ignored the lock.
            var first = await Task.WhenAny(waiting, Task.Delay(300));
            Assert.False(first == waiting, "a build went on while another process held the lock");

            // The other process finishes its build and renames it into place.
            var theirs = Path.Combine(_dir, "theirs");
            Directory.CreateDirectory(Path.Combine(theirs, "server"));
            File.WriteAllText(Path.Combine(theirs, "server", "built-by"), "the other process");
            // The folder is moved in while the lock is still held, so the waiting build finds it
            // complete as soon as the lock is released.
            Directory.Move(theirs, place);
        }

        var build = await waiting;
        Assert.Equal(place, build.Root);
        // The marker file is the only one there, which proves that the waiting call took the
        // existing folder and did not build over it.
        Assert.Equal(["built-by"], Directory.GetFiles(build.ServerDir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_new_build_clears_builds_unused_for_hours_but_not_one_another_process_holds()
    {
        Directory.CreateDirectory(SampleContent.CacheDir);
        string Stale(string tag)
        {
            var key = "stale" + tag + Guid.NewGuid().ToString("N")[..8];
            _keys.Add(key);
            var dir = Directory.CreateDirectory(Path.Combine(SampleContent.CacheDir, key)).FullName;
            File.WriteAllText(Path.Combine(dir, "x"), "");
            // The time is set last, because writing a file into the folder would make it look
            // fresh again.
            Directory.SetLastWriteTimeUtc(dir, DateTime.UtcNow.AddHours(-3));
            return dir;
        }

        var unused = Stale("a");
        var held = Stale("b");
        var content = Content();
        _keys.Add(SampleContent.Key(content, new ContentBuildOptions()));

        using (new FileStream(held + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // Starting a new build is what triggers the clearing. One stale folder is locked at
            // that moment and the other is free.
            SampleContent.Build(content);
        }

        Assert.False(Directory.Exists(unused));
        // Clearing must not leave a lock file behind either.
        Assert.False(File.Exists(unused + ".lock"));
        Assert.True(Directory.Exists(held));
    }
}
