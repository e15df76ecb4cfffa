namespace Corvale.Game.Resources;

/// <summary>
/// Asset item of a localisation text bundle ("localize/text/{name}.u" holds the text asset "{name}"). Unlike the
/// plain item it reports a missing bundle or a missing text too, so the language start-up never waits for a
/// text that cannot come.
/// </summary>
public sealed class LocalizationTextAssetItem(string name) : LoadingBundle
{
    public const string PathFormat = "localize/text/{0}.u";

    public string Name { get; } = name;

    public override string FullPath => string.Format(System.Globalization.CultureInfo.InvariantCulture, PathFormat, Name);

    /// <summary>The whole text, or null when the bundle or its text asset is missing (see <see cref="Error"/>).</summary>
    public string? Text { get; private set; }

    public string? Error { get; private set; }

    public override void OnLoadedComplete(AssetRequest? request)
    {
        if (request is null)
        {
            Error = "the bundle could not be loaded";
            return;
        }

        if (request.Load(Name, AssetKinds.Text) is TextAsset text)
        {
            Text = text.Text;
        }
        else
        {
            Error = $"the bundle holds no text asset '{Name}'";
        }
    }

    public override void Dispose() => Text = null;
}
