/*
 * Compares the compiled game and engine assemblies with the rooms tables in docs/architecture.md.
 * ReadRooms turns the table for one assembly into an ordered list of Room records, Mono.Cecil
 * opens that assembly's file, ReferencedTypes collects what each type mentions, and RoomOf maps
 * the namespaces at both ends of a reference to rooms. Two further checks guard the input itself:
 * each namespace needs a room, and the table must run from the bottom up. The remaining facts try
 * the helpers on small made-up cases. Tests share no mutable state; each reads the document and
 * opens its modules afresh.
 */
using System.Text.RegularExpressions;
using Corvale.Engine.Frame;
using Corvale.Game.App;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.TestSupport;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Corvale.Game.Tests;

/// <summary>
/// Every type reference inside the game assembly and inside the engine core, read from their compiled code
/// (signatures, fields, attributes and method bodies, closures included), must go along an edge of that
/// assembly's rooms table in docs/architecture.md, and every namespace the assembly declares must be a room's.
/// </summary>
public sealed partial class ArchitectureTests
{
    /// <summary>
    /// MayUse holds the names of the rooms this one may refer to directly. It is not transitive: if
    /// A may use B and B may use C, A still needs C in its own row before it can touch C.
    /// </summary>
    private sealed record Room(string Name, string[] Namespaces, HashSet<string> MayUse);

    public static TheoryData<string> Assemblies => ["Corvale.Game", "Corvale.Engine"];

    private static string Location(string assembly) => assembly switch
    {
        "Corvale.Game" => typeof(AppInterface).Assembly.Location,
        "Corvale.Engine" => typeof(EngineLoop).Assembly.Location,
        _ => throw new ArgumentException(assembly),
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_reference_between_rooms_follows_an_allowed_edge(string assembly)
    {
        var rooms = ReadRooms(assembly);
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        // Cecil reads method bodies lazily from the open file, so the module has to stay
        // undisposed until the walk over its types is finished.
        using var module = ModuleDefinition.ReadModule(Location(assembly));
        foreach (var type in module.GetTypes())
        {
            var from = RoomOf(rooms, OuterNamespace(type));
            // Without a room there are no allowed edges to compare with, so the type is passed
            // over here; the namespace test below is the one that reports a missing room.
            if (from is null)
            {
                continue;
            }

            foreach (var used in ReferencedTypes(type))
            {
                var to = RoomOf(rooms, OuterNamespace(used));
                // Three cases pass: a target in no room of this table (the base library, for
                // instance), a target in the same room, and a target whose room is listed in
                // MayUse.
                if (to is not null && to != from && !from.MayUse.Contains(to.Name))
                {
                    // The set drops repeats, so a type that uses the same forbidden type in ten
                    // methods gives one line, and the ordinal order keeps the report stable.
                    violations.Add($"{from.Name} -> {to.Name}: {type.FullName} uses {used.FullName}");
                }
            }
        }

        Assert.True(violations.Count == 0, "Forbidden edges:\n" + string.Join("\n", violations));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_namespace_of_the_assembly_belongs_to_a_room(string assembly)
    {
        using var module = ModuleDefinition.ReadModule(Location(assembly));

        Assert.Empty(Homeless(module, ReadRooms(assembly)));
    }

    [Fact]
    public void A_type_outside_every_room_is_found_whatever_its_namespace()
    {
        using var module = ModuleDefinition.CreateModule("Stray", ModuleKind.Dll);
        foreach (var (ns, name) in new[] { ("Corvale.Game.Kernel", "AtHome"), ("Elsewhere", "Lost"), ("", "Global"), ("Corvale.Game.Nowhere", "Astray") })
        {
            // Builds an assembly in memory with one type in a listed namespace and three outside
            // the table. "Corvale.Game.Nowhere" shows that sharing a prefix with a room is not
            // enough, and the empty string stands for the global namespace.
            module.Types.Add(new TypeDefinition(ns, name, TypeAttributes.Public | TypeAttributes.Class, module.TypeSystem.Object));
        }

        Assert.Equal(["", "Corvale.Game.Nowhere", "Elsewhere"], Homeless(module, ReadRooms("Corvale.Game")));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_table_is_ordered_from_the_bottom_up(string assembly)
    {
        // A room may only use rooms listed above it, which also rules out cycles.
        var rooms = ReadRooms(assembly);
        for (var i = 0; i < rooms.Count; i++)
        {
            foreach (var used in rooms[i].MayUse)
            {
                // Only the first i rows are searched, so row 0 must have an empty third cell. A
                // misspelt room name fails here too, since it matches no earlier row.
                Assert.Contains(used, rooms.Take(i).Select(r => r.Name));
            }
        }
    }

    [Fact]
    public void A_reference_only_inside_a_method_body_or_a_closure_is_seen()
    {
        using var module = ModuleDefinition.ReadModule(typeof(ArchitectureTests).Assembly.Location);
        var probe = module.GetType(typeof(BodyOnlyProbe).FullName);
        var seen = module.GetTypes().Where(t => t == probe || t.DeclaringType == probe)
            .SelectMany(ReferencedTypes).Select(t => t.FullName).ToList();

        Assert.Contains(typeof(GameEnter).FullName, seen);
        Assert.Contains(typeof(UIManager).FullName, seen);
    }

    /// <summary>
    /// Both members return object or a delegate to it, so GameEnter and UIManager appear in no
    /// signature. Capturing n puts the lambda's body in a nested closure class instead of in
    /// Closure itself.
    /// </summary>
    private static class BodyOnlyProbe
    {
        public static object Local() => typeof(GameEnter);

        public static Func<object> Closure(int n) => () => n > 0 ? UIManager.Instance : new object();
    }

    /// <summary>
    /// The namespaces of the module's own top-level types that no room holds, the global one included. What the
    /// compiler and the source generators make (unspeakable names, compiler-generated marks) is theirs, not ours.
    /// </summary>
    private static List<string> Homeless(ModuleDefinition module, List<Room> rooms) =>
        [.. module.Types
            .Where(t => !t.Name.StartsWith('<') && !t.CustomAttributes.Any(a => a.AttributeType.Name is "CompilerGeneratedAttribute" or "EmbeddedAttribute"))
            .Select(t => t.Namespace)
            .Distinct()
            .Where(n => RoomOf(rooms, n) is null)
            .Order(StringComparer.Ordinal)];

    /// <summary>The rooms table under the heading "Rooms of {assembly}".</summary>
    private static List<Room> ReadRooms(string assembly)
    {
        var doc = File.ReadAllLines(RepositoryRoot.Combine("docs", "architecture.md"));
        var heading = Array.IndexOf(doc, "## Rooms of " + assembly);
        // IndexOf gives -1 when no line equals the heading exactly; going on would then start at
        // the top of the document and read whatever table came first.
        Assert.True(heading >= 0, $"docs/architecture.md has no heading \"## Rooms of {assembly}\".");
        var rooms = new List<Room>();
        foreach (var line in doc.Skip(heading + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)))
        {
            var m = RoomRow().Match(line);
            // The title row matches the pattern like any other and is dropped by its first cell,
            // "room". Prose and the dashed separator row do not match at all.
            if (!m.Success || m.Groups[1].Value == "room")
            {
                continue;
            }

            // Cells are split at commas and trimmed, and a blank cell gives an empty array.
            // "Kernel, Ui" becomes two names; other marks, such as backticks, would stay part of
            // the name.
            static string[] List(string cell) =>
                cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            rooms.Add(new Room(m.Groups[1].Value, List(m.Groups[2].Value), [.. List(m.Groups[3].Value)]));
        }

        // Guards against a silent pass: with no rooms read, the edge test would skip every type
        // and find no violation.
        Assert.True(rooms.Count >= 5, $"The rooms table of {assembly} in docs/architecture.md was not found.");
        return rooms;
    }

    /// <summary>
    /// Namespaces match whole and by case, never by prefix, so a new sub-namespace needs its own
    /// entry in the table. If two rows listed the same namespace, the upper one would win.
    /// </summary>
    private static Room? RoomOf(List<Room> rooms, string? ns) =>
        ns is null ? null : rooms.FirstOrDefault(r => r.Namespaces.Contains(ns, StringComparer.Ordinal));

    /// <summary>
    /// Metadata leaves the namespace of a nested type empty, so the walk climbs to the outermost
    /// type. This is how a closure class counts towards the room of the class around it.
    /// </summary>
    private static string OuterNamespace(TypeReference type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type.Namespace;
    }

    /// <summary>
    /// Gathers references from one type's declaration and method bodies, possibly with repeats.
    /// Nested types are not entered, because the callers walk GetTypes, which lists them
    /// separately.
    /// </summary>
    private static IEnumerable<TypeReference> ReferencedTypes(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? t)
        {
            switch (t)
            {
                case null:
                    return;
                // Unwraps constructed types down to plain names: Dictionary<string, Room[]> yields
                // Dictionary, String and Room. This case must precede TypeSpecification, its base
                // class, or the type arguments would be lost.
                case GenericInstanceType g:
                    Add(g.ElementType);
                    foreach (var a in g.GenericArguments)
                    {
                        Add(a);
                    }

                    return;
                case TypeSpecification s:
                    Add(s.ElementType);
                    return;
                case GenericParameter:
                    return;
                default:
                    found.Add(t);
                    return;
            }
        }

        void AddAttributes(ICustomAttributeProvider p)
        {
            foreach (var a in p.CustomAttributes)
            {
                Add(a.AttributeType);
            }
        }

        // Covers the type's own methods as well as members it calls or reads, so a type that only
        // appears as a parameter of a called method still counts as used.
        void AddMember(MemberReference m)
        {
            Add(m.DeclaringType);
            switch (m)
            {
                case MethodReference mr:
                    Add(mr.ReturnType);
                    foreach (var p in mr.Parameters)
                    {
                        Add(p.ParameterType);
                    }

                    if (mr is GenericInstanceMethod gm)
                    {
                        foreach (var a in gm.GenericArguments)
                        {
                            Add(a);
                        }
                    }

                    break;
                case FieldReference fr:
                    Add(fr.FieldType);
                    break;
            }
        }

        // Interfaces have no base type; Add ignores the null.
        Add(type.BaseType);
        AddAttributes(type);
        foreach (var i in type.Interfaces)
        {
            Add(i.InterfaceType);
        }

        foreach (var f in type.Fields)
        {
            Add(f.FieldType);
            AddAttributes(f);
        }

        foreach (var p in type.Properties)
        {
            Add(p.PropertyType);
        }

        foreach (var e in type.Events)
        {
            Add(e.EventType);
        }

        foreach (var m in type.Methods)
        {
            AddMember(m);
            AddAttributes(m);
            if (!m.HasBody)
            {
                continue;
            }

            foreach (var v in m.Body.Variables)
            {
                Add(v.VariableType);
            }

            foreach (var ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    // TypeReference derives from MemberReference, so it is tested first. Operands
                    // such as those of typeof, casts and object arrays arrive here; calls and
                    // field accesses go to AddMember.
                    case TypeReference t:
                        Add(t);
                        break;
                    case MemberReference mr:
                        AddMember(mr);
                        break;
                }
            }

            foreach (var h in m.Body.ExceptionHandlers)
            {
                if (h.HandlerType == ExceptionHandlerType.Catch)
                {
                    Add(h.CatchType);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Matches a row of exactly three cells whose first is a single word. The cell patterns exclude
    /// the bar, so a row with a fourth column is not read as a room.
    /// </summary>
    [GeneratedRegex(@"^\|\s*(\w+)\s*\|\s*([^|]*)\|\s*([^|]*)\|\s*$")]
    private static partial Regex RoomRow();
}
