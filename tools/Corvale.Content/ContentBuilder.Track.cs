using System.Text;

namespace Corvale.Content;

/// <summary>
/// The Track step: the mode's pictures, made with its window (content with a "ui_dance_track" layout), and each song's
/// path asset (its notes go into the song's data).
/// </summary>
public sealed partial class ContentBuilder
{
    private void CollectTrackPictures()
    {
        if (!Directory.Exists(Path.Combine(contentDir, "layouts", "ui_dance_track")))
        {
            return;
        }

        foreach (var (name, png) in SampleTrackImages.All())
        {
            var stem = name.ToLowerInvariant();
            Bundle($"image/trackline/{stem}.u").Add(stem, Corvale.Engine.Assets.AssetKinds.Texture, stem + ".png", png);
        }
    }

    /// <summary>The song's Track notes and paths, checked as the dance checks them; null (with the reasons logged) when refused.</summary>
    private Corvale.Game.Dance.TrackDanceEditorData? TrackPaths(Corvale.Game.Dance.MusicData music)
    {
        SampleTrackCharts.AddNotes(music);
        var paths = SampleTrackCharts.Paths(music);
        var errors = Corvale.Game.Dance.ChartValidator.ValidateTrack(music, paths, JudgeRow(4));
        foreach (var error in errors)
        {
            Corvale.Engine.Diagnostics.Log.Error("Track chart skipped: " + error);
        }

        if (errors.Count > 0)
        {
            music.EasyTrackNotes = [];
            music.NormalTrackNotes = [];
            music.HardTrackNotes = [];
            return null;
        }

        return paths;
    }

    private void AddTrackPaths(string stem, string asset, Corvale.Game.Dance.TrackDanceEditorData paths) =>
        Bundle($"assetdata/trackdata/{stem}_track_asset.u").Add(asset, "TrackDanceEditorData", stem + ".json",
            Encoding.UTF8.GetBytes(Corvale.Game.Dance.DanceJson.Write(paths)));
}
