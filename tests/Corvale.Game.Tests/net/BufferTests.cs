/*
 * Pins down the byte format and cursor rules that WriteBuffer and ReadBuffer share. Most tests get
 * a reader from Data, which parses hex into a 64-byte buffer, or from Over, which copies a
 * writer's used bytes, and then check the values read together with the read position. Failed
 * reads do not throw, so tests take a drain from FreshTrace first and later pass it to Errors to
 * see what was logged. Two limits are kept apart: the storage size bounds the fixed-width getters,
 * while the received length bounds SetPostion, Holds and GetFixLenBytes.
 */
using Corvale.Game.Net.Messages;
using static Corvale.Game.Tests.Net.ProtocolKit;

namespace Corvale.Game.Tests.Net;

public class BufferTests
{
    /// <summary>
    /// Each row pairs one write with the hex it must produce. A string is a two-byte count followed
    /// by UTF-8, and the count is in bytes, not characters: the three-character text takes nine
    /// bytes, so it starts with 0900. Null and empty both write 0000, so a reader cannot tell them
    /// apart. The casts are needed because an untyped lambda cannot be stored as an object.
    /// </summary>
    public static IEnumerable<object[]> Primitives() =>
    [
        [(Action<WriteBuffer>)(w => w.PutByte(0xAB)), "AB"],
        [(Action<WriteBuffer>)(w => w.PutBool(true)), "01"],
        [(Action<WriteBuffer>)(w => w.PutBool(false)), "00"],
        [(Action<WriteBuffer>)(w => w.PutShort(-2)), "FEFF"],
        [(Action<WriteBuffer>)(w => w.PutUShort(0x1234)), "3412"],
        [(Action<WriteBuffer>)(w => w.PutInt(-20)), "ECFFFFFF"],
        [(Action<WriteBuffer>)(w => w.PutUInt(0xA1B2C3D4)), "D4C3B2A1"],
        [(Action<WriteBuffer>)(w => w.PutLong(0x0102030405060708)), "0807060504030201"],
        [(Action<WriteBuffer>)(w => w.PutFloat(1.5f)), "0000C03F"],
        [(Action<WriteBuffer>)(w => w.PutString("ab")), "02006162"],
        [(Action<WriteBuffer>)(w => w.PutString("")), "0000"],
        [(Action<WriteBuffer>)(w => w.PutString(null)), "0000"],
        [(Action<WriteBuffer>)(w => w.PutString("舞蹈家")), "0900E8889EE8B988E5AEB6"],
        [(Action<WriteBuffer>)(w => w.PutBytes([1, 2, 3])), "010203"],
    ];

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Writers_put_little_endian_bytes_with_nothing_between(Action<WriteBuffer> write, string hex)
    {
        var writer = new WriteBuffer(64);
        write(writer);
        // The comparison stops at GetDataLen, so a padding byte or type tag would lengthen the hex
        // and fail the row.
        Assert.Equal(hex, Convert.ToHexString(writer.GetWriteBuffer(), 0, writer.GetDataLen()));
    }

    [Fact]
    public void Readers_take_back_what_the_writers_put()
    {
        // The bytes carry no type information, so the reads below must follow the order of these
        // writes. 200 and 60000 lie beyond the signed ranges of their widths; a sign-extending
        // reader would return -56 and -5536.
        var writer = new WriteBuffer(128);
        writer.PutByte(200);
        writer.PutShort(-300);
        writer.PutUShort(60000);
        writer.PutInt(int.MinValue);
        writer.PutUInt(uint.MaxValue);
        writer.PutLong(-1234567890123);
        writer.PutFloat(-0.25f);
        writer.PutString("héllo");
        var reader = Over(writer);

        Assert.Equal(200, reader.GetByte());
        Assert.Equal(-300, reader.GetShort());
        Assert.Equal(60000, reader.GetUShort());
        Assert.Equal(int.MinValue, reader.GetInt());
        Assert.Equal(uint.MaxValue, reader.GetUInt());
        Assert.Equal(-1234567890123, reader.GetInt64());
        Assert.Equal(-0.25f, reader.GetFloat());
        Assert.Equal("héllo", reader.GetUTF8String());
        // Nothing left over proves that the reader consumed the same widths as were written,
        // including six bytes for the five characters of "héllo".
        Assert.Equal(0, reader.Remaining());
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        // The leading 02 is the telling byte: a reader that compared with 1 would return false for
        // it.
        var reader = Data("020100");
        Assert.True(reader.GetBool());
        Assert.True(reader.GetBool());
        Assert.False(reader.GetBool());
    }

    /// <summary>
    /// The texts vary in length and in bytes per character. The last one contains a genuine U+FFFD,
    /// which is valid UTF-8 (EF BF BD), so finding that character in a result is no proof that the
    /// input was malformed.
    /// </summary>
    public static TheoryData<string> RepeatedTexts => new()
    {
        "Dancer",
        "a",
        "舞蹈家",
        "see you on the floor",
        new string('x', 32),
        new string('y', 33),
        "a\uFFFDb",
    };

    [Theory]
    [MemberData(nameof(RepeatedTexts))]
    public void A_receive_buffer_reads_a_repeated_text_each_time_as_written(string text)
    {
        // A different text sits between the two copies, so the second copy is read after another
        // string has passed through the reader.
        var writer = new WriteBuffer(256);
        writer.PutString(text);
        writer.PutString("other");
        writer.PutString(text);
        var reader = new ReadBuffer(256);
        reader.Append(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()));

        var first = reader.GetPerfixString();
        Assert.Equal("other", reader.GetPerfixString());
        var again = reader.GetPerfixString();

        Assert.Equal(text, first);
        Assert.Equal(text, again);
    }

    [Fact]
    public void Many_names_that_share_the_cache_slots_each_read_back_as_themselves()
    {
        // More names than the cache has slots, so slots are shared and taken over: a stale hit would show.
        var names = Enumerable.Range(0, 3000).Select(i => $"Dancer{i % 7}_{i}").ToArray();
        // The longest name has 12 characters, so a record takes at most 14 bytes with its count,
        // and 6000 records need no more than 84,000 of the 131,072 bytes. Longer or more names
        // must still fit, or the writer would refuse the rest.
        var writer = new WriteBuffer(1 << 17);
        // Going forward and then backward varies the distance between repeats: the last name comes
        // twice in a row, while the first returns after 5,998 others.
        foreach (var name in names.Concat(names.Reverse()))
        {
            writer.PutString(name);
        }
        var reader = new ReadBuffer(1 << 17);
        reader.Append(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()));

        foreach (var name in names.Concat(names.Reverse()))
        {
            Assert.Equal(name, reader.GetPerfixString());
        }
    }

    [Fact]
    public void A_name_met_again_costs_no_new_string()
    {
        var writer = new WriteBuffer(64);
        writer.PutString("Dancer");
        writer.PutString("Dancer");
        var reader = new ReadBuffer(64);
        reader.Append(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()));

        // Assert.Same compares references, so an equal text in a newly allocated string would
        // fail. Both calls advance the reader, one for each copy.
        Assert.Same(reader.GetPerfixString(), reader.GetPerfixString());
    }

    [Fact]
    public void Invalid_utf8_becomes_the_replacement_character()
    {
        // The count of 3 covers 61 FF 62. FF cannot occur in valid UTF-8, so that one byte turns
        // into U+FFFD while its neighbours survive.
        var reader = Data("0300 61 FF 62");
        Assert.Equal("a\uFFFDb", reader.GetPerfixString());
    }

    [Fact]
    public void A_getter_that_runs_past_the_storage_logs_returns_zero_and_stays_put()
    {
        var drain = FreshTrace();
        var reader = new ReadBuffer(6);
        reader.Append([1, 2, 3, 4, 5, 6]);
        // Position 4 of 6 leaves two bytes where an int needs four. The getter must not return a
        // value built from the two it has, nor move past them.
        reader.SetPostion(4);

        Assert.Equal(0, reader.GetInt());

        Assert.Equal(4, reader.GetReadPos());
        var error = Assert.Single(Errors(drain));
        Assert.StartsWith("ReadBuffer GetInt exception = ", error);
    }

    /// <summary>
    /// A row holds the name expected in the log, the width, the getter and the value. GetBool is
    /// listed under GetByte because its failure is logged with that name. The bytes start at 0x81,
    /// so the top bit is set and signedness shows: 81 82 reads as -32127 through GetShort and as
    /// 33409 through GetUShort.
    /// </summary>
    public static IEnumerable<object[]> FixedGetters() =>
    [
        ["GetByte", 1, (Func<ReadBuffer, object>)(r => r.GetByte()), (byte)0x81],
        ["GetByte", 1, (Func<ReadBuffer, object>)(r => r.GetBool()), true],
        ["GetShort", 2, (Func<ReadBuffer, object>)(r => r.GetShort()), unchecked((short)0x8281)],
        ["GetUShort", 2, (Func<ReadBuffer, object>)(r => r.GetUShort()), (ushort)0x8281],
        ["GetInt", 4, (Func<ReadBuffer, object>)(r => r.GetInt()), unchecked((int)0x84838281)],
        ["GetUInt", 4, (Func<ReadBuffer, object>)(r => r.GetUInt()), 0x84838281u],
        ["GetInt64", 8, (Func<ReadBuffer, object>)(r => r.GetInt64()), unchecked((long)0x8887868584838281)],
        ["GetFloat", 4, (Func<ReadBuffer, object>)(r => r.GetFloat()), BitConverter.Int32BitsToSingle(unchecked((int)0x84838281))],
    ];

    [Theory]
    [MemberData(nameof(FixedGetters))]
    public void A_getter_reads_its_width_up_to_the_last_byte_of_the_storage_and_not_one_byte_more(
        string name, int width, Func<ReadBuffer, object> get, object expected)
    {
        // Three leading bytes put the value at the odd offset 3. For width 4 the array is 00 00 00
        // 81 82 83 84, and the value ends exactly at the storage end.
        var bytes = new byte[3 + width];
        for (int i = 0; i < width; i++)
        {
            bytes[3 + i] = (byte)(0x81 + i);
        }

        var drain = FreshTrace();
        var fits = new ReadBuffer(bytes.Length);
        fits.Append(bytes);
        fits.SetPostion(3);
        Assert.Equal(expected, get(fits));
        Assert.Equal(bytes.Length, fits.GetReadPos());
        Assert.Empty(Errors(drain));

        // One byte less of storage cuts the value's last byte, which must give the type's default,
        // an unmoved position and one logged error.
        var short1 = new ReadBuffer(bytes.Length - 1);
        short1.Append(bytes.AsSpan(0, bytes.Length - 1));
        short1.SetPostion(3);
        // CreateInstance on a value type yields its default (0, false or 0f), so the expected
        // value in a row must be boxed in the getter's own type.
        Assert.Equal(Activator.CreateInstance(expected.GetType()), get(short1));
        Assert.Equal(3, short1.GetReadPos());
        Assert.StartsWith($"ReadBuffer {name} exception = ", Assert.Single(Errors(drain)));
    }

    /// <summary>
    /// The lengths cut the 13-byte run inside a field or between two. With 3 bytes the u32 fails
    /// and stays at 0, yet the u16 then reads 71 11 and the u8 reads 01, so the position ends at 3.
    /// With 12 bytes the first four fields are read and the score fails at position 9.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(12)]
    [InlineData(9)]
    [InlineData(7)]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(0)]
    public void A_run_of_values_cut_by_the_storage_end_reads_as_far_as_each_getter_alone_would(int stored)
    {
        // u32 role, u16 round, u8 rank, u16 combo, i32 score: 13 bytes the decoder takes in one piece when they fit.
        byte[] bytes = Hex("71110100 0300 05 2800 39300000").AsSpan(0, stored).ToArray();
        var drain = FreshTrace();
        var reader = new ReadBuffer(stored);
        reader.Append(bytes);
        var score = new GameMsg_S2C_SyncRoundScore();
        // Decoding reports success even when the values are cut short; the shortage shows in zero
        // fields and in the trace.
        Assert.True(score.doDecode(reader));
        // The errors of the decode have to be collected before the separate getters run, because
        // the same drain is read again at the end for theirs.
        var decoded = Errors(drain);

        var alone = new ReadBuffer(stored);
        alone.Append(bytes);
        Assert.Equal(alone.GetUInt(), score.m_nRoleID);
        Assert.Equal(alone.GetUShort(), score.m_nRound);
        Assert.Equal(alone.GetByte(), score.m_nRank);
        Assert.Equal(alone.GetUShort(), score.m_nCurCombo);
        Assert.Equal(alone.GetInt(), score.m_nScore);
        Assert.Equal(alone.GetReadPos(), reader.GetReadPos());
        Assert.Equal(Errors(drain), decoded);
    }

    /// <summary>
    /// The result is the smaller of the count and the whole items left after the position. In the
    /// fourth row six bytes remain, 6 / 4 gives 1, and so a count of 2 is cut to 1. This keeps a
    /// false count such as 65535 from reserving room for items that did not arrive.
    /// </summary>
    [Theory]
    [InlineData("FFFF 0200000003000000", 2, 65535, 2)]
    [InlineData("0300 0200000003000000", 2, 3, 2)]
    [InlineData("0100 0200000003000000", 2, 1, 1)]
    [InlineData("0200 020000000300", 2, 2, 1)]
    [InlineData("0200", 2, 2, 0)]
    public void A_count_makes_room_for_no_more_items_than_the_received_bytes_hold(string data, int position, int count, int room)
    {
        var reader = Data(data);
        reader.SetPostion(position);
        Assert.Equal(room, reader.Holds(count, 4));
    }

    [Fact]
    public void A_role_packet_reader_makes_no_room_before_its_items()
    {
        // Nothing is appended here, so the received length does not cover the four bytes after the
        // count, and Holds returns 0 although they could be read.
        var packet = new ReadBuffer(Hex("FFFF 02000000"));
        Assert.Equal(0, packet.Holds(65535, 4));
    }

    [Fact]
    public void A_text_longer_than_the_storage_is_empty_with_its_count_consumed()
    {
        var drain = FreshTrace();
        var reader = new ReadBuffer(5);
        // The count promises nine bytes but three are stored. The count stays consumed, so the
        // position is 2 and not 0, unlike a failed fixed-width read.
        reader.Append(Hex("0900616263"));

        Assert.Equal(string.Empty, reader.GetPerfixString());

        Assert.Equal(2, reader.GetReadPos());
        Assert.StartsWith("ReadBuffer GetPerfixString exception = ", Assert.Single(Errors(drain)));
    }

    [Fact]
    public void Getters_are_bounded_by_the_storage_not_by_the_received_data()
    {
        // A role packet reader is made over its bytes with no data end, and reads them all the same.
        var packet = new ReadBuffer(Hex("07000000"));
        Assert.Equal(7, packet.GetInt());
    }

    /// <summary>
    /// With fewer than two bytes there is no count to read and the position stays at 0. A zero
    /// count, or one larger than the received bytes, gives null with the count consumed. The 0300
    /// row would fit the 64-byte storage, so the received length must be what refuses it.
    /// </summary>
    [Theory]
    [InlineData("", null, 0)]
    [InlineData("05", null, 0)]
    [InlineData("0000 AA", null, 2)]
    [InlineData("0300 AABB", null, 2)]
    [InlineData("0200 AABB CC", "AABB", 4)]
    public void Counted_blobs_are_checked_against_the_received_data(string data, string? expected, int position)
    {
        var reader = Data(data);
        byte[]? blob = reader.GetFixLenBytes();
        Assert.Equal(expected, blob is null ? null : Convert.ToHexString(blob));
        Assert.Equal(position, reader.GetReadPos());
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 4)]
    public void Read_position_is_clamped_to_the_received_data(int requested, int expected)
    {
        // Four bytes are received into 64 bytes of storage, so a request for 99 stops at 4, the
        // data end.
        var reader = Data("01020304");
        reader.SetPostion(requested);
        Assert.Equal(expected, reader.GetReadPos());
    }

    [Fact]
    public void Settle_moves_the_unread_bytes_to_the_front()
    {
        var reader = Data("0102030405");
        reader.SetPostion(3);

        // Moving the data shifts its offsets: 04 goes from index 3 to 0, so a position remembered
        // from before this call no longer points at the same byte.
        reader.Settle();

        Assert.Equal(0, reader.GetReadPos());
        Assert.Equal(2, reader.GetDataLen());
        Assert.Equal("0405", Convert.ToHexString(reader.GetRealBuffer(), 0, 2));
    }

    [Fact]
    public void Settle_after_everything_was_read_clears_the_reader()
    {
        var reader = Data("0102");
        reader.SetPostion(2);

        reader.Settle();

        Assert.Equal(0, reader.GetDataLen());
        Assert.Equal(0, reader.GetReadPos());
        // The check runs over the whole array, not just the two bytes that were used.
        Assert.All(reader.GetRealBuffer(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_write_that_does_not_fit_is_refused_and_so_is_every_later_one_until_clear()
    {
        var writer = new WriteBuffer(5);
        writer.PutInt(1);

        // One byte is free and two are needed, so nothing is written and the overflow flag is set.
        writer.PutUShort(2);
        Assert.True(writer.IsOverflow);
        Assert.Equal(4, writer.GetDataLen());

        // This byte would fit in the free place, but it is refused because the flag stays set.
        // Otherwise the output could miss a field in the middle and still look complete.
        writer.PutByte(3);
        Assert.Equal(4, writer.GetDataLen());

        writer.Clear();
        Assert.False(writer.IsOverflow);
        writer.PutByte(3);
        Assert.Equal(1, writer.GetDataLen());
        // GetCapability is the room still free, so together with the used length it must equal the
        // size of 5.
        Assert.Equal(5, writer.GetCapability() + writer.GetDataLen());
    }

    /// <summary>
    /// The storage is larger than the data the tests pass in, which lets them tell the received
    /// length from the storage size.
    /// </summary>
    private static ReadBuffer Data(string hex)
    {
        var reader = new ReadBuffer(64);
        reader.Append(Hex(hex));
        return reader;
    }

    /// <summary>
    /// The reader gets the writer's full size as storage but just its used bytes as data, so
    /// Remaining reaches zero after the last value.
    /// </summary>
    private static ReadBuffer Over(WriteBuffer writer)
    {
        var reader = new ReadBuffer(writer.GetMaxBufferLen());
        reader.Append(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()));
        return reader;
    }
}
