/*
 * Generates C# source text from the protocol's blocks and messages; each public method returns one
 * complete file as a string and writes nothing to disk. The three outputs meet at the callback
 * slots: a dispatcher declares them and calls them when a message arrives, the facade's operations
 * fill them, and the test tables list which operation fills which. The private slot helpers build
 * the type names and paths for all of these, so a naming change belongs there, or the generated
 * files stop agreeing with each other.
 */
namespace Corvale.ProtocolGen;

/// <summary>
/// Writes the dispatch side of the protocol: one dispatcher per block with its slots, the network facade's request
/// and push operations, and the tables the dispatch tests check both against.
/// </summary>
public sealed class DispatchEmitter
{
    private readonly Protocol protocol;
    /// <summary>
    /// Used by Send to turn a field's protocol type into its C# type.
    /// </summary>
    private readonly Emitter emitter;

    public DispatchEmitter(Protocol protocol, Emitter emitter)
    {
        this.protocol = protocol;
        this.emitter = emitter;
    }

    /// <summary>
    /// A block without slotted messages still yields a complete class: the registration method is
    /// empty, the switch is left out, and DispatchMsg holds just the unknown-id part.
    /// </summary>
    public string Dispatcher(BlockDef block)
    {
        var slotted = protocol.Slotted(block).ToList();
        var sb = new Code();
        sb.Line(Emitter.Header);
        sb.Line("#nullable enable");
        sb.Line();
        // CultureInfo appears only in the formatting line that UnknownId writes for a preformatted
        // block.
        if (block.Preformat)
        {
            sb.Line("using System.Globalization;");
        }
        sb.Line("using Corvale.Game.Net.Messages;");
        sb.Line();
        sb.Line("namespace Corvale.Game.Net;");
        sb.Line();
        sb.Line($"/// <summary>Dispatcher of block 0x{block.Block:X2}: one callback slot per server-to-client message of the block.</summary>");
        sb.Line($"public sealed class {block.Dispatcher} : IMsgProcesser");
        sb.Open();
        foreach (var message in slotted)
        {
            sb.Line($"public {SlotType(message, inFacade: false)}? {message.Slot};");
        }
        if (slotted.Count > 0)
        {
            sb.Line();
        }

        sb.Line("public void RegMsgConstruct(MsgMap msgMap)");
        sb.Open();
        foreach (var message in slotted)
        {
            // A lambda's delegate is bound to an instance, so each frame's factory call skips the runtime's argument
            // shuffle for delegates to static methods.
            sb.Line($"msgMap.AddMsgConstructer(GameMsgType.{protocol.IdName(message)}, static () => {message.Name}.CreateMsg());");
        }
        sb.Close();
        sb.Line();
        // The high byte of an id names its block: for block 0x12 the generated test accepts 0x1200
        // to 0x12FF, since 0x1234 >> 8 is 0x12.
        sb.Line($"public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x{block.Block:X2};");
        sb.Line();
        sb.Line("public void DispatchMsg(GameMsgBase msg)");
        sb.Open();
        if (slotted.Count > 0)
        {
            sb.Line("switch (msg.m_nMsgType)");
            sb.Open();
            foreach (var message in slotted)
            {
                sb.Line($"case GameMsgType.{protocol.IdName(message)}:");
                // The cast relies on the constructer registered above making this class for the
                // same id. An empty slot drops the message silently, and a filled one is not
                // cleared by the call, so it serves later messages too.
                sb.Line($"    {message.Slot}?.Invoke(({message.Name})msg);");
                // Returning rather than breaking keeps known ids, even those with an empty slot,
                // away from the unknown-id code written after the switch.
                sb.Line("    return;");
            }
            sb.Close();
        }
        UnknownId(sb, block, slotted.Count > 0);
        sb.Close();
        sb.Close();
        return sb.ToString();
    }

    /// <summary>The facade's request and push operations, and its named callback types.</summary>
    public string Facade()
    {
        var sb = new Code();
        sb.Line(Emitter.Header);
        sb.Line("#nullable enable");
        sb.Line();
        sb.Line("using Corvale.Game.Net.Enums;");
        sb.Line("using Corvale.Game.Net.Messages;");
        sb.Line("using Corvale.Game.Net.Records;");
        sb.Line();
        sb.Line("namespace Corvale.Game.Net;");
        sb.Line();
        sb.Line("public sealed partial class NetworkMessage");
        sb.Open();
        // Messages without a named slot type use Action and need no declaration. A name may belong
        // to one message only, because a second delegate of that name in the class would not
        // compile.
        foreach (var message in protocol.Messages.Where(m => m.SlotType is not null))
        {
            sb.Line($"public delegate void {message.SlotType}({message.Name} msg);");
        }
        foreach (var message in protocol.Messages)
        {
            if (message.Send is { } send)
            {
                sb.Line();
                Send(sb, message, send);
            }
            if (message.Push is { } push)
            {
                sb.Line();
                // Registering replaces the handler set before, and passing null removes it.
                sb.Line($"public void {push}({SlotType(message, inFacade: true)}? handler) => {SlotPath(message)} = handler;");
            }
        }
        sb.Close();
        return sb.ToString();
    }

    /// <summary>The rows the dispatch tests check the dispatchers and the facade against.</summary>
    public string TestTables()
    {
        var sb = new Code();
        sb.Line(Emitter.Header);
        sb.Line("namespace Corvale.Game.Tests.Net;");
        sb.Line();
        sb.Line("/// <summary>The dispatch rows of protocol.txt.</summary>");
        sb.Line("internal static class DispatchTables");
        sb.Open();
        sb.Line("/// <summary>Every registered reply and push: id, message class, dispatcher field.slot.</summary>");
        sb.Line("public static readonly string[] ReplySlots =");
        sb.Line("[");
        foreach (var message in protocol.Messages.Where(m => m.Slot is not null))
        {
            sb.Line($"    \"{message.Id} {message.Name} {SlotName(message)}\",");
        }
        sb.Line("];");
        sb.Line();
        sb.Line("/// <summary>Every facade operation: name, request id (\"-\" for a push registration), the slots it fills.</summary>");
        sb.Line("public static readonly string[] FacadeOperations =");
        sb.Line("[");
        // Rows follow the order in which Facade writes its operations, a message's send before its
        // push.
        foreach (var message in protocol.Messages)
        {
            if (message.Send is { } send)
            {
                // Slots are listed in the order of the send's replies, the same order in which the
                // generated method fills them. A request without replies gives a row of just the
                // name and the id.
                var row = new[] { send.Operation, message.Id.ToString() }.Concat(send.Replies.Select(r => SlotName(protocol.Message(r))));
                sb.Line($"    \"{string.Join(' ', row)}\",");
            }
            if (message.Push is { } push)
            {
                sb.Line($"    \"{push} - {SlotName(message)}\",");
            }
        }
        sb.Line("];");
        sb.Close();
        return sb.ToString();
    }

    /// <summary>
    /// Writes one request method: it stores the callbacks, builds the message unless the caller
    /// passes it in, and sends it. Parameters and fields are paired by position, so parameter 0
    /// fills field 0 and there must not be more parameters than fields. Reordering a message's
    /// fields therefore changes what each argument fills, and fields beyond the last parameter are
    /// left unset.
    /// </summary>
    private void Send(Code sb, MessageDef message, SendDef send)
    {
        var parameters = new List<string>();
        if (send.CallerBuilt)
        {
            parameters.Add($"{message.Name} msg");
        }
        for (int i = 0; i < send.Parameters.Count; i++)
        {
            var (name, type) = send.Parameters[i];
            // Without a type of its own the parameter takes the field's type. With one, the caller
            // sees that type and the initialiser below casts it back to the field's.
            parameters.Add($"{type ?? emitter.CsType(message.Fields[i].Type)} {name}");
        }
        var replies = send.Replies.Select(protocol.Message).ToList();
        // With two replies the first is the success and the second the failure, so their order in
        // the protocol matters. A third reply would run past the end of this array and throw.
        string[] callbacks = replies.Count == 1 ? ["callback"] : ["sucCallback", "failCallback"];
        for (int i = 0; i < replies.Count; i++)
        {
            parameters.Add($"{SlotType(replies[i], inFacade: true)}? {callbacks[i]}");
        }

        sb.Line($"public void {send.Operation}({string.Join(", ", parameters)})");
        sb.Open();
        // These assignments come before the send so that the reply finds its callback in place.
        // They also overwrite the slot: a second request made before the first is answered takes
        // over its callback, and a null argument clears an old one.
        for (int i = 0; i < replies.Count; i++)
        {
            sb.Line($"{SlotPath(replies[i])} = {callbacks[i]};");
        }
        // A message without parameters is written as a plain constructor call instead of an empty
        // initialiser block.
        if (!send.CallerBuilt && send.Parameters.Count == 0)
        {
            sb.Line($"var msg = new {message.Name}();");
        }
        else if (!send.CallerBuilt)
        {
            sb.Line($"var msg = new {message.Name}");
            sb.Open();
            for (int i = 0; i < send.Parameters.Count; i++)
            {
                var (name, type) = send.Parameters[i];
                var field = message.Fields[i];
                string cast = type is null ? string.Empty : $"({emitter.CsType(field.Type)})";
                sb.Line($"{field.Name} = {cast}{name},");
            }
            sb.Close("};");
        }
        sb.Line("Manager.net.SendMessage(msg);");
        sb.Close();
    }

    /// <summary>
    /// Writes what DispatchMsg does with an id that no case handled: nothing, a preformatted
    /// warning, or a warning whose arguments the trace call receives. In the block's warning text
    /// {0} stands for the message type and {1} for m_msgId.
    /// </summary>
    private static void UnknownId(Code sb, BlockDef block, bool afterSwitch)
    {
        if (block.Warning is null)
        {
            sb.Line("// Unknown ids of this block are dropped without a record.");
            return;
        }
        if (afterSwitch)
        {
            sb.Line();
        }
        // Backslashes must be doubled before quotes are escaped. The other way round, the
        // backslash put before a quote would itself be doubled, and the quote would end the
        // generated literal early.
        string text = "\"" + block.Warning.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
        if (block.Preformat)
        {
            sb.Line("// Formatted here and recorded as it stands, so braces in the text are not taken for arguments.");
            sb.Line($"string text = string.Format(CultureInfo.InvariantCulture, {text}, msg.m_nMsgType, msg.m_msgId);");
            sb.Line("CTrace.Instance.warn(\"{0}\", text);");
        }
        else
        {
            sb.Line($"CTrace.Instance.warn({text}, msg.m_nMsgType, msg.m_msgId);");
        }
    }

    /// <summary>
    /// Named delegates are nested in NetworkMessage, so the facade can use the bare name while a
    /// dispatcher, being another class, has to qualify it.
    /// </summary>
    private static string SlotType(MessageDef message, bool inFacade) => message.SlotType switch
    {
        null => $"Action<{message.Name}>",
        var named when inFacade => named,
        var named => $"NetworkMessage.{named}",
    };

    /// <summary>
    /// Replies and pushes must have a slot, since a null one would leave the text ending in a bare
    /// dot.
    /// </summary>
    private string SlotName(MessageDef message) => $"{protocol.BlockOf(message).Field}.{message.Slot}";

    /// <summary>
    /// The generated facade reaches the dispatcher's field through Manager; the test rows use the
    /// same name without this prefix.
    /// </summary>
    private string SlotPath(MessageDef message) => $"Manager.{SlotName(message)}";
}
