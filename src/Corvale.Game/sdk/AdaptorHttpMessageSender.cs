using System.Text;

namespace Corvale.Game.Sdk;

/// <summary>Turns a batch (or a stored batch's text, unchanged) into bytes and posts them to the upload address.</summary>
public sealed class AdaptorHttpMessageSender(string url, IHttpMessageSender httpSender, Encoding encoding) : IMessageSender
{
    public void Send(object? msg)
    {
        var text = msg as string ?? JsonUtil.ToJson(msg) ?? throw new ArgumentNullException(nameof(msg), "The batch is none.");
        if (string.IsNullOrEmpty(url))
        {
            throw new InvalidOperationException("The upload address is empty.");
        }

        httpSender.Send(url, encoding.GetBytes(text));
    }
}
