using System.Text.Json;

namespace Corvale.Game.Tests.Sdk;

/// <summary>Waiting on the analytics threads, and reading what they produced.</summary>
internal static class SdkAssert
{
    public static void WaitFor(Func<bool> condition, int ms = 10000)
    {
        var until = Environment.TickCount64 + ms;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < until, "timed out waiting");
            Thread.Sleep(10);
        }
    }

    /// <summary>The top-level keys of a JSON object, in their order.</summary>
    public static List<string> Keys(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return [.. doc.RootElement.EnumerateObject().Select(p => p.Name)];
    }
}
