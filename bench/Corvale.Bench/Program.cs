using BenchmarkDotNet.Running;

namespace Corvale.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "audio-clock")
        {
            return Audio.AudioClockRun.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "press-timing")
        {
            return Dance.PressTimingRun.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
