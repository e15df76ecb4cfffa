/*
 * Keeps batch texts under ids, so undelivered ones can be retried.
 */
namespace Corvale.Game.Sdk;

public interface IMessageStore
{
    List<string>? ScanForMsgIds();

    string? ReadMsg(string msgId);

    string? WriteMsg(string? msgStr);

    void RemoveMsg(string msgId);
}
