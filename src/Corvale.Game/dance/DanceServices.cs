using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>
/// Everything a dance reaches outside itself, handed in by the start-up (or a test): the server, music, content,
/// dancers, windows, sounds, the engine clock, the tables it reads and the local player's role.
/// </summary>
public sealed class DanceServices
{
    public required IDanceServer Server { get; init; }

    public required IDanceMusic Music { get; init; }

    public required IDanceContent Content { get; init; }

    public required IDancerFactory Dancers { get; init; }

    public required IDanceUi Ui { get; init; }

    public IDanceSounds? Sounds { get; init; }

    /// <summary>Lets the lobby music play on its own (true) or holds it (false): held while the dance loads its song.</summary>
    public Action<bool> LobbyMusic { get; init; } = static on => AppInterface.ClientHub?.CBGM.SetDataState(on);

    /// <summary>The stage show (stage, camera shots, show-time light and captions, end shot); null dances without a stage.</summary>
    public IDanceShow? Show { get; init; }

    /// <summary>Engine seconds for the loader's waits and time-outs.</summary>
    public required Func<float> EngineTime { get; init; }

    public uint SelfRoleID { get; init; }

    /// <summary>The song row of a music id; null when the table has none.</summary>
    public Func<uint, Item_t_music?> MusicRow { get; init; } = id => Config_t_music.Instance?.GetConfig(id);

    /// <summary>Judge row 1 (milliseconds), read by the VOS mode.</summary>
    public Func<float[]> VosJudgeRow { get; init; } = () => Config_t_system_config.Instance?.BubbleJudgeRange ?? [];

    public Func<Item_t_dance_vos?> VosConfig { get; init; } = () => Config_t_dance_vos.Instance is { Array.Length: > 0 } t ? t.Array[0] : null;

    public Func<ComboRatio[]> VosCombos { get; init; } = () => Config_t_dance_vos.Instance?.ComboRank ?? [];

    /// <summary>Judge row 1 (milliseconds), read by the Bubble mode.</summary>
    public Func<float[]> BubbleJudgeRow { get; init; } = () => Config_t_system_config.Instance?.BubbleJudgeRange ?? [];

    public Func<Item_t_dance_bubble?> BubbleConfig { get; init; } = () => Config_t_dance_bubble.Instance is { Array.Length: > 0 } t ? t.Array[0] : null;

    public Func<ComboRatio[]> BubbleCombos { get; init; } = () => Config_t_dance_bubble.Instance?.ComboRank ?? [];
    /// <summary>Judge row 4 (beats), read by the Track mode.</summary>
    public Func<float[]> TrackJudgeRow { get; init; } = () => Config_t_system_config.Instance?.TrackJudgeRange ?? [];

    public Func<Item_t_dance_tra?> TrackConfig { get; init; } = () => Config_t_dance_tra.Instance is { Array.Length: > 0 } t ? t.Array[0] : null;

    public Func<ComboRatio[]> TrackCombos { get; init; } = () => Config_t_dance_tra.Instance?.ComboRank ?? [];

    /// <summary>Judge row 3 (beats), read by the arrow-key mode.</summary>
    public Func<float[]> QuellanJudgeRow { get; init; } = () => Config_t_system_config.Instance?.QuJudgeRange ?? [];

    /// <summary>The arrow-key mode's score rules; null when its table has no row.</summary>
    public Func<QuellanScoreTable?> QuellanScores { get; init; } = QuellanScoreTable.FromTables;

    /// <summary>Longest wait of one loader step before the dance gives up.</summary>
    public float LoadStepTimeout { get; init; } = 30f;

    /// <summary>Longest wait for the server's start once the dance has loaded (the server gives up on late dancers first).</summary>
    public float StartWaitTimeout { get; init; } = 90f;

    /// <summary>Timed presses of the lanes, drained each frame before the notes move; null judges at frame time.</summary>
    public IDancePressSource? Presses { get; init; }
}
