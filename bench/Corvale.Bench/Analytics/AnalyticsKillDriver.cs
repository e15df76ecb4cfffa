using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Bench.Analytics;

/// <summary>
/// The client side of the kill test: initialises the analytics client on a work folder and sends custom events at
/// the game's pace until killed ("send"), or sends one and waits until the store is empty ("drain").
/// </summary>
public static class AnalyticsKillDriver
{
    public static int Run(string[] args)
    {
        var (mode, workDir, url, run) = (args[0], args[1], args[2], args[3]);
        var config = LoopbackCollector.GameConfig(workDir, url);
        config.Salt = Environment.GetEnvironmentVariable("CORVALE_ANALYTICS_SALT");
        OSDK.InitOsselSDK(config);
        if (!OSDK.IsInited)
        {
            return 3;
        }

        if (mode == "drain")
        {
            // The drain's own event leaves with the first partial batch, 10 s after start; the stored batches of
            // the killed runs are posted by the resend worker, which that first batch starts.
            OSDK.OnEvent("kill.drain", run);
            Thread.Sleep(12_000);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until)
            {
                if (Directory.GetFiles(config.MessageStoreDir).Length == 0)
                {
                    OsselSDK.ShutdownInstance();
                    return 0;
                }

                Thread.Sleep(200);
            }

            return 4;
        }

        var seq = 0;
        while (true)
        {
            for (var i = 0; i < 50; i++)
            {
                var e = new CustomEvent { EventId = "kill.event", EventDesc = run };
                e.EventBody["seq"] = seq++;
                OSDK.OnEvent(e);
            }

            Thread.Sleep(16);
        }
    }
}
