using System.Text.RegularExpressions;
using Corvale.Game.App;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;
using Corvale.TestSupport;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Corvale.Game.Tests;

/// <summary>
/// Every type reference inside the game assembly, read from its compiled code (signatures, fields, attributes and
/// method bodies, closures included), must go along an edge of the rooms table in docs/architecture.md.
/// </summary>
public sealed partial class ArchitectureTests
{
    private sealed record Room(string Name, string[] Namespaces, HashSet<string> MayUse);

    [Fact]
    public void Every_reference_between_rooms_follows_an_allowed_edge()
    {
        var rooms = ReadRooms();
        var violations = new SortedSet<string>(StringComparer.Ordinal);
        using var module = ModuleDefinition.ReadModule(typeof(AppInterface).Assembly.Location);
        foreach (var type in module.GetTypes())
        {
            var from = RoomOf(rooms, OuterNamespace(type));
            if (from is null)
            {
                continue;
            }

            foreach (var used in ReferencedTypes(type))
            {
                var to = RoomOf(rooms, OuterNamespace(used));
                if (to is not null && to != from && !from.MayUse.Contains(to.Name))
                {
                    violations.Add($"{from.Name} -> {to.Name}: {type.FullName} uses {used.FullName}");
                }
            }
        }

        Assert.True(violations.Count == 0, "Forbidden edges:\n" + string.Join("\n", violations));
    }

    [Fact]
    public void Every_namespace_of_the_game_belongs_to_a_room()
    {
        var rooms = ReadRooms();
        var homeless = typeof(AppInterface).Assembly.GetTypes()
            .Select(t => t.Namespace)
            .Where(n => n is not null && n.StartsWith("Corvale.Game", StringComparison.Ordinal))
            .Distinct()
            .Where(n => RoomOf(rooms, n) is null)
            .ToList();

        Assert.Empty(homeless);
    }

    [Fact]
    public void The_table_is_ordered_from_the_bottom_up()
    {
        // A room may only use rooms listed above it, which also rules out cycles.
        var rooms = ReadRooms();
        for (var i = 0; i < rooms.Count; i++)
        {
            foreach (var used in rooms[i].MayUse)
            {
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

    private static class BodyOnlyProbe
    {
        public static object Local() => typeof(GameEnter);

        public static Func<object> Closure(int n) => () => n > 0 ? UIManager.Instance : new object();
    }

    private static List<Room> ReadRooms()
    {
        var doc = File.ReadAllLines(RepositoryRoot.Combine("docs", "architecture.md"));
        var rooms = new List<Room>();
        foreach (var line in doc)
        {
            var m = RoomRow().Match(line);
            if (!m.Success || m.Groups[1].Value == "room")
            {
                continue;
            }

            static string[] List(string cell) =>
                cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            rooms.Add(new Room(m.Groups[1].Value, List(m.Groups[2].Value), [.. List(m.Groups[3].Value)]));
        }

        Assert.True(rooms.Count >= 5, "The rooms table of docs/architecture.md was not found.");
        return rooms;
    }

    private static Room? RoomOf(List<Room> rooms, string? ns) =>
        ns is null ? null : rooms.FirstOrDefault(r => r.Namespaces.Contains(ns, StringComparer.Ordinal));

    private static string OuterNamespace(TypeReference type)
    {
        while (type.DeclaringType is not null)
        {
            type = type.DeclaringType;
        }

        return type.Namespace;
    }

    private static IEnumerable<TypeReference> ReferencedTypes(TypeDefinition type)
    {
        var found = new List<TypeReference>();
        void Add(TypeReference? t)
        {
            switch (t)
            {
                case null:
                    return;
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

    [GeneratedRegex(@"^\|\s*(\w+)\s*\|\s*([^|]*)\|\s*([^|]*)\|\s*$")]
    private static partial Regex RoomRow();
}
