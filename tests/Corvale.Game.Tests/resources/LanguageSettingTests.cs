/*
 * Checks how the client loads its four text bundles, picks a start language and switches between
 * languages. Tests write bundles into the fixture's cache folder, start
 * LanguageSetting.InitializeResources and step the frame loop until the callback has come four
 * times; only then are the joined texts and the stored language in force. Language, localization
 * table, preferences and start hooks are static, so the constructor connects them to the fixture
 * and Dispose takes them back. Further tests cover display names, indexes, locale codes and the
 * start order in OtherModule.
 */
using System.Text;
using Corvale.Engine.App;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Storage;
using Corvale.Engine.Ui;
using Corvale.Game.App;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class LanguageSettingTests : IDisposable
{
    private const string Header = "KEY,Chinese,English,Bengali,Tamil,Hindi\n";

    private readonly ResourceFixture _f = new();

    public LanguageSettingTests()
    {
        // The stored language is read through this shared instance, so it must point at the
        // fixture before any test starts the loading.
        Preferences.Shared = _f.Prefs;
        // Downloads and bundle loads advance when these updates run, so stepping the loop is what
        // moves a pending load forward.
        _f.Loop.AddPass(FramePhase.BeforeUpdate, 0, () =>
        {
            BundleDownloader.Instance.Update();
            BundleLoader.Instance.Update();
        });
    }

    public void Dispose()
    {
        // These statics outlive the test object: a table function or start hook left behind would
        // act in later tests.
        Localization.LoadFunction = null;
        OtherModule.StartHooks.Clear();
        Preferences.Shared = null!;
        _f.Dispose();
    }

    /// <summary>
    /// The asset inside normally carries the bundle's name, which is how the loader finds it.
    /// Passing another assetName makes a bundle that opens but lacks the expected text.
    /// </summary>
    private void CacheText(string name, string text, string? assetName = null)
    {
        var file = _f.CacheFile($"localize/text/{name}.u");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new BundleWriter()
            .Add(assetName ?? name, AssetKinds.Text, name + ".csv", Encoding.UTF8.GetBytes(text)).ToBytes());
    }

    private void CacheAllTexts()
    {
        CacheText("configlocalization", Header + "中文简体,中文简体,Simplified Chinese,,,\n");
        CacheText("errorcodelocalization", Header + "1,未知错误,Unknown error,,,\n");
        CacheText("localization", Header + "你好,你好,Hello,হ্যালো,வணக்கம்,नमस्ते\n");
        CacheText("uilabellocalization", Header + "确定,确定,OK,,,\n");
    }

    /// <summary>Starts the text loading and runs frames until all four bundles have reported.</summary>
    private int Initialize()
    {
        // The callback comes once per bundle, whether it loaded or failed, so waiting for four
        // also ends when bundles are missing.
        var calls = 0;
        LanguageSetting.InitializeResources(() => calls++);
        _f.RunUntil(() => calls == 4);
        return calls;
    }

    /// <summary>
    /// A stored value counts only if it is exactly the name of a language. The wrong case in
    /// "tamil" and the digit "3", which plain enum parsing would accept as a number, both fall back
    /// to English.
    /// </summary>
    [Theory]
    [InlineData(null, Language.English)]
    [InlineData("Tamil", Language.Tamil)]
    [InlineData("Chinese", Language.Chinese)]
    [InlineData("Hindi", Language.Hindi)]
    [InlineData("xyz", Language.English)]
    [InlineData("3", Language.English)]
    [InlineData("tamil", Language.English)]
    public void The_start_language_is_the_stored_choice_or_English(string? stored, Language expected)
    {
        if (stored is not null)
        {
            _f.Prefs.SetString(LanguageSetting.LanguageKey, stored);
        }

        CacheAllTexts();
        // The recorder has to be open before the loading starts, because the message checked below
        // is written during it.
        using var log = new LogRecorder();
        Assert.Equal(4, Initialize());

        Assert.Equal(expected, LanguageSetting.CurrentLanguage);
        Assert.Equal(expected.ToString(), Localization.Language);
        Assert.True(log.Contains($"System language is {Application.SystemLanguage}, so set default language to {expected}.", LogLevel.Info));
        Assert.Equal(expected.ToString(), ImageAssetItem.CurrentLanguageName());
    }

    [Fact]
    public void The_language_stays_Chinese_until_every_text_bundle_has_reported()
    {
        CacheAllTexts();
        var calls = 0;
        LanguageSetting.InitializeResources(() =>
        {
            calls++;
            // The fourth callback is left out of the check because the switch belongs to that last
            // report; the first three must still see Chinese.
            if (calls < 4)
            {
                Assert.Equal(Language.Chinese, LanguageSetting.CurrentLanguage);
            }
        });
        // No frame has run yet, so starting the load must not change the language by itself.
        Assert.Equal(Language.Chinese, LanguageSetting.CurrentLanguage);

        _f.RunUntil(() => calls == 4);
        Assert.Equal(Language.English, LanguageSetting.CurrentLanguage);
        Assert.Equal("Hello", Localization.Get("你好"));
    }

    [Fact]
    public void Texts_of_all_bundles_are_joined_and_a_later_bundle_wins_a_shared_key()
    {
        // No final line break in the first file, and another column order in the second: neither may shift texts.
        CacheText("configlocalization", Header + "共享,配置,From config,,,\n仅配置,仅配置,Config only,,,");
        // This table lists English before Chinese and has fewer columns than the others. Its
        // columns must be matched by name, or "Error seven" would turn up as the Chinese text.
        CacheText("errorcodelocalization", "KEY,English,Chinese\n7,Error seven,错误七\n");
        CacheText("localization", Header + "共享,通用,From texts,,,\n");
        CacheText("uilabellocalization", Header + "共享,界面,From labels,,,\n");
        Initialize();

        Assert.Equal(Language.English, LanguageSetting.CurrentLanguage);
        // The shared key is in three of the bundles; the label bundle is joined last, so its text
        // replaces the two earlier ones.
        Assert.Equal("From labels", Localization.Get("共享"));
        Assert.Equal("Config only", Localization.Get("仅配置"));
        Assert.Equal("Error seven", Localization.Get("7"));
        // Each bundle brings its own header line, and none of them may end up as a text with the
        // key "KEY".
        Assert.False(Localization.Exists("KEY"));

        LanguageSetting.CurrentLanguage = Language.Chinese;
        Assert.Equal("界面", Localization.Get("共享"));
        Assert.Equal("错误七", Localization.Get("7"));
    }

    [Fact]
    public void Switching_the_language_refreshes_localised_labels()
    {
        CacheAllTexts();
        Initialize();
        var label = new SceneObject("label").AddComponent<UiLabel>();
        var localized = label.SceneObject.AddComponent<UiLocalizedLabel>();
        localized.Key = "你好";
        // Setting the key fills the label at once. The later switches reach it without any further
        // call on the component.
        Assert.Equal("Hello", label.Text);

        LanguageSetting.CurrentLanguage = Language.Hindi;
        Assert.Equal("नमस्ते", label.Text);
        LanguageSetting.CurrentLanguage = Language.Chinese;
        Assert.Equal("你好", label.Text);
        Assert.Equal("Chinese", ImageAssetItem.CurrentLanguageName());
    }

    /// <summary>
    /// Two faults are set up: the error code bundle does not exist, and the label bundle exists but
    /// holds its text under another name. Each gets its own error message, and both still count
    /// towards the four callbacks.
    /// </summary>
    [Fact]
    public void A_missing_or_empty_text_bundle_is_logged_and_the_rest_still_applies()
    {
        CacheText("configlocalization", Header + "中文简体,中文简体,Simplified Chinese,,,\n");
        CacheText("localization", Header + "你好,你好,Hello,,,\n");
        CacheText("uilabellocalization", Header + "确定,确定,OK,,,\n", assetName: "wrong_name");
        _f.Prefs.SetString(LanguageSetting.LanguageKey, "English");
        using var log = new LogRecorder();

        Assert.Equal(4, Initialize());

        Assert.True(log.Contains("localize/text/errorcodelocalization.u is missing", LogLevel.Error));
        Assert.True(log.Contains("localize/text/uilabellocalization.u is missing (the bundle holds no text asset 'uilabellocalization')", LogLevel.Error));
        Assert.Equal(Language.English, LanguageSetting.CurrentLanguage);
        Assert.Equal("Hello", Localization.Get("你好"));
        // A key without a text comes back as itself, which is how the two failed bundles show:
        // "确定" and "1" are returned unchanged.
        Assert.Equal("确定", Localization.Get("确定"));
        Assert.Equal("1", Localization.Get("1"));
    }

    [Fact]
    public void Text_bundles_are_released_once_read()
    {
        CacheAllTexts();
        Initialize();
        foreach (var name in LanguageSetting.TextBundleNames)
        {
            // No request left for the path means that the loader's reference was given back after
            // the text was read.
            Assert.Null(BundleLoader.Instance.GetRequest($"localize/text/{name}.u"));
        }
    }

    [Fact]
    public void The_other_module_loads_the_texts_after_the_sleep_time_out_and_before_its_other_start_services()
    {
        // Set to another value first, so that the -1 found after Start can only come from the
        // module.
        Application.SleepTimeout = 0;
        var requestedBeforeHook = false;
        // The hook runs inside Start and notes whether the text bundle was already requested at
        // that moment, which proves the order of the two steps.
        OtherModule.StartHooks.Add(() => requestedBeforeHook = BundleLoader.Instance.GetRequest("localize/text/localization.u") is not null);
        CacheAllTexts();

        new OtherModule().Start();

        Assert.Equal(-1, Application.SleepTimeout);
        Assert.True(requestedBeforeHook);
        // With no stored choice the language ends up as English, so this wait lasts until all
        // texts have been loaded and applied.
        _f.RunUntil(() => LanguageSetting.CurrentLanguage == Language.English);
    }

    [Fact]
    public void Display_names_and_indexes()
    {
        CacheAllTexts();
        Initialize();

        // The first name is a text that goes through the table, so it reads "Simplified Chinese"
        // under English and "中文简体" under Chinese. Valid indexes run from 0 to 4; the values on
        // either side throw.
        Assert.Equal(["Simplified Chinese", "English", "বাংলা", "தாமில்", "हिन्दी"], Enumerable.Range(0, 5).Select(LanguageSetting.GetName));
        LanguageSetting.CurrentLanguage = Language.Chinese;
        Assert.Equal("中文简体", LanguageSetting.GetName(0));
        Assert.Throws<InvalidOperationException>(() => LanguageSetting.GetName(5));
        Assert.Throws<InvalidOperationException>(() => LanguageSetting.GetName(-1));

        Assert.Equal(Language.Tamil, LanguageSetting.GetLanguageByIndex(3));
        Assert.Throws<InvalidOperationException>(() => LanguageSetting.GetLanguageByIndex(5));
        Assert.Equal([Language.Chinese, Language.English, Language.Bengali, Language.Tamil, Language.Hindi], LanguageSetting.GetLanguages());
    }

    [Fact]
    public void A_table_language_that_is_no_client_language_is_an_error()
    {
        // The load function hands over a table directly, with no bundle involved. "Klingon" is a
        // valid column but no member of Language, so listing the languages must fail rather than
        // skip it.
        Localization.LoadFunction = _ => Encoding.UTF8.GetBytes("KEY,English,Klingon\nk,a,b\n");
        Assert.Throws<InvalidOperationException>(() => LanguageSetting.GetLanguages());
    }

    /// <summary>
    /// Languages without a locale code of their own, here Bengali and Hindi, get "en" and an error
    /// in the log. The SDK index does not fall back in this way: Bengali stays 2 and Hindi 4.
    /// </summary>
    [Theory]
    [InlineData(Language.Chinese, "zh_cn", 0, false)]
    [InlineData(Language.English, "en", 1, false)]
    [InlineData(Language.Bengali, "en", 2, true)]
    [InlineData(Language.Hindi, "en", 4, true)]
    public void Locale_codes_and_sdk_indexes(Language language, string code, int index, bool logged)
    {
        LanguageSetting.CurrentLanguage = language;
        using var log = new LogRecorder();

        Assert.Equal(code, LanguageSetting.GetLBSString());
        Assert.Equal(logged, log.Contains("Unknown language: " + language, LogLevel.Error));
        Assert.Equal(index, LanguageSetting.GetIndexForSDK());
    }

    [Fact]
    public void An_undefined_language_value_has_no_sdk_index()
    {
        // The cast makes a value that no enum member has; it prints as its number, hence the "7"
        // in the message.
        LanguageSetting.CurrentLanguage = (Language)7;
        var e = Assert.Throws<NotImplementedException>(() => LanguageSetting.GetIndexForSDK());
        Assert.Equal("Unknown language: 7", e.Message);
    }
}
