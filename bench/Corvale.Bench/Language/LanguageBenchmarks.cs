using System.Text;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Language;

/// <summary>
/// The language's steady costs: (1) one engine frame of 1,000 sprites and 1,000 labels carrying the shared atlas and
/// font loaders once every widget has its resource (goal: a comparison per widget, no allocation per frame);
/// (2) building the localisation table from the repository's joined texts, as at start and on every reset.
/// </summary>
[MemoryDiagnoser]
public class LanguageBenchmarks
{
    private EngineLoop _loop = null!;
    private ManualClock _clock = null!;
    private byte[] _texts = [];

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _loop = new EngineLoop(_clock);
        var atlas = new UiAtlas("atlas_common", 1);
        atlas.Add(new UiSpriteData("box", new RectF(0, 0, 32, 32)));
        for (var i = 0; i < 1000; i++)
        {
            var sprite = new SceneObject("s" + i).AddComponent<UiSprite>();
            sprite.Atlas = atlas;
            sprite.SceneObject.AddComponent<CommonAtlasLoader>();
            sprite.SceneObject.AddComponent<CommonTwoAtlasLoader>();
            var label = new SceneObject("l" + i).AddComponent<UiLabel>();
            label.FontId = 1;
            label.SceneObject.AddComponent<CommonFontLoader>();
        }

        _loop.Step(1 / 60f);

        var joined = new StringBuilder();
        foreach (var file in Directory.GetFiles(RepositoryRoot.Combine("content", "texts"), "*.csv").Order(StringComparer.Ordinal))
        {
            joined.Append(File.ReadAllText(file));
        }

        _texts = Encoding.UTF8.GetBytes(joined.ToString());
        Localization.LoadFunction = _ => _texts;
    }

    [Benchmark]
    public void FrameWithFilledWidgets()
    {
        _clock.Advance(1 / 60.0);
        _loop.Step(1 / 60f);
    }

    [Benchmark]
    public string BuildTableFromJoinedTexts()
    {
        Localization.Reset();
        return Localization.Get("中文简体");
    }
}
