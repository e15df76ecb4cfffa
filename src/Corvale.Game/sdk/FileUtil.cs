using System.Buffers.Binary;

namespace Corvale.Game.Sdk;

/// <summary>The file steps of the file queues: records are a 32-bit little-endian count and the bytes.</summary>
public static class FileUtil
{
    public static void CreateWhenNoExist(string dir) => Directory.CreateDirectory(dir);

    public static void WriteQueueData(FileStream file, byte[] data)
    {
        lock (file)
        {
            Span<byte> count = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(count, data.Length);
            file.Seek(0, SeekOrigin.End);
            file.Write(count);
            file.Write(data);
            file.Flush();
        }
    }

    /// <summary>
    /// The record at <paramref name="readPos"/>, or null when no whole record starts there: a record cut short by a
    /// crash, or a count that does not fit the file, is never read as data.
    /// </summary>
    public static byte[]? ReadQueueData(FileStream file, long readPos)
    {
        lock (file)
        {
            var length = RecordLength(file, readPos);
            if (length < 0)
            {
                return null;
            }

            var data = new byte[length];
            file.Seek(readPos + 4, SeekOrigin.Begin);
            file.ReadExactly(data);
            return data;
        }
    }

    /// <summary>The byte count of the whole record at the position, or -1 when none fits in the file there.</summary>
    public static int RecordLength(FileStream file, long readPos)
    {
        lock (file)
        {
            var fileLength = file.Length;
            if (readPos < 0 || readPos + 4 > fileLength)
            {
                return -1;
            }

            Span<byte> count = stackalloc byte[4];
            file.Seek(readPos, SeekOrigin.Begin);
            file.ReadExactly(count);
            var length = BinaryPrimitives.ReadInt32LittleEndian(count);
            return length < 0 || length > fileLength - readPos - 4 ? -1 : length;
        }
    }

    public static long ReadIndexFile(FileStream file)
    {
        lock (file)
        {
            if (file.Length < 8)
            {
                return 0;
            }

            Span<byte> bytes = stackalloc byte[8];
            file.Seek(0, SeekOrigin.Begin);
            file.ReadExactly(bytes);
            return BinaryPrimitives.ReadInt64LittleEndian(bytes);
        }
    }

    public static void WriteIndexFile(FileStream file, long index)
    {
        lock (file)
        {
            Span<byte> bytes = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(bytes, index);
            file.Seek(0, SeekOrigin.Begin);
            file.Write(bytes);
            file.Flush();
        }
    }

    public static void DeleteFile(string fileFullName)
    {
        if (File.Exists(fileFullName))
        {
            File.Delete(fileFullName);
        }
    }

    public static void DeleteDirWhenEmpty(string dirPath)
    {
        if (Directory.Exists(dirPath) && !Directory.EnumerateFileSystemEntries(dirPath).Any())
        {
            Directory.Delete(dirPath);
        }
    }

    internal static FileStream OpenReadWrite(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
}
