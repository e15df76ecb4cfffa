/*
 * Elapsed time adds up in result over resume/pause spans, with start holding the open span's
 * stamp; begin restarts from zero, while end closes the open span, returns the total and clears
 * it.
 */
namespace Corvale.Game.Sdk;

/// <summary>A mission stopwatch in whole milliseconds of local time.</summary>
public sealed class OsselSDKTimmer(Func<DateTime> now)
{
    private long start;
    private long result;
    private bool running;

    public long resume()
    {
        // Banks the open span first, so with 300 ms banked and 200 ms running the call returns 500
        // and a new span opens.
        if (running)
        {
            pause();
        }

        start = Stamp();
        running = true;
        return result;
    }

    public long pause()
    {
        if (!running)
        {
            return result;
        }

        result += Stamp() - start;
        start = 0;
        running = false;
        return result;
    }

    public long end()
    {
        pause();
        var r = result;
        result = 0;
        return r;
    }

    public long begin()
    {
        init();
        resume();
        return 0;
    }

    public void init()
    {
        start = 0;
        result = 0;
        running = false;
    }

    private long Stamp() => (long)(now() - new DateTime(1970, 1, 1)).TotalMilliseconds;
}
