/*
 * Loads a dance's data and stage, each through a bundle item of its own. The three data loads turn
 * the item's asset into JSON text and parse it, handing the caller null when that fails; the stage
 * load reports only whether it completed. One list holds the items until Release destroys them.
 */
using Corvale.Game.Resources;

namespace Corvale.Game.Dance;

/// <summary>The dance's loads from the bundles: song data, VOS chart and Track paths as stored JSON; the stage as a model item.</summary>
public sealed class BundleDanceContent : IDanceContent
{
    private readonly List<LoadingBundle> items = [];

    public void LoadMusicData(string songName, Action<MusicData?> done)
    {
        var item = new MusicDataAssetItem(songName);
        // Listed before loading starts, so Release also destroys an item that failed or is
        // unfinished.
        items.Add(item);
        Load(item, () => done(Read(item.AssetData, songName, DanceJson.ReadMusicData)));
    }

    public void LoadVosChart(string songName, Action<VOSMusicData?> done)
    {
        var item = new VOSMusicAssetItem(songName);
        items.Add(item);
        Load(item, () => done(Read(item.AssetData, songName, DanceJson.ReadVOSMusicData)));
    }

    public void LoadTrackPaths(string songName, Action<TrackDanceEditorData?> done)
    {
        var item = new TrackLineAssetItem(songName);
        items.Add(item);
        Load(item, () => done(Read(item.AssetData, songName, DanceJson.ReadTrackPaths)));
    }

    public void LoadStage(string stageName, Action<bool> done)
    {
        var item = new ModelAssetItem(ModelAssetHelp.SubFolder_Stage, stageName);
        items.Add(item);
        Load(item, () => done(item.IsLoadComplete));
    }

    public void Release()
    {
        foreach (var item in items)
        {
            item.Destroy();
        }

        items.Clear();
    }

    // An item whose bundle is missing reports failure instead of calling back; the dance still hears of it.
    private static void Load(LoadingBundle item, Action done)
    {
        var called = false;
        try
        {
            item.Load(() =>
            {
                // Set before done runs: if done itself throws InvalidOperationException, the catch
                // below takes it and done is not run twice.
                called = true;
                done();
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Dance asset failed: " + e.Message);
        }

        // An item still loading has neither called back nor failed, so done is left to its
        // callback.
        if (!called && item.IsLoadFailed)
        {
            done();
        }
    }

    private static T? Read<T>(Asset? asset, string name, Func<string, T?> parse) where T : class
    {
        // A null asset matches no type and ends in the last arm, reported as missing.
        var json = asset switch
        {
            DataAsset data => data.Json,
            TextAsset text => text.Text,
            BytesAsset bytes => System.Text.Encoding.UTF8.GetString(bytes.Bytes),
            _ => null,
        };
        if (json is null)
        {
            Log.Error($"Dance data '{name}' is missing from its bundle.");
            return null;
        }

        try
        {
            // A null from the parser is passed on unlogged; exceptions other than JsonException
            // reach the caller.
            return parse(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"Dance data '{name}' is not readable: {e.Message}");
            return null;
        }
    }
}
