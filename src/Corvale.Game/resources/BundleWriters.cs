using System.Collections.Concurrent;

namespace Corvale.Game.Resources;

/// <summary>
/// The threads that put fetched bundles into the cache. Creating a file blocks in the file system; done on the
/// pool threads that also carry the connections, it held every transfer up (ten update lanes ran at about half the
/// speed they reach with no disk at all), so the disk work has threads of its own, one per update lane.
/// </summary>
internal static class BundleWriters
{
    public const int Count = BundleDownloader.MaxDownloadThreadsCount;

    private static readonly BlockingCollection<(BundleTransfer Transfer, Func<bool> StillWanted, TaskCompletionSource Done)> Work = [];
    private static int s_started;

    /// <summary>Commits <paramref name="transfer"/> on a writer thread; the task ends when its file is in place or it failed.</summary>
    public static Task Commit(BundleTransfer transfer, Func<bool> stillWanted)
    {
        if (Interlocked.Exchange(ref s_started, 1) == 0)
        {
            for (var i = 0; i < Count; i++)
            {
                new Thread(Run) { IsBackground = true, Name = "Bundle writer " + i }.Start();
            }
        }

        // The waiting lane goes on on the thread pool, never on a writer thread.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add((transfer, stillWanted, done));
        return done.Task;
    }

    private static void Run()
    {
        foreach (var (transfer, stillWanted, done) in Work.GetConsumingEnumerable())
        {
            try
            {
                transfer.Commit(stillWanted);
            }
            catch (Exception e)
            {
                // A commit never throws; should one, the writer thread must live on for the next.
                Log.Exception(e);
            }
            finally
            {
                done.SetResult();
            }
        }
    }
}
