using Corvale.Game.Client;
using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// The dance module: holds at most one dance, checks what a dance is started with before anything is loaded,
/// forwards the frame to it and forgets it when it finishes.
/// </summary>
public sealed class DanceModule : IModule, IDanceModule
{
    public DanceServices? Services { get; set; }

    /// <summary>When set, makes the services afresh for every dance (the local role changes with each login).</summary>
    public Func<DanceServices?>? ServicesSource { get; set; }

    public DanceBase? Dance { get; private set; }

    public int TotalDanceRound { get; set; }

    public DanceResultType MinResultType { get; set; } = DanceResultType.None;

    /// <summary>Where the results come from: the client dance manager.</summary>
    public Func<ClientDanceResult?> Results { get; set; } = () => null;

    public ClientDanceResult? LastResult => Results();

    public void Start()
    {
    }

    public void Update() => Dance?.Update();

    public void LateUpdate()
    {
    }

    public void CheckDanceResult(eNoteJudgeLevel level) => MinResultType = DanceScoring.Lower(MinResultType, level);

    public bool StartDance(DanceParameter param)
    {
        TotalDanceRound = 0;
        MinResultType = DanceResultType.None;

        // A dance still held is ended before another starts, so it leaves no loads or handlers behind.
        if (Dance is { } held)
        {
            Dance = null;
            held.Dispose();
        }

        var services = Services = ServicesSource?.Invoke() ?? Services;
        var refusal = services is null ? "the dance has no services" : Refusal(param, services);
        if (refusal is not null)
        {
            Log.Error("Dance not started: " + refusal);
            services?.Ui.CloseLoading();
            services?.Ui.ShowTip(refusal);
            return false;
        }

        if (param.dancerList.Count > 4)
        {
            Log.Warning($"Dance of song {param.musicID}: {param.dancerList.Count} dancers listed, the first four dance.");
            param.dancerList = param.dancerList.Take(4).ToList();
        }

        Dance = param.danceMode switch
        {
            DanceModeType.VOS => new VOSDance(this, services!),
            DanceModeType.Track => new TrackDance(this, services!),
            DanceModeType.Quellan => new QuellanDance(this, services!),
            _ => null,
        };
        Dance?.Start(param);
        return Dance is not null;
    }

    public void FinishDance()
    {
        if (Dance is not { } dance)
        {
            return;
        }

        Dance = null;
        dance.FinishDance();
    }

    public void DisposeFinish() => Dance = null;

    /// <summary>Whether this client has the mode's dance: the wait room refuses the others before it leaves its scene.</summary>
    public static bool CanPlay(DanceModeType mode) => mode is DanceModeType.VOS or DanceModeType.Quellan or DanceModeType.Track;

    private static string? Refusal(DanceParameter param, DanceServices services)
    {
        if (!CanPlay(param.danceMode))
        {
            return $"dance mode {(int)param.danceMode} cannot be played";
        }

        if (param.diffLevel is not (DanceDifficultyLevel.Easy or DanceDifficultyLevel.Normal or DanceDifficultyLevel.Hard))
        {
            return $"difficulty {(int)param.diffLevel} does not exist";
        }

        if (param.musicID == 0 || services.MusicRow(param.musicID) is not { SongDataName.Length: > 0 })
        {
            return $"song {param.musicID} is not in the music table";
        }

        if (string.IsNullOrEmpty(param.stageAssetName))
        {
            return "the dance has no stage";
        }

        if (param.dancerList.Count == 0)
        {
            return "the dance has no dancer";
        }

        return null;
    }
}
