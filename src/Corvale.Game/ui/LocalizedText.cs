namespace Corvale.Game.Ui;

/// <summary>
/// Writes a key's text into a label. A label that shows a localised key puts that key's text back whenever it is
/// shown again or the language changes, so such a label is given the new key rather than the text.
/// </summary>
public static class LocalizedText
{
    public static void Show(UiLabel? label, string key)
    {
        if (label?.GetComponent<UiLocalizedLabel>() is { } localized)
        {
            localized.Key = key;
            localized.Refresh();
        }
        else if (label is not null)
        {
            label.Text = Localization.Get(key);
        }
    }
}
