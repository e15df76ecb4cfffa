namespace Corvale.Game.Sdk;

/// <summary>Adds the signature of the (encrypted) body to the address.</summary>
public sealed class SignHttpMessageSender(IHttpMessageSender httpSender, IMessageSigner signer) : AbstractHttpMessageSender
{
    protected override byte[] DoMsg(byte[] msg) => msg;

    protected override string DoUrl(string url, byte[] msg) => UrlUtil.AddUrlParam(url, "sign", signer.Sign(msg))!;

    protected override void DoSend(string url, byte[] msg) => httpSender.Send(url, msg);
}
