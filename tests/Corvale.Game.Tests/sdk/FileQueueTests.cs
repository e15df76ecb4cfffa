/*
 * Checks the on-disk queue by comparing what Enqueue and Dequeue return with the raw files they
 * leave in a temporary directory. A record is a four-byte count followed by its bytes, kept under
 * data, while index holds an eight-byte read position for each data file. SimpleFileQueue works on
 * one named file; MultiFileQueue chains several, starting with "0". Restarts are imitated by
 * disposing a queue, sometimes rewriting its files by hand, and opening another on the same
 * directory. A queue must be disposed before the directory is deleted or its files are rewritten.
 */
using Corvale.Game.Sdk;

namespace Corvale.Game.Tests.Sdk;

public sealed class FileQueueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one gets its own directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("corvale-fq-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Data(string name) => Path.Combine(dir, "data", name);

    private string Index(string name) => Path.Combine(dir, "index", name);

    [Fact]
    public void A_three_byte_record_makes_file_0_of_seven_bytes_and_saves_position_seven()
    {
        using (var q = new MultiFileQueue(dir))
        {
            Assert.Null(q.Dequeue());
            q.Enqueue([1, 2, 3]);
            // Four bytes of count plus three of data make seven.
            Assert.Equal(7, new FileInfo(Data("0")).Length);
            Assert.Equal([1, 2, 3], q.Dequeue());
            Assert.Null(q.Dequeue());
        }

        Assert.Equal(7, BitConverter.ToInt64(File.ReadAllBytes(Index("read_pos_0"))));
    }

    /// <summary>
    /// With a limit of 10000, a record of 9996 bytes fills the file to exactly 10000 and rolls
    /// over, while 9995 stops at 9999 and does not.
    /// </summary>
    [Theory]
    [InlineData(9996, true)]
    [InlineData(9995, false)]
    [InlineData(20000, true)]
    public void Writing_moves_on_once_a_file_reaches_the_limit_and_the_next_file_is_named_by_that_size(int first, bool rolled)
    {
        using var q = new MultiFileQueue(dir, 10000);
        q.Enqueue(new byte[first]);
        var size = new FileInfo(Data("0")).Length;
        Assert.Equal(first + 4, size);
        Assert.Equal(rolled, File.Exists(Data(size.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        q.Enqueue([9]);
        // Without a roll the one-byte record joins file "0" and adds 4 + 1 = 5 bytes; after a roll
        // that file no longer grows.
        Assert.Equal(rolled ? size : size + 5, new FileInfo(Data("0")).Length);
        Assert.Equal(first, q.Dequeue()!.Length);
        // Reading the last record of a file the writer has left deletes the file and its index. A
        // file still being written to stays.
        Assert.Equal(!rolled, File.Exists(Data("0")));
        Assert.Equal(!rolled, File.Exists(Index("read_pos_0")));
        Assert.Equal([9], q.Dequeue());
    }

    [Fact]
    public void A_restart_continues_with_the_next_unread_record_across_files()
    {
        using (var q = new MultiFileQueue(dir, 10000))
        {
            // Each record takes 1004 bytes, so a file rolls after ten of them, at 10040. The
            // twelve reads below therefore stop two records into the second file, and the restart
            // has to find both the right file and the place in it.
            for (var i = 0; i < 30; i++)
            {
                q.Enqueue(new byte[1000].Select(_ => (byte)i).ToArray());
            }

            for (var i = 0; i < 12; i++)
            {
                Assert.Equal((byte)i, q.Dequeue()![0]);
            }
        }

        using var again = new MultiFileQueue(dir, 10000);
        for (var i = 12; i < 30; i++)
        {
            Assert.Equal((byte)i, again.Dequeue()![0]);
        }

        Assert.Null(again.Dequeue());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void An_empty_or_short_index_file_reads_as_zero(int bytes)
    {
        Directory.CreateDirectory(Path.Combine(dir, "index"));
        // The bytes are 0xff so that a partly read position could not pass for zero by chance.
        File.WriteAllBytes(Index("read_pos_q"), new byte[bytes].Select(_ => (byte)0xff).ToArray());
        using var q = new SimpleFileQueue(dir, "q");
        Assert.Equal(0, q.ReadPos);
    }

    [Fact]
    public void A_record_torn_at_any_byte_is_never_read_and_later_records_follow_the_last_whole_one()
    {
        using (var q = new SimpleFileQueue(dir, "q"))
        {
            q.Enqueue([1, 1]);
            q.Enqueue([2, 2, 2, 2]);
        }

        var whole = File.ReadAllBytes(Data("q"));
        // The first record ends at 6 and the second at 14, so the cuts run from no trace of the
        // second record to all of it but the last byte.
        for (var cut = 6; cut < whole.Length; cut++)
        {
            File.WriteAllBytes(Data("q"), whole[..cut]);
            // The previous round saved a read position, so it is set back to zero to make each cut
            // start from the first record.
            File.WriteAllBytes(Index("read_pos_q"), new byte[8]);
            using var q = new SimpleFileQueue(dir, "q");
            Assert.Equal([1, 1], q.Dequeue());
            Assert.Null(q.Dequeue());
            q.Enqueue([3]);
            // Reading [3] straight away shows that the torn bytes do not stand between the last
            // whole record and the new one.
            Assert.Equal([3], q.Dequeue());
        }
    }

    [Fact]
    public void A_count_larger_than_the_file_is_not_allocated_or_read()
    {
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // Read as a little-endian integer, the first four bytes claim 2147483647 bytes of data,
        // but only two follow.
        File.WriteAllBytes(Data("q"), [0xff, 0xff, 0xff, 0x7f, 1, 2]);
        using var q = new SimpleFileQueue(dir, "q");
        Assert.Null(q.Dequeue());
        // The unusable tail no longer counts towards the size, so the next record would start at
        // 0.
        Assert.Equal(0, q.FileSize);
    }

    // Records [1,1,1] at 0 and [2,2] at 7, then the end at 13: a saved position off a record's start reads on
    // from the next record that starts there or later, and a new record is read after the old ones.
    [Theory]
    [InlineData(2, new byte[] { 2, 2 })]
    [InlineData(7, new byte[] { 2, 2 })]
    [InlineData(12, new byte[] { 9 })]
    [InlineData(1000, new byte[] { 9 })]
    [InlineData(-5, new byte[] { 1, 1, 1 })]
    public void A_saved_position_off_a_record_start_reads_on_from_the_next_record(long saved, byte[] first)
    {
        using (var q = new SimpleFileQueue(dir, "q"))
        {
            q.Enqueue([1, 1, 1]);
            q.Enqueue([2, 2]);
        }

        // Position 12 lies inside the second record, so reading goes on at 13, where [9] is
        // written next. 1000 is past the end and also lands at 13, and -5 falls back to the first
        // record.
        File.WriteAllBytes(Index("read_pos_q"), BitConverter.GetBytes(saved));
        using (var q = new SimpleFileQueue(dir, "q"))
        {
            q.Enqueue([9]);
            Assert.Equal(first, q.Dequeue());
            // Drains the queue, leaving the last record in first. When [9] was already the first
            // one read, the loop body never runs.
            while (q.Dequeue() is { } next)
            {
                first = next;
            }

            Assert.Equal([9], first);
        }
    }

    [Fact]
    public void A_read_file_used_up_just_before_a_stop_moves_on_at_the_next_start()
    {
        using (var q = new MultiFileQueue(dir, 10))
        {
            // The record makes 7 + 4 = 11 bytes, over the limit of 10, so [5, 5] goes into a
            // second file.
            q.Enqueue(new byte[7]);
            q.Enqueue([5, 5]);
        }

        // File "0" (11 bytes) was read to its end and its position saved, but the run stopped before it moved on.
        File.WriteAllBytes(Index("read_pos_0"), BitConverter.GetBytes(11L));
        using (var q = new MultiFileQueue(dir, 10))
        {
            Assert.Equal([5, 5], q.Dequeue());
            Assert.Null(q.Dequeue());
            Assert.False(File.Exists(Data("0")));
            // The second file starts where the first ended, at byte 11 of the whole stream.
            Assert.Equal(11, q.ReadFileStartPos);
        }
    }

    [Fact]
    public void Init_twice_is_refused()
    {
        // The constructor that takes a directory already counts as the one allowed Init, so the
        // first explicit call throws.
        using var q = new MultiFileQueue(dir);
        Assert.Equal("you can only call Init() one time.", Assert.Throws<InvalidOperationException>(() => q.Init(dir)).Message);
    }
}
