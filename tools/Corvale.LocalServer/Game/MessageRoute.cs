using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer.Game;

/// <summary>How the server reads one client message id and what it does with it.</summary>
internal sealed class MessageRoute(Func<GameMsgBase> create, Action<GameSession, GameMsgBase> handle)
{
    public Func<GameMsgBase> Create { get; } = create;

    public Action<GameSession, GameMsgBase> Handle { get; } = handle;
}
