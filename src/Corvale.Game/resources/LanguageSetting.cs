using System.Globalization;
using System.Text;

namespace Corvale.Game.Resources;

/// <summary>The current language, the localised texts it reads and the names the login screen shows.</summary>
public static class LanguageSetting
{
    /// <summary>The preference holding the name of the language the player chose on the login screen.</summary>
    public const string LanguageKey = "Tovani_Language";

    /// <summary>The localisation text bundles, in the order their texts are joined: a key in a later one wins.</summary>
    public static readonly IReadOnlyList<string> TextBundleNames =
        ["configlocalization", "errorcodelocalization", "localization", "uilabellocalization"];

    private static Language s_current = Language.Chinese;

    static LanguageSetting() => ResettableState.Register(Reset);

    public static Language CurrentLanguage
    {
        get => s_current;
        set
        {
            s_current = value;
            ImageAssetItem.CurrentLanguageName = CurrentLanguageName;
            Localization.Language = value.ToString();
        }
    }

    /// <summary>
    /// Loads the four text bundles side by side. When every one has reported, their texts (in the fixed order of
    /// <see cref="TextBundleNames"/>) become the localisation table's text and the start-up language is set.
    /// A bundle that is missing or holds no text is logged and left out: its keys then show as they are.
    /// <paramref name="callback"/> runs after each bundle has reported.
    /// </summary>
    public static void InitializeResources(Action? callback)
    {
        ImageAssetItem.CurrentLanguageName = CurrentLanguageName;
        var texts = new string?[TextBundleNames.Count];
        var reported = 0;
        for (var i = 0; i < TextBundleNames.Count; i++)
        {
            var index = i;
            var item = new LocalizationTextAssetItem(TextBundleNames[i]);
            item.Load(() =>
            {
                texts[index] = item.Text;
                if (item.Text is null)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture,
                        "Localization text {0} is missing ({1}); its keys are shown untranslated.", item.FullPath, item.Error));
                }

                item.Destroy();
                if (++reported == texts.Length)
                {
                    var bytes = Encoding.UTF8.GetBytes(JoinTexts(texts));
                    Localization.LoadFunction = _ => bytes;
                    SetDefaultLanguage();
                }

                callback?.Invoke();
            });
        }
    }

    /// <summary>Builds the table again from its loading function and sets the stored language, or English.</summary>
    public static void SetDefaultLanguage()
    {
        Localization.Reset();
        var stored = Preferences.Shared.GetString(LanguageKey, "");
        CurrentLanguage = TryParse(stored, out var language) ? language : Language.English;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "System language is {0}, so set default language to {1}.",
            Application.SystemLanguage, CurrentLanguage));
    }

    /// <summary>The name the login screen lists for <paramref name="language"/>.</summary>
    public static string GetName(Language language) => language switch
    {
        Language.Chinese => Localization.Get("中文简体"),
        Language.English => "English",
        Language.Bengali => "বাংলা",
        Language.Tamil => "தாமில்",
        Language.Hindi => "हिन्दी",
        _ => throw new InvalidOperationException("Unknown language: " + (int)language),
    };

    public static string GetName(int index) => GetName((Language)index);

    public static Language GetLanguageByIndex(int index) =>
        Enum.IsDefined((Language)index) ? (Language)index : throw new InvalidOperationException("Unknown language index: " + index);

    /// <summary>The languages the localisation table knows, in its column order.</summary>
    public static List<Language> GetLanguages()
    {
        var languages = new List<Language>();
        foreach (var name in Localization.KnownLanguages)
        {
            languages.Add(TryParse(name, out var language) ? language : throw new InvalidOperationException("Unknown language: " + name));
        }

        return languages;
    }

    public static int GetIndexForSDK() =>
        Enum.IsDefined(s_current) ? (int)s_current : throw new NotImplementedException("Unknown language: " + s_current);

    /// <summary>The location service's locale code.</summary>
    public static string GetLBSString()
    {
        switch (s_current)
        {
            case Language.Chinese:
                return "zh_cn";
            case Language.English:
                return "en";
            default:
                Log.Error("Unknown language: " + s_current);
                return "en";
        }
    }

    /// <summary>Only the five exact names: a number such as "3" or "7" names no language.</summary>
    public static bool TryParse(string? name, out Language language)
    {
        foreach (var value in Enum.GetValues<Language>())
        {
            if (string.Equals(name, value.ToString(), StringComparison.Ordinal))
            {
                language = value;
                return true;
            }
        }

        language = Language.English;
        return false;
    }

    /// <summary>Joins texts end to end, each ending with a line break so that two files never run together.</summary>
    internal static string JoinTexts(IEnumerable<string?> texts)
    {
        var joined = new StringBuilder();
        foreach (var text in texts)
        {
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }

            joined.Append(text);
            if (text[^1] != '\n')
            {
                joined.Append('\n');
            }
        }

        return joined.ToString();
    }

    private static void Reset()
    {
        s_current = Language.Chinese;
        ImageAssetItem.CurrentLanguageName = CurrentLanguageName;
    }

    private static string CurrentLanguageName() => s_current.ToString();
}
