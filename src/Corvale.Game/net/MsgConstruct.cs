using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Creates an empty message of one server-to-client type.</summary>
public delegate GameMsgBase MsgConstruct();
