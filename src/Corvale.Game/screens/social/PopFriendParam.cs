using System.Numerics;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Screens.Social;

/// <summary>What the chat window hands the friend pop-up: the partner to mark (none for the first row), what to call with the row picked, and where to stand.</summary>
public sealed record PopFriendParam(PlayerBaseInfo? RoleSnap, Action<PlayerBaseInfo>? UnitSelect, Vector2 ShowPos);
