using Corvale.Game.Net.Enums;

namespace Corvale.Game.Kernel.Events;

/// <summary>The server confirmed that the player left a room. Immediate: delivered when fired.</summary>
public sealed class QuitRoomSucEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The kind of room that was left.</summary>
    public ERoomType RoomType { get; private set; }

    /// <summary>Why the player left.</summary>
    public ERoomQuitType RoomQuitType { get; private set; }

    /// <summary>Where the player goes: the lobby or the main scene.</summary>
    public ERoomQuitTo RoomQuitTo { get; private set; }

    public static QuitRoomSucEventArgs Create(ERoomType roomType, ERoomQuitType roomQuitType, ERoomQuitTo roomQuitTo)
    {
        var e = ReferencePool.Acquire<QuitRoomSucEventArgs>();
        e.RoomType = roomType;
        e.RoomQuitType = roomQuitType;
        e.RoomQuitTo = roomQuitTo;
        return e;
    }

    public override void Clear()
    {
        RoomType = default;
        RoomQuitType = default;
        RoomQuitTo = default;
    }
}
