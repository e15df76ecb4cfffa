using Corvale.Engine.Diagnostics;

namespace Corvale.Content;

/// <summary>
/// Puts a new content version on a running local server the way a release reaches players: the bundles, lists and
/// version file go into a folder of their own beside the one clients use now, and only then does the package info
/// name it, replaced in one rename. A client that is running keeps fetching its first-use bundles from the folder it
/// started with, which stays as it was; the next start finds the new version. The built-in assets are left alone:
/// a content version is no new app.
/// </summary>
public static class ContentPublisher
{
    /// <summary>Builds <paramref name="contentDir"/> with <paramref name="options"/> and publishes it into the server folder of <paramref name="outDir"/>.</summary>
    public static int Publish(string contentDir, string outDir, ContentBuildOptions options)
    {
        var serverDir = Path.Combine(outDir, "server");
        var target = Path.Combine(serverDir, options.Folder);
        if (Directory.Exists(target) || File.Exists(target))
        {
            throw new IOException($"The server folder already has '{options.Folder}'; a published version never changes under its clients. Choose a new --folder.");
        }

        var staging = Path.Combine(outDir, ".publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            var builder = new ContentBuilder(contentDir, staging, options);
            var count = builder.Build();
            Directory.CreateDirectory(serverDir);
            Directory.Move(Path.Combine(builder.ServerDir, options.Folder), target);
            var info = Path.Combine(serverDir, ContentBuilder.PackageInfoName);
            File.Move(Path.Combine(builder.ServerDir, ContentBuilder.PackageInfoName), info, overwrite: true);
            Log.Info($"Published {count} bundles as '{options.Folder}' in {serverDir}");
            return count;
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }
        }
    }
}
