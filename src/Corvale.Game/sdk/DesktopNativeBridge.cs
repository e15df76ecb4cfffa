namespace Corvale.Game.Sdk;

/// <summary>The desktop has no account SDK: this bridge says so and logs each call it drops.</summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    public bool IsAvailable => false;

    public INativeClass Create(string classPath) => new Missing(classPath);

    private sealed class Missing(string classPath) : INativeClass
    {
        public void CallStatic(string method, params string[] args) =>
            Log.Warning($"No account SDK on this platform: {classPath}.{method} not called.");
    }
}
