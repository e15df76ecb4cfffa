using Corvale.Game.Kernel;

namespace Corvale.Game.Sdk;

/// <summary>
/// What the dance summary event needs of the local player's result and the running dance, filled by the dance
/// manager (the bridge sits below the client rooms and cannot read their types).
/// </summary>
public readonly record struct DanceSummary(
    SexType Gender,
    DanceModeType Mode,
    DanceDifficultyLevel Difficulty,
    uint MusicId,
    ushort MaxCombo,
    ushort Perfect,
    ushort Great,
    ushort Cool,
    ushort Bad,
    ushort Miss,
    int Score,
    eDanceGradeLevel Grade);
