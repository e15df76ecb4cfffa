namespace Corvale.Game.Sdk;

/// <summary>
/// Records in one data file (W/"data"/N) with the saved read position in W/"index"/"read_pos_" + N. On opening, a
/// record left unfinished at the end by a crash is cut off, so later records are appended where it began, and a saved
/// position that is not where a record starts (a damaged or stale index file) is moved on to the next record that
/// does, so that no record is read from its middle and the records after it are still read.
/// </summary>
public sealed class SimpleFileQueue : IFileQueue
{
    public const string DATA_FILE_DIR = "data";
    public const string INDEX_FILE_DIR = "index";
    public const string READ_POS = "read_pos";

    private readonly object gate = new();
    private readonly QueueIndexFile readPosFile;
    private readonly string queueFileName;
    private readonly string indexFileName;
    private readonly string indexDir;
    private readonly string dataDir;
    private FileStream? queueFile;
    private bool inited;
    private long readPos;

    public SimpleFileQueue(string workDir, string fileName)
    {
        Console.WriteLine("new SimpleFileQueue: " + fileName);
        lock (gate)
        {
            indexDir = Path.Combine(workDir, INDEX_FILE_DIR);
            dataDir = Path.Combine(workDir, DATA_FILE_DIR);
            FileUtil.CreateWhenNoExist(workDir);
            FileUtil.CreateWhenNoExist(indexDir);
            FileUtil.CreateWhenNoExist(dataDir);
            queueFileName = Path.Combine(dataDir, fileName);
            indexFileName = Path.Combine(indexDir, READ_POS + "_" + fileName);
            queueFile = FileUtil.OpenReadWrite(queueFileName);
            readPosFile = new QueueIndexFile(indexFileName);
            readPos = readPosFile.Read();
            CutTornTail();
            inited = true;
        }
    }

    public SimpleFileQueue(string workDir, string fileName, long readPos)
        : this(workDir, fileName) => ReadPos = readPos;

    public bool Inited => inited;

    public long ReadPos
    {
        get => readPos;
        set
        {
            readPos = value;
            readPosFile.Write(value);
        }
    }

    public long FileSize => File.Length;

    private FileStream File => queueFile ?? throw new ObjectDisposedException(queueFileName);

    public void Enqueue(byte[]? data)
    {
        if (data is null || data.Length == 0)
        {
            return;
        }

        FileUtil.WriteQueueData(File, data);
    }

    public byte[]? Dequeue()
    {
        if (readPos >= File.Length)
        {
            return null;
        }

        var data = FileUtil.ReadQueueData(File, readPos);
        if (data is null)
        {
            return null;
        }

        ReadPos = readPos + 4 + data.Length;
        return data;
    }

    public void Dispose()
    {
        Console.WriteLine("Dispose SimpleFileQueue");
        try
        {
            queueFile?.Dispose();
        }
        catch (IOException)
        {
        }

        queueFile = null;
        readPosFile.Dispose();
        inited = false;
    }

    public void Destroy()
    {
        Dispose();
        FileUtil.DeleteFile(queueFileName);
        readPosFile.Destroy();
        FileUtil.DeleteDirWhenEmpty(dataDir);
        FileUtil.DeleteDirWhenEmpty(indexDir);
    }

    private void CutTornTail()
    {
        var file = File;
        var saved = readPos;
        long pos = 0;
        long next = -1;
        while (pos < file.Length)
        {
            if (next < 0 && pos >= saved)
            {
                next = pos;
            }

            var length = FileUtil.RecordLength(file, pos);
            if (length < 0)
            {
                Console.WriteLine("SimpleFileQueue: cut an unfinished record at " + pos + " of " + Path.GetFileName(queueFileName));
                file.SetLength(pos);
                break;
            }

            pos += 4 + length;
        }

        // Past the last record the position is the end: whatever is appended from now on is read.
        next = next < 0 ? pos : next;
        if (next != saved)
        {
            Console.WriteLine("SimpleFileQueue: the saved read position " + saved + " of " + Path.GetFileName(queueFileName)
                + " is not where a record starts; reading from " + next);
            ReadPos = next;
        }
    }
}
