namespace Corvale.Game.Kernel;

/// <summary>A scope: runs one callback when made and another each time it is disposed.</summary>
public sealed class UsingHelper : IDisposable
{
    public delegate void DVoid();

    private readonly DVoid? mOnDispose;

    public UsingHelper(DVoid? onCreate, DVoid? onDispose)
    {
        mOnDispose = onDispose;
        onCreate?.Invoke();
    }

    public void Dispose() => mOnDispose?.Invoke();
}
