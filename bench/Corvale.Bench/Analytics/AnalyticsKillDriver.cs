using Corvale.Game.Sdk;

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
        var config = AnalyticsRig.Config(workDir, url);
        config.Salt = Environment.GetEnvironmentVariable("CORVALE_ANALYTICS_SALT");
        OSDK.InitOsselSDK(config);
        if (!OSDK.IsInited)
        {
            return 3;
        }

        if (mode == "drain")
        {
            OSDK.OnEvent("kill.drain", run);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until)
            {
                Thread.Sleep(200);
                if (Directory.GetFiles(config.MessageStoreDir).Length == 0 && ((OsselSDK)OsselSDK.Instance).MessageSender is not null)
                {
                    Thread.Sleep(1500);
                    if (Directory.GetFiles(config.MessageStoreDir).Length == 0)
                    {
                        OsselSDK.ShutdownInstance();
                        return 0;
                    }
                }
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
