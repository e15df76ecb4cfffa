namespace Corvale.Game.Dance;

/// <summary>
/// The dance's data loads (the stage is the show's, <see cref="IDanceShow"/>). Each load calls back exactly once, inside the call when cached or later; a failed
/// load calls back with null (or false). <see cref="Release"/> gives back everything loaded.
/// </summary>
public interface IDanceContent
{
    void LoadMusicData(string songName, Action<MusicData?> done);

    void LoadVosChart(string songName, Action<VOSMusicData?> done);

    /// <summary>The song's Track path asset.</summary>
    void LoadTrackPaths(string songName, Action<TrackDanceEditorData?> done) => done(null);

    /// <summary>A widget template of a UI package (the Bubble mode's notes and effects); null when it did not load.</summary>
    void LoadUiTemplate(string package, string template, Action<Corvale.Engine.Objects.SceneObject?> done) => done(null);

    void Release();
}
