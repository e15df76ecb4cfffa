/*
 * Checks the event argument classes against the event module and the reference pool: ids are
 * unique, Create fills the payload, and an object is reset and returned to the pool once
 * delivered. Fire queues an event until Update, while FireNow delivers before it returns. The
 * constructor empties the shared pool and starts the module before each test.
 */
using System.Reflection;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Tests.Kernel.Events;

public sealed class EventCatalogueTests : AppTestScope
{
    /// <summary>
    /// Found by reflection, so a new concrete subclass in that assembly is covered without being
    /// listed.
    /// </summary>
    private static readonly Type[] EventClasses = typeof(GameEventArgs).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GameEventArgs)) && !t.IsAbstract)
        .ToArray();

    private readonly EventModule _events = new();

    public EventCatalogueTests()
    {
        ReferencePool.ClearAll();
        _events.Start();
    }

    /// <summary>
    /// Classes spell the static id field EventId or EventID; both are tried, and a class with
    /// neither throws with its name.
    /// </summary>
    private static int StaticId(Type type) =>
        (int)(type.GetField("EventId", BindingFlags.Public | BindingFlags.Static)
              ?? type.GetField("EventID", BindingFlags.Public | BindingFlags.Static)
              ?? throw new InvalidOperationException($"{type.Name} has no static id.")).GetValue(null)!;

    [Fact]
    public void EveryEventClassHasItsOwnIdAndReportsItAsId()
    {
        // A floor, so that an empty scan cannot let the checks below pass.
        Assert.True(EventClasses.Length >= 31);
        var ids = EventClasses.Select(StaticId).ToArray();
        Assert.Equal(ids.Length, ids.Distinct().Count());

        foreach (var type in EventClasses)
        {
            var instance = (GameEventArgs)Activator.CreateInstance(type)!;
            Assert.Equal(StaticId(type), instance.Id);
        }
    }

    [Fact]
    public void TwoQueuedEventsOfOneClassAreDistinctObjectsWithTheirOwnPayload()
    {
        var seen = new List<(bool Show, bool Immediate)>();
        _events.Subscribe(ShowMessageWaitEventArgs.EventId, (_, e) =>
        {
            var wait = (ShowMessageWaitEventArgs)e;
            // The values are copied out, as the object itself is reset after delivery.
            seen.Add((wait.IsShow, wait.HideImmediate));
        });
        var first = ShowMessageWaitEventArgs.Create(true, false);
        var second = ShowMessageWaitEventArgs.Create(false, true);
        Assert.NotSame(first, second);

        _events.Fire(null, first);
        _events.Fire(null, second);
        _events.Update();
        Assert.Equal([(true, false), (false, true)], seen);
    }

    [Fact]
    public void LoadingEventKeepsItsAutoCloseForTheDeliveryAndResetsItAfter()
    {
        ShowLoadingEventArgs? kept = null;
        // Starts true so that the later False check also proves the handler ran.
        var during = true;
        _events.Subscribe(ShowLoadingEventArgs.EventId, (_, e) =>
        {
            kept = (ShowLoadingEventArgs)e;
            during = kept.AutoClose;
        });

        _events.FireNow(null, ShowLoadingEventArgs.Create(true, 40, false, "loading"));
        Assert.False(during);
        // AutoClose goes back to true, not to false, so kept, which still points at the delivered
        // object, differs from what the handler read.
        Assert.True(kept!.AutoClose);
        Assert.Equal(("", 0f, false), (kept.Content, kept.Rate, kept.IsShow));
    }

    [Fact]
    public void CreateFillsThePayloadInItsOwnParameterOrder()
    {
        var ok = () => { };
        var box = ShowSystemMessageBoxEventArgs.Create(SystemMsgBoxType.OKAndCancel, "title", "body", ok, null);
        Assert.Equal((SystemMsgBoxType.OKAndCancel, "title", "body"), (box.BoxType, box.Tips, box.Content));
        Assert.Same(ok, box.OK);
        Assert.Null(box.Cancel);

        var account = Analysers_OnAccountLoginEventArgs.Create("user-7", "channel-2");
        Assert.Equal(("user-7", "channel-2"), (account.AccountID, account.ChannelID));

        var drop = UIDropDwonSelectEventArgs.Create(3, 9);
        Assert.Equal((3, (byte)9), (drop.Index, drop.FlagBit));

        var created = CreateAccountResEventArgs.Create(false, "1021");
        Assert.Equal((false, "1021"), (created.IsCreateSuc, created.StrError));
    }

    [Fact]
    public void DeliveredArgumentsAreClearedAndHandedOutAgain()
    {
        _events.Subscribe(CreateRoleResEventArgs.EventId, (_, _) => { });
        var first = CreateRoleResEventArgs.Create(17);
        _events.FireNow(null, first);

        Assert.Equal(0u, first.Code);
        // FireNow has put the first object back, so the next Create returns it, now carrying 5 in
        // place of the cleared 17.
        Assert.Same(first, CreateRoleResEventArgs.Create(5));
        Assert.Equal(5u, first.Code);
    }
}
