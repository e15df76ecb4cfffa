namespace Corvale.Game;

/// <summary>Creates an empty message of one server-to-client type.</summary>
public delegate GameMsgBase MsgConstruct();
