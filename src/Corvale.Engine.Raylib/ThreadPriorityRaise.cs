using System.Runtime.InteropServices;
using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Raises the calling thread above the game's other work, for the threads whose moments count: those that mix sound
/// and take the sound server's reports, which a busy machine must not hold past a period, and those that take the
/// display's raw input as it comes. .NET's own thread priorities change nothing on
/// Linux, so the system is asked directly: first a real-time slot (the round-robin class at a low priority, which
/// sound servers grant their clients too; its children start as ordinary threads), then, where that is not allowed,
/// a nicer share of the processor. Each refusal is a log line, never an error: the thread then runs as before.
/// </summary>
internal static partial class ThreadPriorityRaise
{
    private const int RoundRobin = 2;
    private const int ResetOnFork = 0x40000000;
    private const int RealTimePriority = 10;
    private const int PrioProcess = 0;
    private const int Nice = -11;

    /// <summary>How the calling thread was raised: "real-time", "nice -11", or "" when the system allowed neither (said in the log).</summary>
    public static string RaiseCurrent(string thread)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "";
        }

        try
        {
            var param = new SchedParam { Priority = RealTimePriority };
            if (sched_setscheduler(0, RoundRobin | ResetOnFork, ref param) == 0)
            {
                return "real-time";
            }

            var realTime = Marshal.GetLastPInvokeError();
            if (setpriority(PrioProcess, gettid(), Nice) == 0)
            {
                return $"nice {Nice}";
            }

            Log.Info($"The {thread} thread keeps its ordinary priority (real-time refused: {Marshal.GetPInvokeErrorMessage(realTime)}; " +
                $"a higher share refused: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}).");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"The {thread} thread keeps its ordinary priority ({e.Message}).");
        }

        return "";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setscheduler(int pid, int policy, ref SchedParam param);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int prio);

    [LibraryImport("libc")]
    private static partial int gettid();
}
