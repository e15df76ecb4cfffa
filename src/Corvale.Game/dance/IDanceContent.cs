namespace Corvale.Game.Dance;

/// <summary>
/// The dance's asset loads. Each load calls back exactly once, inside the call when cached or later; a failed
/// load calls back with null (or false). <see cref="Release"/> gives back everything loaded.
/// </summary>
public interface IDanceContent
{
    void LoadMusicData(string songName, Action<MusicData?> done);

    void LoadVosChart(string songName, Action<VOSMusicData?> done);

    /// <summary>The song's Track path asset.</summary>
    void LoadTrackPaths(string songName, Action<TrackDanceEditorData?> done) => done(null);

    void LoadStage(string stageName, Action<bool> done);

    void Release();
}
