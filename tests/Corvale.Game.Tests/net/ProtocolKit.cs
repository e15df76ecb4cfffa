/*
 * Shared helpers for the protocol tests. Reflection over the game assembly finds the message
 * classes and fills a map with their factories; Frame builds raw input without the game's encoder,
 * while Encode and Decode run the real one. FreshTrace and Errors expose what the code logged. A
 * typical decoding test calls FreshTrace, then MapWithAllReplies, then Decode, and reads the
 * errors last.
 */
using System.Buffers.Binary;
using System.Reflection;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Tests.Net;

/// <summary>Frames, a map with every reply and push registered, and a trace log read back into a list.</summary>
public static class ProtocolKit
{
    public static readonly Assembly Game = typeof(GameMsgBase).Assembly;

    public static IEnumerable<Type> MessageTypes() =>
        Game.GetTypes().Where(t => t.IsSubclassOf(typeof(GameMsgBase)) && !t.IsAbstract);

    /// <summary>
    /// Static methods inherited from a base class are not found with these flags, so a reply must
    /// declare CreateMsg itself.
    /// </summary>
    public static bool IsReply(Type type) => type.GetMethod("CreateMsg", BindingFlags.Public | BindingFlags.Static) is not null;

    public static Type MessageType(string name) =>
        Game.GetType("Corvale.Game.Net.Messages." + name) ?? throw new ArgumentException($"No message class {name}");

    /// <summary>
    /// Needs a public parameterless constructor, even on classes that also have one with arguments.
    /// </summary>
    public static GameMsgBase Create(string name) => (GameMsgBase)Activator.CreateInstance(MessageType(name))!;

    /// <summary>A map that knows every reply and push class, as the dispatchers together register them.</summary>
    public static MsgMap MapWithAllReplies(List<GameMsgBase> received)
    {
        var map = new MsgMap(received.Add);
        foreach (var type in MessageTypes().Where(IsReply))
        {
            var create = type.GetMethod("CreateMsg", BindingFlags.Public | BindingFlags.Static)!;
            // The sample serves only to learn the id; the registered factory invokes CreateMsg
            // again for each message.
            var sample = (GameMsgBase)create.Invoke(null, null)!;
            map.AddMsgConstructer(sample.Type, () => (GameMsgBase)create.Invoke(null, null)!);
        }
        return map;
    }

    public static byte[] Frame(ushort id, ReadOnlySpan<byte> payload)
    {
        // The size includes the header, so the two-byte field covers payloads up to 65531 bytes.
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)frame.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(2), id);
        payload.CopyTo(frame.AsSpan(4));
        return frame;
    }

    public static byte[] Encode(GameMsgBase message)
    {
        // The buffer is larger than the longest possible frame of 65535 bytes, so one message
        // always starts with enough room.
        var writer = new WriteBuffer(65536);
        Assert.True(message.encodeMessage(writer));
        return writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray();
    }

    /// <summary>Feeds the bytes in one receive and decodes them.</summary>
    public static List<GameMsgBase> Decode(MsgMap map, List<GameMsgBase> received, params byte[][] receives)
    {
        // One reader serves the whole call, so a frame may begin in one array and end in the next.
        var reader = new ReadBuffer(65536);
        foreach (var bytes in receives)
        {
            Assert.Equal(bytes.Length, reader.Append(bytes));
            map.HandleMsg(reader);
            reader.Settle();
        }
        return received;
    }

    public static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", string.Empty));

    /// <summary>Starts a fresh trace log and returns a function that drains it.</summary>
    public static Func<List<(ETracerLevel Level, string Text)>> FreshTrace()
    {
        // The old log must go before Instance is read, or the returned function would drain
        // records of an earlier test.
        CTrace.Abandon();
        var trace = CTrace.Instance;
        return () =>
        {
            var records = new List<(ETracerLevel, string)>();
            trace.update((_, level, text, _, _) => records.Add((level, text)));
            return records;
        };
    }

    /// <summary>
    /// Draining empties the log, lower levels included, so a test that needs the errors twice must
    /// keep the list.
    /// </summary>
    public static List<string> Errors(Func<List<(ETracerLevel Level, string Text)>> drain) =>
        drain().Where(r => r.Level >= ETracerLevel.ERROR).Select(r => r.Text).ToList();
}
