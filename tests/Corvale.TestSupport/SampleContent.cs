using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvale.Content;
using Corvale.Content.Audio;

namespace Corvale.TestSupport;

/// <summary>
/// Content builds shared by every test process: a build is kept under a key made of everything it is made from
/// (the content folder's files, the build options, the builder's assemblies, the runtime and the song encoder),
/// so the repository's sample content is built once however many suites and tests stand on it, and again only
/// when one of those changes. Processes that start at once take turns on a lock file; a build is written beside
/// its place and renamed into it, so a build that dies half way leaves nothing another process would take.
/// A shared build is read-only: a test that needs to change something works on a copy (<see cref="BuiltContent.CopyTo"/>).
/// </summary>
public static class SampleContent
{
    /// <summary>
    /// How long a build nobody has used stays in the cache. Every change to the builder's code makes new keys, so
    /// builds are kept for the runs of one sitting, not for days.
    /// </summary>
    private static readonly TimeSpan Unused = TimeSpan.FromHours(2);

    private static readonly ConcurrentDictionary<string, Lazy<BuiltContent>> Builds = new(StringComparer.Ordinal);

    private static readonly Lazy<BuiltContent> RepositoryBuild = new(() => Build(RepositoryRoot.Combine("content")));

    /// <summary>The folder the shared builds live in.</summary>
    public static string CacheDir { get; } = Path.Combine(Path.GetTempPath(), "corvale-content-builds");

    /// <summary>The repository's content built with the default options.</summary>
    public static BuiltContent Repository => RepositoryBuild.Value;

    /// <summary>The shared build of <paramref name="contentDir"/>; built now unless a build of the same inputs is there.</summary>
    public static BuiltContent Build(string contentDir, ContentBuildOptions? options = null)
    {
        options ??= new ContentBuildOptions();
        var key = Key(contentDir, options);
        return Builds.GetOrAdd(key, k => new Lazy<BuiltContent>(() => BuildShared(k, contentDir, options))).Value;
    }

    /// <summary>
    /// The shared build of a copy of the repository's content that <paramref name="edit"/> changes first (it is
    /// given the copy's folder): a variant that several tests use is built once too.
    /// </summary>
    public static BuiltContent Edited(Action<string> edit, ContentBuildOptions? options = null)
    {
        var scratch = Directory.CreateTempSubdirectory("corvale-content-edit-").FullName;
        try
        {
            var content = Path.Combine(scratch, "content");
            CopyTree(RepositoryRoot.Combine("content"), content);
            edit(content);
            return Build(content, options);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The key of a build: a hash of its content folder's files and of what the builder is.</summary>
    public static string Key(string contentDir, ContentBuildOptions options)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            hash.AppendData(BitConverter.GetBytes(bytes.Length));
            hash.AppendData(bytes);
        }

        foreach (var file in Directory.GetFiles(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            Add(Path.GetRelativePath(contentDir, file).Replace('\\', '/'));
            var bytes = File.ReadAllBytes(file);
            hash.AppendData(BitConverter.GetBytes(bytes.Length));
            hash.AppendData(bytes);
        }

        Add(JsonSerializer.Serialize(options));
        foreach (var assembly in BuilderAssemblies())
        {
            Add(Path.GetFileName(assembly));
            hash.AppendData(File.ReadAllBytes(assembly));
        }

        Add(RuntimeInformation.FrameworkDescription);
        Add(OggEncoder.Tool + " " + OggEncoder.Version);
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..24];
    }

    /// <summary>The builder's own assembly and the project assemblies it uses (the runtime's are named by its version).</summary>
    private static IEnumerable<string> BuilderAssemblies()
    {
        var builder = typeof(ContentBuilder).Assembly;
        var folder = Path.GetDirectoryName(builder.Location)!;
        var runtime = RuntimeEnvironment.GetRuntimeDirectory();
        var found = new SortedSet<string>(StringComparer.Ordinal) { builder.Location };
        foreach (var name in builder.GetReferencedAssemblies())
        {
            var location = Assembly.Load(name).Location;
            if (location.Length > 0 && !location.StartsWith(runtime, StringComparison.Ordinal)
                && string.Equals(Path.GetDirectoryName(location), folder, StringComparison.Ordinal))
            {
                found.Add(location);
            }
        }

        return found;
    }

    private static BuiltContent BuildShared(string key, string contentDir, ContentBuildOptions options)
    {
        Directory.CreateDirectory(CacheDir);
        var place = Path.Combine(CacheDir, key);
        using (TakeLock(place + ".lock"))
        {
            if (!Directory.Exists(place))
            {
                var work = Path.Combine(CacheDir, $"{key}.building-{Environment.ProcessId}-{Guid.NewGuid():N}");
                try
                {
                    new ContentBuilder(contentDir, work, options).Build();
                    CopyTree(contentDir, Path.Combine(work, BuiltContent.SourceFolder));
                    foreach (var file in Directory.GetFiles(work, "*", SearchOption.AllDirectories))
                    {
                        File.SetAttributes(file, FileAttributes.ReadOnly);
                    }

                    try
                    {
                        Directory.Move(work, place);
                    }
                    catch (IOException) when (Directory.Exists(place))
                    {
                        // Another process built the same inputs at the same time (its lock was a file since pruned
                        // and made again): the builds are equal, the one in place stays.
                    }
                }
                finally
                {
                    if (Directory.Exists(work))
                    {
                        Directory.Delete(work, recursive: true);
                    }
                }

                PruneUnused(key);
            }

            Directory.SetLastWriteTimeUtc(place, DateTime.UtcNow);
        }

        return new BuiltContent(place, options);
    }

    /// <summary>The lock of one key: the file opened for this process alone, waited for while another holds it.</summary>
    private static FileStream TakeLock(string path)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Removes builds (and builds left half way) nobody has used for a while, each under its own lock.</summary>
    private static void PruneUnused(string keep)
    {
        var cutoff = DateTime.UtcNow - Unused;
        foreach (var dir in Directory.GetDirectories(CacheDir))
        {
            var name = Path.GetFileName(dir);
            if (name.StartsWith(keep, StringComparison.Ordinal) || Directory.GetLastWriteTimeUtc(dir) > cutoff)
            {
                continue;
            }

            var building = name.IndexOf(".building-", StringComparison.Ordinal);
            var lockPath = Path.Combine(CacheDir, (building < 0 ? name : name[..building]) + ".lock");
            try
            {
                using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                {
                    // Looked at again under the lock: a process may have just taken it.
                    if (Directory.GetLastWriteTimeUtc(dir) > cutoff)
                    {
                        continue;
                    }

                    Directory.Delete(dir, recursive: true);
                    if (building < 0)
                    {
                        File.Delete(lockPath);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use by another process, or not ours to remove: it stays.
            }
        }
    }

    internal static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            File.SetAttributes(target, FileAttributes.Normal);
        }
    }
}

/// <summary>One content build: the server's folder (package info and resources), the built-in folder and the sources.</summary>
public sealed class BuiltContent(string root, ContentBuildOptions options)
{
    /// <summary>The folder of a build that holds the content it was built from.</summary>
    public const string SourceFolder = "source";

    private readonly Lazy<IReadOnlyList<string>> _bundleNames = new(() => ReadBundleNames(root, options));

    /// <summary>The build's folder (what the builder was given as its output).</summary>
    public string Root { get; } = root;

    public ContentBuildOptions Options { get; } = options;

    public string ServerDir => Path.Combine(Root, "server");

    public string BuiltInDir => Path.Combine(Root, "builtin");

    /// <summary>The content folder the build was made from.</summary>
    public string Source => Path.Combine(Root, SourceFolder);

    public string ResourceRoot => Path.Combine(ServerDir, Options.Folder, "AssetBundle", ContentBuilder.Platform);

    /// <summary>The bundles built, by their list name, in ordinal order.</summary>
    public IReadOnlyList<string> BundleNames => _bundleNames.Value;

    /// <summary>A writable copy of the build in <paramref name="dir"/>.</summary>
    public BuiltContent CopyTo(string dir)
    {
        SampleContent.CopyTree(Root, dir);
        return new BuiltContent(dir, Options);
    }

    /// <summary>
    /// A writable copy in <paramref name="dir"/> that points at other servers: the builder writes its address files
    /// again (package info and built-in package configuration), the bundles and lists stay as built.
    /// </summary>
    public BuiltContent CopyFor(string dir, string serverUrl, int gameServerPort)
    {
        var copy = CopyTo(dir);
        var retargeted = Options with { ServerUrl = serverUrl, GameServerPort = gameServerPort };
        new ContentBuilder(copy.Source, dir, retargeted).WriteAddresses();
        return new BuiltContent(copy.Root, retargeted);
    }

    private static List<string> ReadBundleNames(string root, ContentBuildOptions options)
    {
        var lists = Path.Combine(root, "server", options.Folder, "AssetBundle", ContentBuilder.Platform);
        return [.. ContentBuilder.ListFileNames
            .SelectMany(list => File.ReadAllText(Path.Combine(lists, list)).Split(';', StringSplitOptions.RemoveEmptyEntries))
            .Select(entry => entry.Split(',')[0])
            .Order(StringComparer.Ordinal)];
    }
}
