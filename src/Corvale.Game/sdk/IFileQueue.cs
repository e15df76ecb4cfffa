namespace Corvale.Game.Sdk;

/// <summary>A persistent first-in-first-out queue of byte records.</summary>
public interface IFileQueue : IDisposable
{
    void Enqueue(byte[]? data);

    byte[]? Dequeue();

    void Destroy();
}
