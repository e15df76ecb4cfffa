namespace Corvale.Game.Sdk;

/// <summary>
/// The way to the account SDK's native class: the bridge object is made once per class path and its static
/// methods take text arguments and return nothing. Answers come back as messages to a named scene object,
/// delivered on the main thread (<see cref="SDKManager.Deliver"/>).
/// </summary>
public interface INativeBridge
{
    /// <summary>Whether a native SDK is there at all; a bridge that reports false ignores every call.</summary>
    bool IsAvailable { get; }

    /// <summary>Makes the bridge object of <paramref name="classPath"/> (no constructor arguments).</summary>
    INativeClass Create(string classPath);
}

/// <summary>The bridge object of one native class.</summary>
public interface INativeClass
{
    void CallStatic(string method, params string[] args);
}
