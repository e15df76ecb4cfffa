/*
 * Checks how the resource server address is chosen and joined, how a downloaded package document
 * is read, and how digests are printed. PackageConfig picks its entry from the static BuildEdition
 * when Init runs, so the edition must be set first and Init called again after each change.
 * PackageInfo is filled from JSON and accumulates versions over repeated calls.
 */
using System.Text;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class PackageInfoTests
{
    /// <summary>
    /// The cases cover a trailing slash that must not double, backslashes turned into slashes on
    /// both sides, a rooted folder that replaces the server, and an empty folder that adds no
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("http://h:1", "v2", "http://h:1/v2")]
    [InlineData("http://h:1/", "v2", "http://h:1/v2")]
    [InlineData("http://h:1\\res", "a\\b", "http://h:1/res/a/b")]
    [InlineData("http://h:1", "/abs", "/abs")]
    [InlineData("http://h:1", "", "http://h:1")]
    public void Ftp_url_joins_server_and_folder(string server, string folder, string expected) =>
        Assert.Equal(expected, PackageConfig.JoinUrl(server, folder));

    [Fact]
    public void Package_info_fills_folder_servers_and_appends_versions()
    {
        var info = new PackageInfo();
        const string doc = """{"folder":"v7","server":[{"id":1,"name":"A"}],"parallelversion":["1.0.0","1.0.0"],"extra":1}""";
        info.InitWebPackageInfo(doc);
        // Reading the same document twice replaces the folder but appends versions: two entries
        // per call, duplicates kept, make four.
        info.InitWebPackageInfo(doc);

        Assert.Equal("v7", info.versionDay);
        // The server list is kept as JSON text, not parsed objects, and the unknown "extra"
        // property is ignored.
        Assert.Equal("""[{"id":1,"name":"A"}]""", info.serverList);
        Assert.Equal(4, info.parallelVersions!.Count);
        Assert.True(info.SameVersion("1.0.0"));
    }

    [Theory]
    [InlineData("1.0", false)]
    [InlineData("1.0.0", true)]
    [InlineData("1.0.0-RC", false)]
    [InlineData("1.0.00", false)]
    public void Same_version_is_an_exact_ordinal_match(string appVersion, bool allowed)
    {
        var info = new PackageInfo();
        // Both "1.0.0" and "1.0.0-rc" are listed, so "1.0.0-RC" fails on case alone and "1.0"
        // shows that a prefix is not enough.
        info.InitWebPackageInfo("""{"folder":"f","parallelversion":["1.0.0","1.0.0-rc"]}""");
        Assert.Equal(allowed, info.SameVersion(appVersion));
    }

    [Fact]
    public void Text_server_falls_back_to_the_file_server()
    {
        var config = PackageConfig.Parse("""
            {"list":[{"package":1,"ftpServer":"http://f","txtFtpServer":"","assetPath":"/p.json"},
                     {"package":0,"ftpServer":"http://g","txtFtpServer":"http://t","assetPath":"/q.json"}]}
            """);
        // BuildEdition is static and outlives this test, so it is restored in the finally block
        // even when an assertion fails.
        var saved = PackageConfig.BuildEdition;
        try
        {
            PackageConfig.BuildEdition = PackageEnum.Audit;
            config.Init();
            Assert.Equal("http://f", config.GetPackageInfo()!.TxtFtpServer);
            PackageConfig.BuildEdition = PackageEnum.Develop;
            config.Init();
            Assert.Equal("http://t", config.GetPackageInfo()!.TxtFtpServer);
            // No list entry belongs to this edition, so Init must also drop the entry chosen for
            // Develop.
            PackageConfig.BuildEdition = PackageEnum.India_20210501;
            config.Init();
            Assert.Null(config.GetPackageInfo());
        }
        finally
        {
            PackageConfig.BuildEdition = saved;
        }
    }

    [Fact]
    public void Digests_are_rfc_1321_in_lower_case_hex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Convert.ToHexStringLower(MD5.GetMd5Hash("abc")));
        Assert.Equal(16, MD5.GetMd5Hash("密码").Length);
        // Empty input is still hashed, while null and a missing file give an empty string instead
        // of an exception.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5.GetByteMd5String([]));
        Assert.Equal("", MD5.GetByteMd5String(null));
        Assert.Equal("", MD5.GetFileMd5String(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString())));
        var file = Path.GetTempFileName();
        File.WriteAllBytes(file, Encoding.ASCII.GetBytes("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MD5.GetFileMd5String(file));
        File.Delete(file);
    }
}
