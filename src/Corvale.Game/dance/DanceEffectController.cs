using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using static Corvale.Game.Kernel.Events.ShowDanceFontEventArgs;

namespace Corvale.Game.Dance;

/// <summary>
/// The show-time light on the stage and the captions over the dance HUD: "ShowTime" while a show time lasts, and the
/// result caption the play earned (AllPerfect, AllCombo or Complete, each with its sound) when the song is over.
/// The caption set goes under the HUD the first time a caption is needed.
/// </summary>
public sealed class DanceEffectController
{
    public const string FontEffectName = Utility.Constant.UIFX_Dance_Font;
    public const string LightEffectName = Utility.Constant.UIFX_Dance_ShowTimeLight;
    public const string ShowTimeSound = Utility.Constant.AudioEffect_ShowTime;
    public const float CaptionLife = 2f;
    public const string NoHudText = "ShowTimeCtrl not find UI_Dance!";

    private readonly IDanceSounds? sounds;
    private readonly DanceAssetLoads loads = new();
    private readonly EventHandler<GameEventArgs> onFont;
    private Transform? root;
    private EffectAssetItem? stLightEff;
    private EffectAssetItem? fontEffect;
    private Action? loadFinishCallback;
    private ushort loadCount;
    private ushort needLoadCount;
    private bool placed;

    public DanceEffectController(IDanceSounds? sounds)
    {
        this.sounds = sounds;
        onFont = (_, e) =>
        {
            if (e is ShowDanceFontEventArgs font)
            {
                OnShowDanceFont(font.FontType);
            }
        };
        AppInterface.EventModule?.Subscribe(EventId, onFont);
    }

    public bool isInShowTime { get; private set; }

    public SceneObject? stLightObj { get; private set; }

    public SceneObject? fontObj { get; private set; }

    public SceneObject? showTimeObj { get; private set; }

    public SceneObject? allPerfectObj { get; private set; }

    public SceneObject? allComboObj { get; private set; }

    public SceneObject? completeObj { get; private set; }

    public SceneObject? superChallengeObj { get; private set; }

    /// <summary>Loads the light and the caption set under <paramref name="parent"/>; <paramref name="callback"/> runs once when both are in.</summary>
    public void Init(Transform? parent, Action callback)
    {
        root = parent;
        loadFinishCallback = callback;
        needLoadCount = 2;
        loadCount = 0;
        stLightEff = new EffectAssetItem(EffectAssetHelp.Subfolder_Dance, LightEffectName);
        fontEffect = new EffectAssetItem(EffectAssetHelp.Subfolder_UI_Dance, FontEffectName);
        loads.Load(stLightEff, OnLoaded);
        loads.Load(fontEffect, OnLoaded);
    }

    /// <summary>Settles loads whose bundles failed; call once a frame while the dance loads.</summary>
    public void Poll() => loads.Poll();

    /// <summary>Show time on: the "ShowTime" caption and the light start again, with the show-time sound; off: both go.</summary>
    public void OnChangeShowTimeState(bool isOpen)
    {
        isInShowTime = isOpen;
        if (isOpen)
        {
            SetUIEffect();
            Restart(showTimeObj);
            Restart(stLightObj);
            sounds?.PlayEffect(ShowTimeSound);
        }
        else
        {
            stLightObj?.SetActive(false);
            showTimeObj?.SetActive(false);
        }
    }

    /// <summary>The caption of a result: AllPerfect, AllCombo or Complete with its sound, for two seconds; a super challenge shows nothing.</summary>
    public void OnShowDanceFont(eDanceFontType fontType)
    {
        var sound = fontType switch
        {
            eDanceFontType.AllPerfect => Utility.Constant.AudioEffect_AllPerfect,
            eDanceFontType.AllCombo => Utility.Constant.AudioEffect_AllCombo,
            eDanceFontType.Complete => Utility.Constant.AudioEffect_Complete,
            _ => null,
        };
        if (sound is null)
        {
            return;
        }

        SetUIEffect();
        sounds?.PlayEffect(sound);
        var caption = fontType switch
        {
            eDanceFontType.AllPerfect => allPerfectObj,
            eDanceFontType.AllCombo => allComboObj,
            _ => completeObj,
        };
        if (caption is null)
        {
            return;
        }

        caption.SetActive(false);
        if (caption.GetComponent<AutoHideObj>() is null)
        {
            var hide = caption.AddComponent<AutoHideObj>();
            hide.lifeTime = CaptionLife;
            hide.finishCallback = o => o.SetActive(false);
        }

        caption.SetActive(true);
    }

    public void Destroy()
    {
        AppInterface.EventModule?.Unsubscribe(EventId, onFont);
        root = null;
        loads.Clear();
        foreach (var obj in (ReadOnlySpan<SceneObject?>)[stLightObj, fontObj])
        {
            if (obj is { IsDestroyed: false })
            {
                SceneObject.Destroy(obj);
            }
        }

        stLightObj = fontObj = null;
        showTimeObj = allPerfectObj = allComboObj = completeObj = superChallengeObj = null;
        stLightEff?.Destroy();
        fontEffect?.Destroy();
        stLightEff = fontEffect = null;
    }

    private void OnLoaded()
    {
        if (++loadCount != needLoadCount)
        {
            return;
        }

        if (stLightEff?.Instantiate(root) is { } light)
        {
            light.Transform.LocalPosition = Vector3.Zero;
            light.Transform.LocalRotation = Quaternion.Identity;
            light.Transform.LocalScale = Vector3.One;
            light.SetActive(false);
            SceneObjectExtensionMethods.SetLayer(light, Utility.CameraLayer.Default);
            FxLookAtCamera.FromExtras(light);
            stLightObj = light;
        }

        if (fontEffect?.Instantiate(root) is { } font)
        {
            font.SetActive(false);
            fontObj = font;
        }

        var callback = loadFinishCallback;
        loadFinishCallback = null;
        callback?.Invoke();
    }

    /// <summary>Once: the caption set goes under the dance HUD with its children off, on the HUD's layer.</summary>
    private void SetUIEffect()
    {
        if (placed || fontObj is not { IsDestroyed: false } font)
        {
            return;
        }

        placed = true;
        font.SetActive(true);
        foreach (var child in font.Transform.Children)
        {
            child.SceneObject.SetActive(false);
        }

        showTimeObj = font.Find("ShowTime");
        allPerfectObj = font.Find("ALL_PERFECT");
        allComboObj = font.Find("ALL_Combo");
        completeObj = font.Find("COMPLETE");
        superChallengeObj = font.Find("Super_Challenge");
        if (UIManager.GetUIWnd(UIFlag.ui_dance) is not { } hud)
        {
            Log.Warning(NoHudText);
            return;
        }

        font.Transform.SetParent(hud.Transform, false);
        font.Transform.LocalPosition = Vector3.Zero;
        font.Transform.LocalRotation = Quaternion.Identity;
        font.Transform.LocalScale = Vector3.One;
        if (font.Layer != hud.SceneObject.Layer)
        {
            SceneObjectExtensionMethods.SetLayer(font, hud.SceneObject.Layer);
        }
    }

    private static void Restart(SceneObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        obj.SetActive(false);
        obj.SetActive(true);
    }
}
