/*
 * Keeps a byte queue on disk across several SimpleFileQueue files, so that used data can be
 * deleted a file at a time. Enqueue appends to the write file and Dequeue takes from the read
 * file; while both are at the same offset they share one SimpleFileQueue object, which is why the
 * code compares the two references before disposing or deleting. The two start offsets are kept in
 * index files, and Init reads them back so a new run continues where the last one stopped.
 */
namespace Corvale.Game.Sdk;

/// <summary>
/// A chain of data files named by the stream offset of their first byte ("0", then the total size before each);
/// writing moves to a new file once one reaches <c>maxFileSize</c>, and a file read to its end is deleted.
/// </summary>
public sealed class MultiFileQueue : IFileQueue
{
    public const long DEFAULT_MAX_FILE_SIZE = 10000;
    public const string INDEX_FILE_DIR = "index";
    public const string READ_FILE_START_POS = "read_file_start_pos";
    public const string WRITE_FILE_START_POS = "write_file_start_pos";

    private readonly object gate = new();
    private long maxFileSize = DEFAULT_MAX_FILE_SIZE;
    private string workDir = "";
    private string indexDir = "";
    private bool inited;
    private long readFileStartPos;
    private long writeFileStartPos;
    private SimpleFileQueue readQueue = null!;
    private SimpleFileQueue writeQueue = null!;
    private QueueIndexFile readIndexFile = null!;
    private QueueIndexFile writeIndexFile = null!;

    public MultiFileQueue(string workDir) => Init(workDir);

    public MultiFileQueue(string workDir, long maxFileSize)
        : this(workDir) => this.maxFileSize = maxFileSize;

    /// <summary>
    /// The setter also writes the index file, so field and disk move together; Init assigns the
    /// field directly because its value has just come from that file.
    /// </summary>
    public long ReadFileStartPos
    {
        get => readFileStartPos;
        private set
        {
            readFileStartPos = value;
            readIndexFile.Write(value);
        }
    }

    public long WriteFileStartPos
    {
        get => writeFileStartPos;
        private set
        {
            writeFileStartPos = value;
            writeIndexFile.Write(value);
        }
    }

    public void Init(string workDir)
    {
        lock (gate)
        {
            if (inited)
            {
                throw new InvalidOperationException("you can only call Init() one time.");
            }

            this.workDir = workDir;
            indexDir = Path.Combine(workDir, INDEX_FILE_DIR);
            FileUtil.CreateWhenNoExist(workDir);
            FileUtil.CreateWhenNoExist(indexDir);
            readIndexFile = new QueueIndexFile(Path.Combine(indexDir, READ_FILE_START_POS));
            writeIndexFile = new QueueIndexFile(Path.Combine(indexDir, WRITE_FILE_START_POS));
            readFileStartPos = readIndexFile.Read();
            readQueue = new SimpleFileQueue(workDir, Name(readFileStartPos));
            writeFileStartPos = writeIndexFile.Read();
            writeQueue = writeFileStartPos == readFileStartPos ? readQueue : new SimpleFileQueue(workDir, Name(writeFileStartPos));
            inited = true;
        }
    }

    public void Enqueue(byte[]? data)
    {
        writeQueue.Enqueue(data);
        // The limit is checked after the write, so a file can pass it by part of one record and no
        // record is split over two files. With a limit of 10000, a first file that ends at 10040
        // is closed there and the next one is named "10040".
        if (writeQueue.FileSize < maxFileSize)
        {
            return;
        }

        var size = writeQueue.FileSize;
        if (writeQueue != readQueue)
        {
            writeQueue.Dispose();
        }

        WriteFileStartPos = writeFileStartPos + size;
        writeQueue = writeFileStartPos == readFileStartPos ? readQueue : new SimpleFileQueue(workDir, Name(writeFileStartPos));
    }

    public byte[]? Dequeue()
    {
        while (true)
        {
            var data = readQueue.Dequeue();
            if (data is null)
            {
                // A read file used up by a run that ended before it could move on: move on now, or the files after
                // it are never read.
                if (readQueue == writeQueue || readQueue.ReadPos < maxFileSize)
                {
                    return null;
                }

                MoveOnFromReadFile();
                continue;
            }

            // The record that carries ReadPos to the limit is the last in its file, because
            // Enqueue leaves a file at that same point, so the file can go now.
            if (readQueue.ReadPos >= maxFileSize)
            {
                MoveOnFromReadFile();
            }

            return data;
        }
    }

    private void MoveOnFromReadFile()
    {
        var used = readQueue.ReadPos;
        if (readQueue != writeQueue)
        {
            readQueue.Destroy();
        }

        ReadFileStartPos = readFileStartPos + used;
        if (readFileStartPos == writeFileStartPos)
        {
            // The reader has caught up with the writer. Opening the file again would give two
            // objects for one file, so the reader joins the writer's object and starts at its
            // first byte.
            readQueue = writeQueue;
            readQueue.ReadPos = 0;
        }
        else
        {
            readQueue = new SimpleFileQueue(workDir, Name(readFileStartPos), 0);
        }
    }

    public void Dispose()
    {
        // Each step runs under Try, so a failure in one does not leave the others open. With a
        // shared queue the second call meets the same object again.
        Try(readQueue.Dispose);
        Try(writeQueue.Dispose);
        Try(readIndexFile.Dispose);
        Try(writeIndexFile.Dispose);
        inited = false;
    }

    public void Destroy()
    {
        Try(readQueue.Destroy);
        Try(writeQueue.Destroy);
        Try(readIndexFile.Destroy);
        Try(writeIndexFile.Destroy);
        Try(() => FileUtil.DeleteDirWhenEmpty(indexDir));
        inited = false;
    }

    private static string Name(long startPos) => startPos.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Try(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }
}
