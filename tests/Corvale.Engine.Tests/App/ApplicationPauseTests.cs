/*
 * Checks the pause event of the static Application class: it reports changes only, survives a
 * throwing listener, and is reset when a new HeadlessHost is created. The state is shared by the
 * process, so each test runs inside its own host.
 */
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.TestSupport;

namespace Corvale.Engine.Tests.App;

public sealed class ApplicationPauseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Only_a_change_of_the_window_state_is_raised_and_a_new_process_starts_unpaused_with_no_listeners()
    {
        var seen = new List<bool>();
        Application.PauseChanged += seen.Add;

        // The state starts unpaused, so the first false is no change. Of the six reports only the
        // second, fourth and sixth differ from the one before, which gives true, false, true.
        foreach (var state in new[] { false, true, true, false, false, true })
        {
            Application.ReportPause(state);
        }

        Assert.Equal([true, false, true], seen);
        Assert.True(Application.IsPaused);

        // The host is disposed here and again by Dispose after the test, so a second call must be
        // harmless.
        host.Dispose();
        using var fresh = new HeadlessHost();
        Assert.False(Application.IsPaused);
        // This is a real change for the new host, yet the count stays at 3, because the old
        // listener is no longer attached.
        Application.ReportPause(true);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear_the_change()
    {
        var errors = new List<string>();
        void Sink(LogEntry e)
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        }

        Log.AddSink(Sink);
        try
        {
            var heard = false;
            // The throwing listener is added first, so the second can hear the change only if the
            // exception is caught for each listener separately.
            Application.PauseChanged += static _ => throw new InvalidOperationException("broken listener");
            Application.PauseChanged += _ => heard = true;

            Application.ReportPause(true);

            Assert.True(heard);
            Assert.Contains(errors, m => m.Contains("broken listener", StringComparison.Ordinal));
        }
        finally
        {
            // Sinks are registered process-wide; without the finally a failed assertion would
            // leave this one attached for later tests.
            Log.RemoveSink(Sink);
        }
    }
}
