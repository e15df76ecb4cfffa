/*
 * Pins the behaviour of EventPool: which subscriptions an id accepts, when Fire and FireNow
 * deliver, how Update shares the queue with other threads, and how a running delivery copes with
 * handlers that come and go. Most handlers append to the _calls list, so comparing that list
 * checks both who ran and in what order. Fire only queues, so a test has to call Update to see the
 * event, whereas FireNow runs the handlers before it returns. Event arguments are pooled Probe
 * objects, which go back to ReferencePool after delivery.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class EventPoolTests : AppTestScope
{
    /// <summary>A pooled test event whose id is chosen per instance, so one class serves many ids.</summary>
    private sealed class Probe : GameEventArgs
    {
        public int EventNumber;
        public string Text = "";

        public override int Id => EventNumber;

        public static Probe Create(int id, string text)
        {
            var e = ReferencePool.Acquire<Probe>();
            e.EventNumber = id;
            e.Text = text;
            return e;
        }

        /// <summary>
        /// Only the text is blanked, because Create overwrites the id on every acquire. A handler
        /// must therefore read Text during the delivery, and an empty Text afterwards shows that
        /// the arguments were released.
        /// </summary>
        public override void Clear() => Text = "";
    }

    /// <summary>
    /// These flags let an id have several handlers or none, but the same handler twice on one id
    /// still fails. xUnit builds a new test class instance per test, so the pool and the call list
    /// start empty.
    /// </summary>
    private readonly EventPool<GameEventArgs> _pool = new(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);
    private readonly List<string> _calls = [];

    /// <summary>
    /// ReferencePool is static and outlives a test. Free probes left by an earlier test would upset
    /// the checks on which object comes back next.
    /// </summary>
    public EventPoolTests() => ReferencePool.ClearAll();

    /// <summary>
    /// Each call returns a delegate with its own closure, so two recorders are different handlers
    /// even under the same name. A test that wants to unsubscribe one has to keep the delegate.
    /// </summary>
    private EventHandler<GameEventArgs> Recorder(string name) => (_, e) => _calls.Add($"{name}:{((Probe)e).Text}");

    /// <summary>
    /// A real instance method is needed here: every mention of owner.Handle makes a new delegate,
    /// yet these compare equal because target and method match.
    /// </summary>
    private sealed class Owner(List<string> calls)
    {
        public void Handle(object? sender, GameEventArgs e) => calls.Add("owner:" + ((Probe)e).Text);
    }

    [Fact]
    public void SameHandlerTwiceForOneIdFailsAndADifferentOneRunsAfter()
    {
        var owner = new Owner(_calls);
        _pool.Subscribe(7, owner.Handle);

        // A new delegate of the same target and method is the same handler.
        var error = Assert.Throws<InvalidOperationException>(() => _pool.Subscribe(7, owner.Handle));
        Assert.Equal("Event '7' not allow duplicate handler.", error.Message);

        _pool.Subscribe(7, Recorder("other"));
        // Duplicates are judged per id, so the handler refused a second time for 7 is accepted for
        // 8.
        _pool.Subscribe(8, owner.Handle);
        _pool.FireNow(null, Probe.Create(7, "x"));
        Assert.Equal(["owner:x", "other:x"], _calls);
    }

    [Fact]
    public void ModesWithoutMultiOrWithoutNoHandlerFailWithTheirTexts()
    {
        // The default mode demands exactly one handler: a second subscription to id 3 throws, and
        // so does firing id 4, which has none.
        var single = new EventPool<GameEventArgs>(EventPoolMode.Default);
        single.Subscribe(3, Recorder("a"));
        var multi = Assert.Throws<InvalidOperationException>(() => single.Subscribe(3, Recorder("b")));
        Assert.Equal("Event '3' not allow multi handler.", multi.Message);

        var none = Assert.Throws<InvalidOperationException>(() => single.FireNow(null, Probe.Create(4, "x")));
        Assert.Equal("Event '4' not allow no handler.", none.Message);
    }

    [Fact]
    public void QueuedEventsArriveInTheNextDrainInFiringOrderAndImmediateOnesAtOnce()
    {
        _pool.Subscribe(1, Recorder("h"));
        _pool.Fire(null, Probe.Create(1, "q1"));
        _pool.Fire(null, Probe.Create(1, "q2"));
        // The immediate event overtakes both queued ones, which stay in the queue, so the count is
        // still 2.
        _pool.FireNow(null, Probe.Create(1, "now"));
        Assert.Equal(["h:now"], _calls);
        Assert.Equal(2, _pool.EventCount);

        _pool.Update();
        Assert.Equal(["h:now", "h:q1", "h:q2"], _calls);
        Assert.Equal(0, _pool.EventCount);
    }

    [Fact]
    public void AQueuedEventsSenderReachesItsHandlersAndNotTheArgumentsNextUse()
    {
        var senders = new List<object?>();
        _pool.Subscribe(1, (sender, _) => senders.Add(sender));
        var publisher = new object();
        _pool.Fire(publisher, Probe.Create(1, "a"));
        _pool.Fire(null, Probe.Create(1, "b"));
        _pool.Update();

        // The first arguments object is the oldest free one again, queued now without a sender.
        _pool.Fire(null, Probe.Create(1, "c"));
        // This one is delivered before the queued "c". A sender left behind on the reused
        // arguments would replace one of the last two nulls.
        _pool.FireNow(null, Probe.Create(1, "d"));
        _pool.Update();

        Assert.Equal([publisher, null, null, null], senders);
    }

    [Fact]
    public void EventWithoutSubscribersIsDroppedAndItsArgumentsGoBackToThePool()
    {
        var first = Probe.Create(99, "lost");
        var queued = Probe.Create(99, "lost too");
        // The immediate event releases its arguments here and the queued one only in Update, which
        // makes "first" the older free object for the identity checks below.
        _pool.FireNow(null, first);
        _pool.Fire(null, queued);
        _pool.Update();

        Assert.Empty(_calls);
        Assert.Equal("", first.Text);

        // Free objects come back oldest first.
        Assert.Same(first, Probe.Create(1, ""));
        Assert.Same(queued, Probe.Create(1, ""));
    }

    [Fact]
    public void EventsQueuedDuringTheDrainAreDeliveredInTheSameDrainAfterTheOthers()
    {
        // Without this flag each delivery would queue another event, and since the drain also
        // delivers events queued while it runs, Update would not return.
        var fired = false;
        _pool.Subscribe(1, (_, e) =>
        {
            _calls.Add(((Probe)e).Text);
            if (!fired)
            {
                fired = true;
                _pool.Fire(null, Probe.Create(1, "from handler"));
            }
        });
        _pool.Fire(null, Probe.Create(1, "a"));
        _pool.Fire(null, Probe.Create(1, "b"));

        _pool.Update();
        Assert.Equal(["a", "b", "from handler"], _calls);
    }

    [Fact]
    public void WorkerThreadFiringDuringADeliveryWaitsUntilItsHandlersReturn()
    {
        Thread? worker = null;
        // Both start values are ones the assertions reject, so the test also fails if the handler
        // is never reached.
        var workerFinishedDuringTheHandler = true;
        var countSeenByTheHandler = -1;
        _pool.Subscribe(1, (_, e) =>
        {
            _calls.Add(((Probe)e).Text);
            if (((Probe)e).Text == "main")
            {
                worker = new Thread(() => _pool.Fire(null, Probe.Create(1, "worker")));
                worker.Start();
                // The drain holds the queue's lock while it delivers: the worker's Fire cannot get through.
                // (A wrong bus lets the worker finish; a slow machine only makes this pass for the right one.)
                workerFinishedDuringTheHandler = worker.Join(TimeSpan.FromMilliseconds(200));
                // The draining thread passes the lock it holds.
                countSeenByTheHandler = _pool.EventCount;
            }
        });
        _pool.Fire(null, Probe.Create(1, "main"));

        _pool.Update();
        Assert.False(workerFinishedDuringTheHandler);
        // The event being delivered has already left the queue and the worker's has not entered
        // it, hence 0.
        Assert.Equal(0, countSeenByTheHandler);
        // The worker's event may be delivered by the first drain or still be waiting after it.
        // Joining the worker and then draining again gives the same call list either way.
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)));
        _pool.Update();
        Assert.Equal(["main", "worker"], _calls);
    }

    [Fact]
    public void AWorkerWaitingToFireGetsInBetweenTwoEventsOfTheDrain()
    {
        Thread? worker = null;
        var queuedWhenTheSecondRan = -1;
        _pool.Subscribe(1, (_, e) =>
        {
            var text = ((Probe)e).Text;
            _calls.Add(text);
            if (text == "first")
            {
                worker = new Thread(() => _pool.Fire(null, Probe.Create(1, "worker")));
                worker.Start();
                // Delivery continues only once the worker is really waiting for the queue. Without
                // this wait the drain could reach the second event before the worker had asked to
                // get in, and the count below would depend on timing.
                Assert.True(SpinWait.SpinUntil(() => _pool.QueueWaiters == 1, TimeSpan.FromSeconds(10)));
            }
            else if (text == "second")
            {
                // The drain let the worker in after the first event: its event waits behind the third.
                queuedWhenTheSecondRan = _pool.EventCount;
            }
        });
        _pool.Fire(null, Probe.Create(1, "first"));
        _pool.Fire(null, Probe.Create(1, "second"));
        _pool.Fire(null, Probe.Create(1, "third"));

        _pool.Update();
        Assert.True(worker!.Join(TimeSpan.FromSeconds(10)));
        // The two are "third" and "worker"; if the worker had not been let in, only "third" would
        // be waiting.
        Assert.Equal(2, queuedWhenTheSecondRan);
        Assert.Equal(["first", "second", "third", "worker"], _calls);
        Assert.Equal(0, _pool.QueueWaiters);
    }

    [Fact]
    public void AnUnsubscribeFromDeepInsideNestedDeliveriesMovesTheOuterDeliveryOn()
    {
        // Eight deliveries deep, past the cursors the bus starts with, the innermost handler removes the handler
        // the outermost delivery would call next.
        var later = Recorder("later");
        // Each of the ids 2 to 8 fires the next one, so the delivery of id 1 leads down to id 9,
        // whose handler does the unsubscribing.
        for (var id = 2; id < 9; id++)
        {
            var inner = id + 1;
            _pool.Subscribe(id, (_, _) => _pool.FireNow(null, Probe.Create(inner, "")));
        }

        _pool.Subscribe(9, (_, _) => _pool.Unsubscribe(1, later));
        _pool.Subscribe(1, (_, e) =>
        {
            _calls.Add("first:" + ((Probe)e).Text);
            _pool.FireNow(null, Probe.Create(2, ""));
        });
        _pool.Subscribe(1, later);
        _pool.Subscribe(1, Recorder("last"));

        _pool.FireNow(null, Probe.Create(1, "a"));

        // "later" was next in line when it was removed, so the outer delivery has to move on to
        // "last" instead of calling it or stopping.
        Assert.Equal(["first:a", "last:a"], _calls);
    }

    [Fact]
    public void AHandlerCatchingAnInnerDeliverysExceptionGoesOnWithTheOuterOne()
    {
        // This delivery ends by an exception rather than by reaching its last handler, and the
        // pool has to forget it all the same, or the outer delivery would lose its place.
        _pool.Subscribe(2, (_, _) => throw new InvalidOperationException("inner broke"));
        _pool.Subscribe(1, (_, e) =>
        {
            _calls.Add("first:" + ((Probe)e).Text);
            Assert.Throws<InvalidOperationException>(() => _pool.FireNow(null, Probe.Create(2, "inner")));
        });
        _pool.Subscribe(1, Recorder("second"));
        _pool.Subscribe(1, Recorder("third"));

        // The queued and the immediate path are both tried, and the second event also shows that
        // the first left nothing behind in the pool.
        _pool.Fire(null, Probe.Create(1, "a"));
        _pool.Update();
        _pool.FireNow(null, Probe.Create(1, "b"));

        Assert.Equal(["first:a", "second:a", "third:a", "first:b", "second:b", "third:b"], _calls);
    }

    [Fact]
    public void EventsFiredFromManyThreadsAreEachDeliveredOnce()
    {
        var seen = new HashSet<string>();
        // Handlers run on the thread that calls Update, so a plain HashSet needs no lock. Add
        // returns false for a text already seen, which makes a double delivery fail at once.
        _pool.Subscribe(1, (_, e) => Assert.True(seen.Add(((Probe)e).Text)));
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 2000; i++)
            {
                _pool.Fire(null, Probe.Create(1, $"{t}/{i}"));
            }
        });

        // Eight loops of 2000 events make 16000, all still queued because Fire delivers nothing
        // itself.
        Assert.Equal(16000, _pool.EventCount);
        _pool.Update();
        Assert.Equal(16000, seen.Count);
        Assert.Equal(0, _pool.EventCount);
    }

    [Fact]
    public void EventsFiredFromManyThreadsWhileTheQueueDrainsArriveOnceEachInTheirThreadsOrder()
    {
        // Workers waiting for the queue's lock are let in between the drain's events, several at a time.
        var next = new int[4];
        var outOfOrder = 0;
        _pool.Subscribe(1, (_, e) =>
        {
            var parts = ((Probe)e).Text.Split('/');
            var (thread, number) = (int.Parse(parts[0]), int.Parse(parts[1]));
            if (number != next[thread]++)
            {
                outOfOrder++;
            }

            // Lengthens each delivery so that workers pile up at the queue's lock while the drain
            // runs.
            Thread.SpinWait(50);
        });

        var workers = Enumerable.Range(0, next.Length).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                _pool.Fire(null, Probe.Create(1, $"{t}/{i}"));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        while (workers.Any(w => w.IsAlive))
        {
            _pool.Update();
        }

        // A worker can queue its last event after the loop's final Update and end before the loop
        // looks again, so one more drain is needed.
        _pool.Update();
        Assert.Equal(0, outOfOrder);
        Assert.All(next, n => Assert.Equal(2000, n));
        Assert.Equal(0, _pool.QueueWaiters);
    }

    [Fact]
    public void HandlerExceptionEndsTheDrainAndKeepsTheUndeliveredEvents()
    {
        _pool.Subscribe(1, (_, e) =>
        {
            var text = ((Probe)e).Text;
            _calls.Add(text);
            if (text == "bad")
            {
                throw new InvalidOperationException("handler broke");
            }
        });
        _pool.Fire(null, Probe.Create(1, "a"));
        _pool.Fire(null, Probe.Create(1, "bad"));
        _pool.Fire(null, Probe.Create(1, "c"));
        _pool.Fire(null, Probe.Create(1, "d"));

        // The failing event was taken off the queue before its handler ran. Only "c" and "d"
        // remain, and the next Update does not repeat "bad".
        Assert.Throws<InvalidOperationException>(_pool.Update);
        Assert.Equal(["a", "bad"], _calls);
        Assert.Equal(2, _pool.EventCount);

        _pool.Update();
        Assert.Equal(["a", "bad", "c", "d"], _calls);
    }

    /// <summary>
    /// Each plan reads as actor, verb, victim, followed by the handlers expected to run. When B
    /// removes A, which has already run, the list gets shorter in front of the cursor, and C must
    /// still be called.
    /// </summary>
    public static TheoryData<string, string[]> UnsubscribeDuringDelivery => new()
    {
        { "A removes B", ["A", "C"] },
        { "A removes itself", ["A", "B", "C"] },
        { "A removes C", ["A", "B"] },
        { "B removes A", ["A", "B", "C"] },
        { "B removes C", ["A", "B"] },
    };

    [Theory]
    [MemberData(nameof(UnsubscribeDuringDelivery))]
    public void UnsubscribingDuringADeliveryKeepsItsCursorRight(string plan, string[] expected)
    {
        var handlers = new Dictionary<string, EventHandler<GameEventArgs>>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            // The victim is looked up when the handler runs, not when it is made, so A can remove
            // C although C is created later.
            handlers[name] = (_, _) =>
            {
                _calls.Add(name);
                var parts = plan.Split(' ');
                if (parts[0] == name)
                {
                    var victim = parts[2] == "itself" ? name : parts[2];
                    _pool.Unsubscribe(5, handlers[victim]);
                }
            };
            _pool.Subscribe(5, handlers[name]);
        }

        _pool.FireNow(null, Probe.Create(5, ""));
        Assert.Equal(expected, _calls);
        // Every plan removes exactly one of the three handlers.
        Assert.Equal(2, _pool.Count(5));
    }

    /// <summary>
    /// "+" subscribes at the end of the list and "-" unsubscribes. With "-B +B" made by A, B moves
    /// behind C and the running delivery still reaches it there. With "-A -C +D +C" made by B,
    /// removing C leaves nothing after B, so the delivery is at its end and D and C wait for the
    /// next event.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> ChangesDuringDelivery => new()
    {
        // actor, its changes when first called, the calls of that delivery, the calls of the next event
        { "A", "+D", ["A", "B", "C", "D"], ["A", "B", "C", "D"] },
        { "B", "+D", ["A", "B", "C", "D"], ["A", "B", "C", "D"] },
        // A delivery at its last handler calls no handler subscribed meanwhile.
        { "C", "+D", ["A", "B", "C"], ["A", "B", "C", "D"] },
        { "C", "-A +A", ["A", "B", "C"], ["B", "C", "A"] },
        { "A", "-B +B", ["A", "C", "B"], ["A", "C", "B"] },
        { "A", "-B -C", ["A"], ["A"] },
        { "A", "-A -B -C +D", ["A"], ["D"] },
        { "B", "-A -C +D +C", ["A", "B"], ["B", "D", "C"] },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringDelivery))]
    public void HandlersSubscribedOrUnsubscribedDuringADeliveryAreCalledWhereTheyStand(
        string actor, string changes, string[] delivered, string[] next)
    {
        var handlers = new Dictionary<string, EventHandler<GameEventArgs>>();
        // The changes are made only once. Repeating them for the second event would subscribe D
        // twice, which throws, or unsubscribe a handler that is gone.
        var acted = false;
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            handlers[name] = (_, _) =>
            {
                _calls.Add(name);
                if (name != actor || acted)
                {
                    return;
                }

                acted = true;
                foreach (var change in changes.Split(' '))
                {
                    if (change[0] == '-')
                    {
                        _pool.Unsubscribe(5, handlers[change[1..]]);
                    }
                    else
                    {
                        _pool.Subscribe(5, handlers[change[1..]]);
                    }
                }
            };
        }

        // D is created above but left out here, so it takes part only where a row adds it.
        foreach (var name in new[] { "A", "B", "C" })
        {
            _pool.Subscribe(5, handlers[name]);
        }

        _pool.Fire(null, Probe.Create(5, ""));
        _pool.Update();
        Assert.Equal(delivered, _calls);

        _calls.Clear();
        _pool.FireNow(null, Probe.Create(5, ""));
        Assert.Equal(next, _calls);
        Assert.Equal(next.Length, _pool.Count(5));
    }

    [Fact]
    public void AnUnsubscribeInANestedDeliveryOfTheSameIdKeepsTheOuterDeliverysNextHandler()
    {
        // The outer delivery is about to call B when the inner one, for the same id, removes A before it.
        var nested = false;
        EventHandler<GameEventArgs>? a = null;
        a = (_, e) =>
        {
            _calls.Add("A:" + ((Probe)e).Text);
            // Only the first call nests; otherwise A would fire itself without end.
            if (!nested)
            {
                nested = true;
                _pool.FireNow(null, Probe.Create(5, "inner"));
            }
        };
        _pool.Subscribe(5, a);
        _pool.Subscribe(5, (_, e) =>
        {
            _calls.Add("B:" + ((Probe)e).Text);
            // A is removed in the inner delivery alone, because B runs again for the outer one and
            // a second removal would throw.
            if (((Probe)e).Text == "inner")
            {
                _pool.Unsubscribe(5, a);
            }
        });
        _pool.Subscribe(5, Recorder("C"));

        _pool.FireNow(null, Probe.Create(5, "outer"));

        // Removing A shifts B and C forward while the outer delivery waits at B. "B:outer"
        // appearing exactly once shows that its place shifted too.
        Assert.Equal(["A:outer", "A:inner", "B:inner", "C:inner", "B:outer", "C:outer"], _calls);
    }

    [Fact]
    public void UnsubscribingAHandlerFromOneIdLeavesItsDeliveryOfAnotherIdAlone()
    {
        // The same handler serves ids 1 and 2; leaving id 1 while id 2 is delivered must not skip it for id 2.
        var shared = new Owner(_calls);
        _pool.Subscribe(1, shared.Handle);
        // Runs first for id 2 and removes the shared handler from id 1 just when that same handler
        // is next in line for id 2.
        _pool.Subscribe(2, (_, _) => _pool.Unsubscribe(1, shared.Handle));
        _pool.Subscribe(2, shared.Handle);
        _pool.Subscribe(2, Recorder("after"));

        _pool.FireNow(null, Probe.Create(2, "x"));

        Assert.Equal(["owner:x", "after:x"], _calls);
        Assert.Equal(0, _pool.Count(1));
    }

    /// <summary>
    /// The rows cover a small, a very large and a negative id, and ids that lose all their
    /// handlers, with or without a new one afterwards. "A2" is simply another name and so another
    /// handler.
    /// </summary>
    public static TheoryData<int, string, string[]> HandlersAfterChanges => new()
    {
        { 5, "-A", ["B", "C"] },
        { 5, "-A -B -C +B", ["B"] },
        { 5, "-C +A2", ["A", "B", "A2"] },
        { 1_000_000, "-A", ["B", "C"] },
        { 1_000_000, "-A -B -C", [] },
        { -3, "-B +D", ["A", "C", "D"] },
    };

    [Theory]
    [MemberData(nameof(HandlersAfterChanges))]
    public void LaterEventsReachTheHandlersLeftAfterSubscribesAndUnsubscribes(int id, string changes, string[] expected)
    {
        var handlers = new Dictionary<string, EventHandler<GameEventArgs>>();
        // Creates a handler at the first use of its name and returns the same delegate afterwards,
        // so that "-A" removes exactly what was subscribed as A.
        EventHandler<GameEventArgs> Named(string name) =>
            handlers.TryGetValue(name, out var h) ? h : handlers[name] = (_, _) => _calls.Add(name);
        foreach (var name in new[] { "A", "B", "C" })
        {
            _pool.Subscribe(id, Named(name));
        }

        // Delivers once before the changes, so anything the pool might keep from a delivery would
        // show up as a wrong list later. Those calls are then discarded.
        _pool.FireNow(null, Probe.Create(id, ""));
        _calls.Clear();
        foreach (var change in changes.Split(' '))
        {
            if (change[0] == '-')
            {
                _pool.Unsubscribe(id, Named(change[1..]));
            }
            else
            {
                _pool.Subscribe(id, Named(change[1..]));
            }
        }

        _pool.FireNow(null, Probe.Create(id, ""));
        _pool.Fire(null, Probe.Create(id, ""));
        _pool.Update();
        // One event went out immediately and one through the queue, so the expected handlers
        // appear twice in a row.
        Assert.Equal([.. expected, .. expected], _calls);
        Assert.Equal(expected.Length, _pool.Count(id));
    }

    [Fact]
    public void FireNowInsideAHandlerCompletesBeforeTheOuterDeliveryGoesOn()
    {
        _pool.Subscribe(1, (_, _) =>
        {
            _calls.Add("outer A");
            // The nested call runs X and Y to the end before it returns, which puts both ahead of
            // "outer B".
            _pool.FireNow(null, Probe.Create(2, "inner"));
        });
        _pool.Subscribe(1, (_, _) => _calls.Add("outer B"));
        _pool.Subscribe(2, Recorder("X"));
        _pool.Subscribe(2, Recorder("Y"));

        _pool.FireNow(null, Probe.Create(1, ""));
        Assert.Equal(["outer A", "X:inner", "Y:inner", "outer B"], _calls);
    }

    [Fact]
    public void RemovingTheOnlyHandlerForgetsTheIdAndUnknownHandlersFail()
    {
        var handler = Recorder("h");
        _pool.Subscribe(3, handler);
        _pool.Subscribe(4, Recorder("other"));
        Assert.Equal(2, _pool.EventHandlerCount);

        _pool.Unsubscribe(3, handler);
        Assert.Equal(1, _pool.EventHandlerCount);
        Assert.Equal(0, _pool.Count(3));

        // Unsubscribing a handler that is no longer there is an error, not a silent no-op, so
        // callers have to keep their subscribes and unsubscribes paired.
        var error = Assert.Throws<InvalidOperationException>(() => _pool.Unsubscribe(3, handler));
        Assert.Equal("Event '3' not exists specified handler.", error.Message);
    }

    [Fact]
    public void InvalidArgumentsFailWithTheirTexts()
    {
        Assert.Equal("Event handler is invalid.",
            Assert.Throws<InvalidOperationException>(() => _pool.Subscribe(1, null!)).Message);
        Assert.Equal("Event handler is invalid.",
            Assert.Throws<InvalidOperationException>(() => _pool.Unsubscribe(1, null!)).Message);
        // Fire refuses a null event in the caller's own call instead of leaving the failure to a
        // later Update.
        Assert.Equal("Event is invalid.",
            Assert.Throws<InvalidOperationException>(() => _pool.Fire(null, null!)).Message);
        Assert.Equal("Event is invalid.",
            Assert.Throws<InvalidOperationException>(() => _pool.FireNow(null, null!)).Message);
    }

    [Fact]
    public void DefaultHandlerTakesEventsWithoutHandlers()
    {
        _pool.SetDefaultHandler(Recorder("default"));
        _pool.Subscribe(1, Recorder("h"));
        _pool.FireNow(null, Probe.Create(1, "a"));
        _pool.FireNow(null, Probe.Create(2, "b"));
        // The default handler stands in only for ids without handlers of their own; event "a" does
        // not reach it as well.
        Assert.Equal(["h:a", "default:b"], _calls);
    }
}
