namespace Corvale.Game.Sdk;

/// <summary>The plain HTTP POST at the end of the chain.</summary>
public sealed class SimpleHttpMessageSender : IHttpMessageSender
{
    public const int DEFAULT_HTTP_TIMEOUT = 3;

    private readonly int timeout;

    public SimpleHttpMessageSender()
        : this(DEFAULT_HTTP_TIMEOUT)
    {
    }

    public SimpleHttpMessageSender(int timeoutSeconds) => timeout = timeoutSeconds * 1000;

    public void Send(string url, byte[] msg) => HttpUtil.Post(url, msg, timeout);
}
