namespace Corvale.Game.Resources;

/// <summary>
/// A window or widget template stored as a layout document. The template tree is built once, on first use, and
/// kept inactive so every instance is a clone of it.
/// </summary>
public sealed class UILayoutAsset(string name, string json) : Asset(name, KindName)
{
    /// <summary>The bundle kind of layout documents.</summary>
    public const string KindName = "layout";

    private SceneObject? _template;
    private EngineLoop? _templateLoop;

    public string Json { get; } = json;

    /// <summary>The template, or null with the loader's log lines when the document builds nothing.</summary>
    public SceneObject? Template
    {
        get
        {
            if (_template is null || _template.IsDestroyed || _templateLoop != EngineLoop.Current)
            {
                _template = LayoutLoader.LoadTemplate(Json, Name);
                _templateLoop = EngineLoop.Current;
            }

            return _template;
        }
    }

    /// <summary>Makes bundles hand out layout documents as this asset.</summary>
    public static void RegisterDecoder() =>
        AssetDecoders.Register(KindName, static (n, _, b) => new UILayoutAsset(n, new TextAsset(n, KindName, b).Text));

    public override void Release()
    {
        if (_template is not null && !_template.IsDestroyed)
        {
            SceneObject.Destroy(_template);
        }

        _template = null;
    }
}
