/*
 * Checks that the settings switches start out true and are saved under fixed keys, and that one
 * offset ignores the store. The switch test goes through reflection, so one body serves every row
 * of the table.
 */
using Corvale.Engine.Storage;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class SettingManagerTests : IDisposable
{
    private readonly AudioTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Pairs each property with its stored key. The keys do not follow the property names
    /// consistently, and renaming one would lose the choices players have already saved.
    /// </summary>
    public static TheoryData<string, string> Switches() => new()
    {
        { nameof(SettingManager.IsOpenScene), "DanceIsOpenScene" },
        { nameof(SettingManager.IsOpenAudioEffect), "DanceIsOpenAudioEffect" },
        { nameof(SettingManager.IsOpenCameraMove), "DanceIsOpenCameraMove" },
        { nameof(SettingManager.IsOpenNpc), "DanceIsOpenNpc" },
        { nameof(SettingManager.IsOpenOptimize), "DanceIsOpenOptimize" },
        { nameof(SettingManager.IsOpenBubbleNumb), "DanceKeyOpenBubbleNumb" },
        { nameof(SettingManager.IsFirstClickFaceBook), "FirstClickFacebook" },
        { nameof(SettingManager.IsFirstClickSurvey), "FirstClickSurvey" },
        { nameof(SettingManager.IsFirstOpenTrainCampHelp), "FirstOpenTrainCamp" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void SwitchesReadTrueOnAFreshInstallAndPersistUnderTheirKey(string property, string key)
    {
        var info = typeof(SettingManager).GetProperty(property)!;
        var settings = SettingManager.Instance;
        Assert.True((bool)info.GetValue(settings)!);

        info.SetValue(settings, false);

        // Reading the file through a new instance shows that the setter wrote to disk; the
        // fallback of true cannot produce the expected false.
        var reopened = new Preferences(_bed.PrefsPath);
        Assert.False(reopened.GetBool(key, true));
        Preferences.Shared = reopened;
        // The manager is a singleton, so it is dropped after the reopened store is in place; the
        // next Instance then has to read the saved value.
        Singleton<SettingManager>.Abandon();
        Assert.False((bool)info.GetValue(SettingManager.Instance)!);
    }

    [Fact]
    public void DanceOffsetIsAlwaysEighty()
    {
        Preferences.Shared.SetInt("DanceOffsetTime", 5);
        Assert.Equal(80, SettingManager.Instance.DanceOffsetTime);
    }
}
