namespace Corvale.Game.Sdk;

/// <summary>A step of the upload tail: transforms the body, then the address, then sends.</summary>
public abstract class AbstractHttpMessageSender : IHttpMessageSender
{
    public void Send(string url, byte[] msg)
    {
        if (msg is null || msg.Length == 0 || string.IsNullOrEmpty(url))
        {
            return;
        }

        var body = DoMsg(msg);
        var address = DoUrl(url, msg);
        DoSend(address, body);
    }

    protected abstract void DoSend(string url, byte[] msg);

    protected abstract byte[] DoMsg(byte[] msg);

    protected abstract string DoUrl(string url, byte[] msg);
}
