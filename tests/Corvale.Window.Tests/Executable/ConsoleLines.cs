using System.Diagnostics;

namespace Corvale.Window.Tests.Executable;

/// <summary>The output lines of a started program, each with the moment it arrived, readable while it runs.</summary>
internal sealed class ConsoleLines
{
    private readonly List<(TimeSpan At, string Line)> _lines = [];
    private readonly Stopwatch _clock;

    public ConsoleLines(Process process, Stopwatch clock)
    {
        _clock = clock;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string[] Snapshot()
    {
        lock (_lines)
        {
            return [.. _lines.Select(l => l.Line)];
        }
    }

    /// <summary>How many lines so far contain <paramref name="text"/>.</summary>
    public int Count(string text) => Snapshot().Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits for the <paramref name="nth"/> line (from 1) containing <paramref name="text"/>; returns when it arrived.</summary>
    public TimeSpan WaitFor(string text, int nth = 1, int seconds = 15)
    {
        var deadline = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (true)
        {
            lock (_lines)
            {
                var seen = 0;
                foreach (var (at, line) in _lines)
                {
                    if (line.Contains(text, StringComparison.Ordinal) && ++seen == nth)
                    {
                        return at;
                    }
                }
            }

            Assert.True(_clock.Elapsed < deadline, $"no line \"{text}\" (#{nth}) within {seconds} s; the output was:\n{string.Join('\n', Snapshot())}");
            Thread.Sleep(20);
        }
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add((_clock.Elapsed, line));
        }
    }
}
