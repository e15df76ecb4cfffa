/*
 * Runs one contract over the concrete event classes by reflection. Theory data carries class
 * names, ClassNamed turns them back into types, Arguments builds non-default values with Sample,
 * and Create passes them to the class's static Create. Snapshot records the payload before, during
 * and after delivery or release, so contents can be compared although objects are pooled and
 * reset. Hand-kept lists say which classes are queued, and the last tests pin argument order and
 * enum values by hand. The constructor empties the shared pool first, since several tests assert
 * which object comes back.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Corvale.Engine.Objects;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Kernel.Events;

/// <summary>
/// The contract every event class keeps: Create fills each payload member from its own argument and hands out
/// pooled objects, release resets the payload, and objects the publisher passed are left alone.
/// </summary>
public sealed class EventClassContractTests : AppTestScope
{
    private static readonly Type[] EventClasses = typeof(GameEventArgs).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GameEventArgs)) && !t.IsAbstract)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    // Classes whose publishers queue them (Fire).
    private static readonly Type[] Queued =
    [
        typeof(RestartGameEventArgs), typeof(Analysers_OnGameLoadConfigEventArgs), typeof(ShowMessageBoxEventArgs),
        typeof(ShowSystemMessageBoxEventArgs), typeof(ChangeRoomHostResEventArgs), typeof(ChangeRoomInfoResEventArgs),
        typeof(ChangeRoomRoleStateResEventArgs), typeof(ScenePlayerChangeEventArgs), typeof(SyncExecuteActionEventArgs),
        typeof(SyncEndActionEventArgs), typeof(SyncPlayerMoveEventArgs), typeof(OnSceneChangedEventArgs),
        typeof(SyncDanceScoreEventArgs), typeof(ChatHornPushEventArgs), typeof(SendFriendGoldResEventArgs),
        typeof(RefreshBgmDataEventArgs), typeof(CollectMusicModifyEventArgs), typeof(GetMyScoreRankResEventArgs),
        typeof(GetAlbumInfoResEventArgs), typeof(GetAlbumMusicListResEventArgs), typeof(GetAlbumRewardSuccEventArgs),
        typeof(TrainCampStartResEventArgs),
        typeof(SyncRoomRoleTypeEventArgs),
    ];

    // Fired queued by some publishers and immediately by others.
    private static readonly Type[] BothWays = [typeof(ChatRefreshEventArgs), typeof(ShowDanceFontEventArgs)];

    // Nothing fires these.
    private static readonly Type[] NeverFired =
    [
        typeof(Analysers_OnGameLoadResourceEventArgs), typeof(Analysers_OnDeviceConnectEventArgs),
        typeof(ChatChannelReposionEventArgs), typeof(RefreshLoginButtonStateEventArgs),
    ];

    /// <summary>
    /// Classes whose static id field is spelled EventID instead of EventId. The catalogue test
    /// fails if a class is respelled or a new one joins without being listed here.
    /// </summary>
    private static readonly string[] EventIDClasses =
    [
        nameof(ChatChannelReposionEventArgs), nameof(ChatHornPushEventArgs), nameof(ChatRefreshEventArgs),
        nameof(OnSceneChangedEventArgs), nameof(ScenePlayerChangeEventArgs), nameof(SyncPlayerMoveEventArgs),
    ];

    // Create parameters whose names differ from the member they fill.
    private static readonly Dictionary<string, string> ParameterAliases = new()
    {
        ["isSuc"] = "IsSucceed",
        ["suc"] = "IsSucceed",
        ["time"] = "OneBeatTime",
        ["numb"] = "ComboNumb",
        ["type"] = "EffectType",
        ["x"] = "PosX",
        ["y"] = "PosY",
        ["currFlag"] = "FlagBit",
    };

    private readonly EventModule _events = new();

    public EventClassContractTests()
    {
        ReferencePool.ClearAll();
        _events.Start();
    }

    public static TheoryData<string> AllClasses() => new(EventClasses.Select(t => t.Name));

    public static TheoryData<string> QueuedClasses() => new(Queued.Select(t => t.Name));

    /// <summary>
    /// Immediate is what remains after the three lists, so a new class is tested with FireNow
    /// unless it is added to one of them.
    /// </summary>
    public static TheoryData<string> ImmediateClasses() =>
        new(EventClasses.Except(Queued).Except(BothWays).Except(NeverFired).Select(t => t.Name));

    private static Type ClassNamed(string name) => EventClasses.Single(t => t.Name == name);

    private static MethodInfo CreateOf(Type type) =>
        type.GetMethod("Create", BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException($"{type.Name} has no Create.");

    /// <summary>
    /// DeclaredOnly leaves out inherited members, and Id is dropped because it identifies the class
    /// and isn't filled by Create.
    /// </summary>
    private static PropertyInfo[] PayloadOf(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(p => p.Name != nameof(GameEventArgs.Id))
            .ToArray();

    private static int StaticId(Type type) =>
        (int)(type.GetField("EventId", BindingFlags.Public | BindingFlags.Static)
              ?? type.GetField("EventID", BindingFlags.Public | BindingFlags.Static))!.GetValue(null)!;

    /// <summary>A value that no member holds by default; distinct per seed and per parameter position.</summary>
    private static object Sample(Type type, int seed, int position)
    {
        // Seed 1 gives 11, 12, 13 and seed 2 gives 21, 22, 23 for positions 0, 1, 2. The + 1 keeps
        // the number above zero, and the two seeds stay apart as long as positions are below 10.
        var n = (seed * 10) + position + 1;
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (underlying.IsEnum)
        {
            // Zero is the default of an enum, so members equal to it are skipped. With four left,
            // seed 1 and position 3 give index 4 % 4 = 0. An enum with nothing but zero would
            // throw here.
            var values = Enum.GetValues(underlying).Cast<object>().Where(v => Convert.ToInt64(v) != 0).ToArray();
            return values[(seed + position) % values.Length];
        }

        // A bool has one non-default value, so seed and position make no difference.
        if (underlying == typeof(bool)) return true;
        if (underlying == typeof(byte)) return (byte)n;
        if (underlying == typeof(ushort)) return (ushort)n;
        if (underlying == typeof(short)) return (short)n;
        if (underlying == typeof(int)) return n;
        if (underlying == typeof(uint)) return (uint)n;
        // Past the range of uint, so a member that narrowed the value to 32 bits would no longer
        // match.
        if (underlying == typeof(long)) return (long)n + 5_000_000_000L;
        if (underlying == typeof(float)) return n + 0.5f;
        if (underlying == typeof(string)) return $"text-{n}";
        if (underlying == typeof(Vector3)) return new Vector3(n, n + 1, n + 2);
        if (underlying == typeof(Action)) return new Action(() => { });
        if (underlying == typeof(SceneObject)) return new SceneObject($"node-{n}");
        if (underlying == typeof(PlayerPosition))
        {
            return new PlayerPosition { m_fPosX = n, m_fPosY = n + 1, m_fPosZ = n + 2, m_fAngle = n + 3 };
        }

        if (underlying.IsArray)
        {
            var array = Array.CreateInstance(underlying.GetElementType()!, 1);
            array.SetValue(Sample(underlying.GetElementType()!, seed, position), 0);
            return array;
        }

        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(underlying)!;
            list.Add(Sample(underlying.GetGenericArguments()[0], seed, position));
            return list;
        }

        if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(underlying)!;
            var args = underlying.GetGenericArguments();
            map.Add(Sample(args[0], seed, position), Sample(args[1], seed, position + 1));
            // Add throws on a repeated key, hence the jump of 5: for a uint key at seed 1,
            // position 0, the keys are 11 and 16.
            map.Add(Sample(args[0], seed, position + 5), Sample(args[1], seed, position + 6));
            return map;
        }

        // A type without a public parameterless constructor makes CreateInstance throw, and needs
        // its own branch above.
        return Activator.CreateInstance(underlying)
               ?? throw new InvalidOperationException($"No sample for {type.Name}.");
    }

    /// <summary>
    /// The parameter index is the position, so two ints side by side get different values and a
    /// swap shows.
    /// </summary>
    private static object?[] Arguments(MethodInfo create, int seed) =>
        create.GetParameters().Select((p, i) => Sample(p.ParameterType, seed, i)).ToArray();

    private static GameEventArgs Create(Type type, object?[] args) => (GameEventArgs)CreateOf(type).Invoke(null, args)!;

    /// <summary>The payload as values: owned maps are copied (they are emptied on release), other references kept.</summary>
    private static object?[] Snapshot(GameEventArgs e) =>
        PayloadOf(e.GetType()).Select(p =>
        {
            var value = p.GetValue(e);
            // A dictionary property with no setter belongs to the event object and is cleared on
            // release. Kept by reference, an earlier snapshot would empty along with it, so it is
            // turned into sorted key=value text; an empty map gives an empty text.
            return p.SetMethod is null && value is IDictionary owned
                ? string.Join(";", owned.Keys.Cast<object>().Select(k => $"{k}={owned[k]}").Order())
                : value;
        }).ToArray();

    /// <summary>
    /// A boxed value type is compared with a new instance of its type; of reference types just null
    /// counts, so the caller checks for empty collections itself.
    /// </summary>
    private static bool IsDefault(object? value) =>
        value is null || (value.GetType().IsValueType && value.Equals(Activator.CreateInstance(value.GetType())));

    [Fact]
    public void TheCatalogueHasEveryClassWithItsOwnIdNamedAsDeclared()
    {
        // An exact count: adding or removing an event class means changing this number.
        Assert.Equal(126, EventClasses.Length);
        Assert.Equal(EventClasses.Length, EventClasses.Select(StaticId).Distinct().Count());

        var namedEventID = EventClasses
            .Where(t => t.GetField("EventID", BindingFlags.Public | BindingFlags.Static) is not null)
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal);
        Assert.Equal(EventIDClasses.Order(StringComparer.Ordinal), namedEventID);
        // PayloadOf reads declared members alone, so a class between GameEventArgs and the event
        // would hide part of the payload from these tests.
        Assert.All(EventClasses, t => Assert.Equal(typeof(GameEventArgs), t.BaseType));
    }

    [Theory]
    [MemberData(nameof(AllClasses))]
    public void CreateFillsEveryMemberFromItsOwnArgument(string name)
    {
        var type = ClassNamed(name);
        var create = CreateOf(type);
        var args = Arguments(create, seed: 1);
        var e = Create(type, args);

        Assert.IsType(type, e);
        var payload = PayloadOf(type);
        foreach (var property in payload)
        {
            var value = property.GetValue(e);
            Assert.False(IsDefault(value) || value is ICollection { Count: 0 }, $"{name}.{property.Name} was left unset.");
        }

        // Each argument lands in the member named after it: a swap of two same-typed arguments is caught here.
        foreach (var (parameter, arg) in create.GetParameters().Zip(args))
        {
            // The name is matched without regard to case first, then through the aliases; suc, for
            // example, finds IsSucceed. An unknown name looks up null, which matches no property.
            var property = payload.SingleOrDefault(p => string.Equals(p.Name, parameter.Name, StringComparison.OrdinalIgnoreCase))
                           ?? payload.SingleOrDefault(p => p.Name == ParameterAliases.GetValueOrDefault(parameter.Name!));
            if (property is null)
            {
                // This class splits its one map of positions into PlayersPos and PlayersAngle, so
                // no member is named after the parameter.
                Assert.Equal(typeof(SyncPlayerMoveEventArgs), type);
                continue;
            }

            // GetValue boxes a value type anew on each call, so identity can be asked of reference
            // types alone.
            if (arg is not null && !arg.GetType().IsValueType)
            {
                Assert.Same(arg, property.GetValue(e));
            }
            else
            {
                Assert.Equal(arg, property.GetValue(e));
            }
        }

        // With equal counts, no member lacks a parameter; the extra 1 is the second map of
        // SyncPlayerMoveEventArgs.
        Assert.Equal(payload.Length, create.GetParameters().Length + (type == typeof(SyncPlayerMoveEventArgs) ? 1 : 0));
    }

    [Theory]
    [MemberData(nameof(AllClasses))]
    public void ReleaseResetsThePayloadAndTheNextCreateReusesTheObject(string name)
    {
        var type = ClassNamed(name);
        // The baseline is a new object and not zeroes, as a member may reset to another value:
        // AutoClose of ShowLoadingEventArgs goes back to true.
        var fresh = Snapshot((GameEventArgs)Activator.CreateInstance(type)!);
        var args = Arguments(CreateOf(type), seed: 1);
        // Taken before Create, because the event can hold the same collections and a release that
        // cleared them would change these counts.
        var argCounts = args.Select(a => (a as ICollection)?.Count).ToArray();

        var e = Create(type, args);
        ReferencePool.Release(e);
        Assert.Equal(fresh, Snapshot(e));

        // Lists, maps and messages the publisher passed stay as they were.
        Assert.Equal(argCounts, args.Select(a => (a as ICollection)?.Count).ToArray());

        var again = Create(type, Arguments(CreateOf(type), seed: 2));
        Assert.Same(e, again);
        ReferencePool.Release(again);
        // Acquire skips Create, so the object is seen as the pool stores it, with nothing left
        // from seed 2.
        Assert.Same(e, ReferencePool.Acquire(type));
        Assert.Equal(fresh, Snapshot(e));
    }

    [Theory]
    [MemberData(nameof(QueuedClasses))]
    public void QueuedEventsWaitForTheNextUpdateAndKeepTheirOwnPayloads(string name)
    {
        var type = ClassNamed(name);
        var seen = new List<(GameEventArgs Event, object?[] Payload)>();
        // The payload has to be captured inside the handler, since the object is reset after
        // delivery.
        _events.Subscribe(StaticId(type), (_, e) => seen.Add((e, Snapshot(e))));

        var first = Create(type, Arguments(CreateOf(type), seed: 1));
        var firstPayload = Snapshot(first);
        var second = Create(type, Arguments(CreateOf(type), seed: 2));
        var secondPayload = Snapshot(second);
        // Both are out of the pool at once, so sharing one object would let the second payload
        // overwrite the first.
        Assert.NotSame(first, second);

        _events.Fire(null, first);
        _events.Fire(null, second);
        Assert.Empty(seen);

        _events.Update();
        Assert.Equal(2, seen.Count);
        Assert.Same(first, seen[0].Event);
        Assert.Equal(firstPayload, seen[0].Payload);
        Assert.Same(second, seen[1].Event);
        Assert.Equal(secondPayload, seen[1].Payload);
        Assert.Equal(0, _events.EventCount);
    }

    [Theory]
    [MemberData(nameof(ImmediateClasses))]
    public void ImmediateEventsReachTheHandlerBeforeFireNowReturns(string name)
    {
        var type = ClassNamed(name);
        object?[]? during = null;
        _events.Subscribe(StaticId(type), (_, e) => during = Snapshot(e));

        var e = Create(type, Arguments(CreateOf(type), seed: 1));
        var payload = Snapshot(e);
        _events.FireNow(null, e);

        // The variable during starts as null and Update isn't called, so a match proves that
        // FireNow itself ran the handler.
        Assert.Equal(payload, during);
        Assert.Equal(Snapshot((GameEventArgs)Activator.CreateInstance(type)!), Snapshot(e));
    }

    [Fact]
    public void ChallengeCaptionArrivesNextFrameWhileResultCaptionArrivesAtOnce()
    {
        var seen = new List<ShowDanceFontEventArgs.eDanceFontType>();
        _events.Subscribe(ShowDanceFontEventArgs.EventId, (_, e) => seen.Add(((ShowDanceFontEventArgs)e).FontType));

        _events.Fire(null, ShowDanceFontEventArgs.Create(ShowDanceFontEventArgs.eDanceFontType.SuperChallenge));
        // Fired second yet seen first: FireNow doesn't wait behind events already in the queue.
        _events.FireNow(null, ShowDanceFontEventArgs.Create(ShowDanceFontEventArgs.eDanceFontType.Complete));
        Assert.Equal([ShowDanceFontEventArgs.eDanceFontType.Complete], seen);

        _events.Update();
        Assert.Equal(
            [ShowDanceFontEventArgs.eDanceFontType.Complete, ShowDanceFontEventArgs.eDanceFontType.SuperChallenge],
            seen);
    }

    /// <summary>
    /// Calls here are positional, whereas the reflection test matches by name and would accept
    /// reordered parameters. Integer literals convert to uint or ushort without a cast, so a
    /// reordering can still compile and then shows just in the values.
    /// </summary>
    [Fact]
    public void CreateTakesItsArgumentsInTheDeclaredOrder()
    {
        var enter = EnterRoomFailEventArgs.Create(1204, true);
        Assert.Equal((1204u, true), (enter.MsgCode, enter.IsNeedPassword));

        var score = SyncDanceScoreEventArgs.Create(77, 93_000, 4);
        Assert.Equal((77u, 93_000, (ushort)4), (score.RoleID, score.Score, score.Round));

        var self = DanceSelfScoreChangeEventArgs.Create(1200, 5000, 3);
        Assert.Equal((1200, 5000, 3), (self.Score, self.TotalScore, self.Round));

        var group = new QuellanGroup { groupIndex = 2 };
        var arrows = QuellanChangeArrowsActiveEventArgs.Create(true, group, 0.42f);
        Assert.Equal((true, group, 0.42f), (arrows.IsShow, arrows.Group, arrows.OneBeatTime));

        var judge = QuellanShowJudgeLevelEventArgs.Create(eNoteJudgeLevel.Perfect, 3);
        Assert.Equal((eNoteJudgeLevel.Perfect, (ushort)3), (judge.Level, judge.ComboNumb));

        var boom = BubbleShowBoomEventArgs.Create(BubbleNoteUIPool.eBoomEffectType.Boom_YellowCrit, -12.5f, 40f);
        Assert.Equal((BubbleNoteUIPool.eBoomEffectType.Boom_YellowCrit, -12.5f, 40f), (boom.EffectType, boom.PosX, boom.PosY));

        var buttons = TrackShowButtonEventArgs.Create(false, 0.5f);
        Assert.Equal((false, 0.5f), (buttons.IsShow, buttons.OneBeatTime));

        var apply = FriendApplyResEventArgs.Create(false, 8812);
        Assert.Equal((false, 8812u), (apply.IsSucceed, apply.RoleID));
    }

    [Fact]
    public void EnumerationsCarryTheirWireAndTableValues()
    {
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<ShowDanceFontEventArgs.eDanceFontType>().Select(v => (int)v));
        // GetValues and GetNames both follow numeric order, so the two lists pair up:
        // SuperChallenge is 4. Renumbering or inserting a member breaks one of them.
        Assert.Equal(
            ["None", "AllPerfect", "AllCombo", "Complete", "SuperChallenge"],
            Enum.GetNames<ShowDanceFontEventArgs.eDanceFontType>());
        Assert.Equal(["Miss", "Bad", "Cool", "Great", "Perfect"], Enum.GetNames<eNoteJudgeLevel>());
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<eNoteJudgeLevel>().Select(v => (int)v));
        Assert.Equal(
            ["Boom_Blue", "Boom_YellowLoop", "Boom_BlueCrit", "Boom_YellowLoopCrit", "Boom_Yellow", "Boom_YellowCrit"],
            Enum.GetNames<BubbleNoteUIPool.eBoomEffectType>());
        // Starts at 1, so the enum's default value 0 names no effect.
        Assert.Equal([1, 2, 3, 4, 5, 6], Enum.GetValues<BubbleNoteUIPool.eBoomEffectType>().Select(v => (int)v));
    }
}
