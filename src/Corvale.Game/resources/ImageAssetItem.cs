namespace Corvale.Game.Resources;

/// <summary>Asset item of an image; language-dependent images come from the current language's folder. Loads synchronously.</summary>
public sealed class ImageAssetItem : LoadingBundle
{
    private readonly string _subFolder;
    private readonly string _name;
    private readonly bool _needLocalize;

    public ImageAssetItem(string subFolder, string name, bool ispng = true, bool needLocalize = false)
    {
        _subFolder = subFolder.TrimEnd('/');
        _name = name;
        IsPng = ispng;
        _needLocalize = needLocalize;
    }

    /// <summary>The current language's name ("Chinese", "English", ...); the language settings provide it.</summary>
    public static Func<string> CurrentLanguageName { get; set; } = DefaultLanguageName;

    static ImageAssetItem() => ResettableState.Register(static () => CurrentLanguageName = DefaultLanguageName);

    private static string DefaultLanguageName() => "Chinese";

    public Asset? TexObject;

    public bool IsPng { get; }

    public override string FullPath
    {
        get
        {
            var language = CurrentLanguageName();
            return _needLocalize && language != "Chinese"
                ? $"Localize/texture/{language}/{_subFolder}/{_name}.u"
                : $"{ImageAssetHelp.AssetAbsPath}{_subFolder}/{_name}.u";
        }
    }

    public override bool AsyncMode => false;

    public override void OnLoadedComplete(AssetRequest? request)
    {
        RequireRequest(request);
        // Bundle paths are matched without case and the content keeps its pictures in lower case, so a name
        // written as "VOSMode" finds its picture under "vosmode" as well.
        TexObject = OfKind(request!.Load(_name) ?? request.Load(_name.ToLowerInvariant()), AssetKinds.Texture);
    }

    public override void Dispose() => TexObject = null;
}
