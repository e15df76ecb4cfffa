/*
 * Holds one file open from construction until Dispose and passes that stream to FileUtil for each
 * read or write of the position; Destroy also deletes the file.
 */
namespace Corvale.Game.Sdk;

/// <summary>One saved 64-bit position (little-endian at offset 0; an empty or short file reads as 0).</summary>
public sealed class QueueIndexFile : IDisposable
{
    private readonly string indexFileName;
    private FileStream? indexFile;

    public QueueIndexFile(string indexFileName)
    {
        Console.WriteLine("new QueueIndexFile:" + indexFileName);
        this.indexFileName = indexFileName;
        indexFile = FileUtil.OpenReadWrite(indexFileName);
    }

    public long Read() => FileUtil.ReadIndexFile(indexFile ?? throw new ObjectDisposedException(indexFileName));

    public void Write(long index) => FileUtil.WriteIndexFile(indexFile ?? throw new ObjectDisposedException(indexFileName), index);

    public void Dispose()
    {
        Console.WriteLine("Dispose QueueIndexFile:" + indexFileName);
        try
        {
            indexFile?.Dispose();
        }
        catch (IOException)
        {
        }

        // Once this is null, Read and Write throw ObjectDisposedException, and a repeated Dispose
        // has no stream left to close.
        indexFile = null;
    }

    public void Destroy()
    {
        // The stream is closed before the delete, because an open handle can block it.
        Dispose();
        FileUtil.DeleteFile(indexFileName);
    }
}
