/*
 * Parses the protocol table and the id catalogue into one checked model from which the generator
 * works. Read is the only way to get an instance: it loads the id names, sorts each table line
 * into a block, record or message, and runs Check before handing the object out. The lookups then
 * join the three by id, where the bits above the low eight select the block. A mistake in the
 * table ends in an InvalidOperationException that names the offending entry, so generation stops
 * before files are written.
 */
using System.Text.RegularExpressions;

namespace Corvale.ProtocolGen;

/// <summary>protocol.txt read whole: the blocks, the records and the messages in the order of their lines.</summary>
public sealed class Protocol
{
    private readonly Dictionary<int, string> idNames;

    private Protocol(Dictionary<int, string> idNames) => this.idNames = idNames;

    public List<BlockDef> Blocks { get; } = [];

    public Dictionary<string, RecordDef> Records { get; } = [];

    public List<MessageDef> Messages { get; } = [];

    /// <param name="table">protocol.txt.</param>
    /// <param name="idCatalogue">GameMsgType.cs, which names every id.</param>
    public static Protocol Read(string table, string idCatalogue)
    {
        var protocol = new Protocol(ReadIds(idCatalogue));
        foreach (string raw in File.ReadAllLines(table))
        {
            string line = raw.Trim();
            // The line is already trimmed, so an indented '#' also starts a comment.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            if (line.StartsWith("block ", StringComparison.Ordinal))
            {
                protocol.Blocks.Add(BlockDef.Parse(line));
            }
            else if (line.StartsWith("record ", StringComparison.Ordinal))
            {
                var record = RecordDef.Parse(line);
                // Add throws on a second record of the same name, where the indexer would silently
                // replace the first.
                protocol.Records.Add(record.Name, record);
            }
            else
            {
                // Whatever is neither block nor record must be a message, and MessageDef.Parse
                // rejects the line if it isn't.
                protocol.Messages.Add(MessageDef.Parse(line));
            }
        }
        // Has to wait for the last line, because a message may refer to a block, record or reply
        // that stands further down.
        protocol.Check();
        return protocol;
    }

    /// <summary>
    /// For id 773 (0x0305), 773 &gt;&gt; 8 is 3, so the line "block 0x03" owns it. If two lines
    /// claim the same block, the first wins.
    /// </summary>
    public BlockDef BlockOf(MessageDef message) =>
        Blocks.FirstOrDefault(b => b.Block == message.Id >> 8)
        ?? throw new InvalidOperationException($"No block line for {message.Name} ({message.Id}).");

    /// <summary>
    /// Check does not call this, so an id absent from the catalogue shows up only when a name is
    /// asked for.
    /// </summary>
    public string IdName(MessageDef message) =>
        idNames.TryGetValue(message.Id, out var name) ? name : throw new InvalidOperationException($"No id name for {message.Id}.");

    public MessageDef Message(int id) =>
        Messages.FirstOrDefault(m => m.Id == id) ?? throw new InvalidOperationException($"No message {id}.");

    /// <summary>The replies and pushes that have a slot, in the order of their lines.</summary>
    public IEnumerable<MessageDef> Slotted(BlockDef block) =>
        Messages.Where(m => m.Slot is not null && m.Id >> 8 == block.Block);

    /// <summary>What a table can get wrong without the generated code failing to build, or failing late.</summary>
    private void Check()
    {
        // A value record becomes a struct, which can neither inherit nor be inherited from, hence
        // the search for records that name it as base.
        foreach (var record in Records.Values.Where(r => r.Value))
        {
            if (record.Base is not null || record.Virtual || record.Override || record.ReaderCtor || record.Custom
                || Records.Values.Any(r => r.Base == record.Name) || record.Fields.Any(f => !Emitter.FixedWidth.ContainsKey(f.Type)))
            {
                throw new InvalidOperationException($"The value record {record.Name} may hold only fixed-width fields and takes no part in a hierarchy.");
            }
        }
        foreach (var message in Messages)
        {
            // Runs for messages without a slot too, so each message needs a block line or BlockOf
            // throws.
            var block = BlockOf(message);
            if (message.Slot is not null && block.Dispatcher is null)
            {
                throw new InvalidOperationException($"{message.Name} has a slot, but block 0x{block.Block:X2} has no dispatcher.");
            }
            if (message.Push is not null && message.Slot is null)
            {
                throw new InvalidOperationException($"{message.Name} has push= without slot=.");
            }
            // The checks below concern requests only. A check meant for all messages belongs above
            // this line, or the continue will skip it.
            if (message.Send is not { } send)
            {
                continue;
            }
            // Parameters fill the first fields in order, so fewer than the fields is fine. A
            // request built by the caller has an empty list and passes.
            if (send.Parameters.Count > message.Fields.Count)
            {
                throw new InvalidOperationException($"{send.Operation} has more parameters than {message.Name} has fields.");
            }
            if (send.Replies.Count > 2)
            {
                throw new InvalidOperationException($"{send.Operation} fills more than a success and a failure slot.");
            }
            foreach (int reply in send.Replies)
            {
                // An id with no message at all already throws inside Message; the pattern catches
                // requests and replies without a slot.
                if (Message(reply) is not { ToServer: false, Slot: not null })
                {
                    throw new InvalidOperationException($"{send.Operation} names reply {reply}, which is no server message with a slot.");
                }
            }
        }
        // Slot names must be unique within a block only; two blocks may use the same one.
        foreach (var block in Blocks)
        {
            foreach (string twice in Slotted(block).GroupBy(m => m.Slot).Where(g => g.Count() > 1).Select(g => g.Key!))
            {
                throw new InvalidOperationException($"{block.Dispatcher} has the slot {twice} twice.");
            }
        }
        // Sends and pushes become operations of the same facade, so they are checked as one list:
        // a send and a push both named "Login" form a group of two and throw. OfType drops the
        // nulls of messages that have neither.
        var operations = Messages.Select(m => m.Send?.Operation).Concat(Messages.Select(m => m.Push)).OfType<string>().ToList();
        foreach (string twice in operations.GroupBy(o => o).Where(g => g.Count() > 1).Select(g => g.Key))
        {
            throw new InvalidOperationException($"The facade operation {twice} is named twice.");
        }
    }

    private static Dictionary<int, string> ReadIds(string path)
    {
        var ids = new Dictionary<int, string>();
        // A line "Login = 257," gives ids[257] = "Login". Only decimal values with single spaces
        // around '=' and a comma right after are found, so the last member needs its comma as
        // well. If an id occurs twice, the later name stays.
        foreach (Match m in Regex.Matches(File.ReadAllText(path), @"^\s*(\w+) = (\d+),", RegexOptions.Multiline))
        {
            ids[int.Parse(m.Groups[2].Value)] = m.Groups[1].Value;
        }
        return ids;
    }
}
