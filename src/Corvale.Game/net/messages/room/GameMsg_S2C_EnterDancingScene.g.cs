namespace Corvale.Game.Net.Messages;

/// <summary>Every dancer is ready.</summary>
public sealed class GameMsg_S2C_EnterDancingScene : GameMsgBase
{
    public GameMsg_S2C_EnterDancingScene() : base(GameMsgType.MSG_S2C_EnterDancingScene)
    {
    }

    public static GameMsg_S2C_EnterDancingScene CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        return true;
    }
}
