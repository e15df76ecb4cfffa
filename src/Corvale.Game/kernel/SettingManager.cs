/*
 * Maps each switch and hint to its own string key in Preferences.Shared. The properties hold no
 * state: reads go through Get and writes through Set, which also saves. The keys are what ties a
 * property to its stored value, so renaming one makes that setting read true again.
 */
namespace Corvale.Game.Kernel;

/// <summary>The player's dance-screen switches and one-time hints, each a boolean preference that reads true until set.</summary>
public sealed class SettingManager : Singleton<SettingManager>
{
    public bool IsOpenScene
    {
        get => Get("DanceIsOpenScene");
        set => Set("DanceIsOpenScene", value);
    }

    public bool IsOpenAudioEffect
    {
        get => Get("DanceIsOpenAudioEffect");
        set => Set("DanceIsOpenAudioEffect", value);
    }

    public bool IsOpenCameraMove
    {
        get => Get("DanceIsOpenCameraMove");
        set => Set("DanceIsOpenCameraMove", value);
    }

    public bool IsOpenNpc
    {
        get => Get("DanceIsOpenNpc");
        set => Set("DanceIsOpenNpc", value);
    }

    public bool IsOpenOptimize
    {
        get => Get("DanceIsOpenOptimize");
        set => Set("DanceIsOpenOptimize", value);
    }

    /// <summary>
    /// This key doesn't follow the DanceIsOpen pattern of the switches above; values are stored
    /// under it exactly as spelled.
    /// </summary>
    public bool IsOpenBubbleNumb
    {
        get => Get("DanceKeyOpenBubbleNumb");
        set => Set("DanceKeyOpenBubbleNumb", value);
    }

    /// <summary>
    /// True means the click hasn't been recorded yet, and it stays so until a caller stores false.
    /// </summary>
    public bool IsFirstClickFaceBook
    {
        get => Get("FirstClickFacebook");
        set => Set("FirstClickFacebook", value);
    }

    public bool IsFirstClickSurvey
    {
        get => Get("FirstClickSurvey");
        set => Set("FirstClickSurvey", value);
    }

    public bool IsFirstOpenTrainCampHelp
    {
        get => Get("FirstOpenTrainCamp");
        set => Set("FirstOpenTrainCamp", value);
    }

    /// <summary>Milliseconds the note controllers add to chart times.</summary>
    public int DanceOffsetTime => 80;

    private static bool Get(string key) => Preferences.Shared.GetBool(key, true);

    /// <summary>
    /// Saves on each assignment, even of an unchanged value, so setting three switches saves three
    /// times.
    /// </summary>
    private static void Set(string key, bool value)
    {
        var prefs = Preferences.Shared;
        prefs.SetBool(key, value);
        prefs.Save();
    }
}
