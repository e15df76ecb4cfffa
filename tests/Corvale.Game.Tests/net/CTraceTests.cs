/*
 * Checks how CTrace filters, formats, queues and hands out log records. Tests write through the
 * level methods and read back through Drain, which empties the queue by way of update, so a second
 * Drain shows just what was logged in between. The log is reached through a static instance, and
 * the constructor therefore starts each test with a new one.
 */
using Corvale.Game.Net;

namespace Corvale.Game.Tests.Net;

public class CTraceTests
{
    private readonly CTrace trace;

    public CTraceTests()
    {
        // Abandon must come before Instance is read, or the field could hold a log with another
        // test's records and level.
        CTrace.Abandon();
        trace = CTrace.Instance;
    }

    private List<(ETracerLevel Level, string Text, string File, int Line)> Drain()
    {
        var records = new List<(ETracerLevel, string, string, int)>();
        trace.update((_, level, text, file, line) => records.Add((level, text, file, line)));
        return records;
    }

    private void AllLevels()
    {
        trace.debug("d {0}", 1);
        trace.trace("t {0}", 1);
        trace.warn("w {0}", 1);
        trace.infor("i {0}", 1);
        trace.error("e {0}", 1);
        trace.fatal("f {0}", 1);
    }

    /// <summary>
    /// The first letter of a text identifies its method. The second row keeps "i", so infor ranks
    /// at or above WARN; MAX lets nothing through, not even fatal.
    /// </summary>
    [Theory]
    [InlineData(ETracerLevel.DEBUG, "d t w i e f")]
    [InlineData(ETracerLevel.WARN, "w i e f")]
    [InlineData(ETracerLevel.ERROR, "e f")]
    [InlineData(ETracerLevel.MAX, "")]
    public void Only_records_at_or_above_the_level_are_kept(ETracerLevel level, string expected)
    {
        trace.Level = level;
        AllLevels();
        Assert.Equal(expected, string.Join(" ", Drain().Select(r => r.Text[0])));
    }

    [Fact]
    public void A_record_carries_its_level_the_formatted_text_and_the_call_site()
    {
        trace.error("Connect address failed. exception = {0}", (object)"refused");
        // The expected line is computed as one less than this one, so this statement must stay
        // directly below the error call.
        int line = new System.Diagnostics.StackTrace(true).GetFrame(0)!.GetFileLineNumber() - 1;

        var record = Assert.Single(Drain());
        Assert.Equal(ETracerLevel.ERROR, record.Level);
        Assert.Equal("Connect address failed. exception = refused", record.Text);
        Assert.EndsWith("CTraceTests.cs", record.File);
        Assert.Equal(line, record.Line);
    }

    [Fact]
    public void Every_argument_form_formats_its_arguments()
    {
        trace.warn("{0}", 1);
        trace.warn("{0}{1}", 1, 2);
        trace.warn("{0}{1}{2}", 1, 2, 3);
        // The array has to spread over the four placeholders instead of counting as one argument.
        trace.warn("{0}{1}{2}{3}", new object[] { 1, 2, 3, 4 });
        trace.warn("{0}", 1.5);
        Assert.Equal(["1", "12", "123", "1234", "1.5"], Drain().Select(r => r.Text));
    }

    [Fact]
    public void Draining_an_empty_log_calls_nothing_and_records_from_two_threads_keep_their_order()
    {
        Assert.Empty(Drain());

        var first = new Thread(() => trace.warn("first {0}", 1));
        first.Start();
        // Joining before the second thread starts fixes the order of the two records.
        first.Join();
        var second = new Thread(() => trace.warn("second {0}", 2));
        second.Start();
        second.Join();

        Assert.Equal(["first 1", "second 2"], Drain().Select(r => r.Text));
        Assert.Empty(Drain());
    }

    [Fact]
    public void A_log_nobody_drains_keeps_only_the_newest_records()
    {
        // Ten records too many push out 0 to 9, so "10" becomes the oldest one left.
        for (int i = 0; i < CTrace.Capacity + 10; i++)
        {
            trace.warn("{0}", i);
        }

        Assert.Equal(CTrace.Capacity, trace.Count);
        Assert.Equal(10, trace.DroppedCount);
        var records = Drain();
        Assert.Equal("10", records[0].Text);
        Assert.Equal((CTrace.Capacity + 9).ToString(), records[^1].Text);
    }

    [Fact]
    public void A_failing_callback_reaches_the_caller_and_leaves_the_rest_queued()
    {
        trace.warn("{0}", 1);
        trace.warn("{0}", 2);

        // Record 1 leaves the queue before its callback throws, so it is lost, while 2 stays for
        // the next drain.
        Assert.Throws<InvalidOperationException>(() => trace.update((_, _, _, _, _) => throw new InvalidOperationException()));

        trace.warn("{0}", 3);
        Assert.Equal(["2", "3"], Drain().Select(r => r.Text));
    }
}
