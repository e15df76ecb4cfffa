/*
 * Drives a three-step wizard whose state is currEditType, currSexType, data and the body and face
 * maps. OnShowWnd returns to the Role step, refills the maps from data and asks for both previews.
 * OnCreateClick and OnLastStepClick move the step, and ShowCurrentTypeItem then swaps panels and
 * camera to match. The face and body editors are handed this window, which exposes the maps to
 * them, and RestModel pushes facial values and clothes onto the current preview. The request
 * leaves from the Body step, and a reply with code 0 hides the window.
 */
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The character creation: Role (sex, name), Face (presets, face items, sliders) and Body (skin, hair, shoes, coat,
/// trousers), with a preview of each sex that follows every choice; the last step sends the creation request.
/// The window owns the chosen sex, the part-to-item map, the facial-value map and the chosen preset.
/// </summary>
public sealed partial class UI_CreateRoleWnd : UIPanelBase, ILayoutBound, IFaceEditWindow
{
    public const string InvalidNameKey = "无效的角色名称";
    public const string ResetDoneKey = "外貌重置成功！";
    public const string CreateSprite = "btn_create";
    public const string NextSprite = "btnNext";
    public static readonly Vector3 GirlFacePosition = new(0.02f, 1.55f, 0.9f);
    public static readonly Vector3 BoyFacePosition = new(0, 1.68f, 0.95f);
    /// <summary>
    /// A half turn about the vertical axis, used with either sex's face position when the Face step
    /// moves the camera.
    /// </summary>
    public static readonly Quaternion FaceRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>
    /// The numbers are the step order: OnCreateClick adds 1 and OnLastStepClick subtracts 1,
    /// clamped to Body and Role. A new step must fit this sequence, and one placed at either end
    /// also needs the clamp there changed.
    /// </summary>
    public enum EditType
    {
        Role = 1,
        Face = 2,
        Body = 3,
    }

    [Link] public UiTexture? txBg { get; private set; }
    [Link] public UiInput? inputName { get; private set; }
    [Link] public SceneObject? btnDice { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UiSprite? spriteCreate { get; private set; }

    [Link] public UI_TagManager? sexTagManager { get; private set; }
    [Link] public UI_EditBodyCtrl? editBodyCtrl { get; private set; }
    [Link] public UI_EditFaceCtrl? editFaceCtrl { get; private set; }
    [Link] public SceneObject? btnRest { get; private set; }
    [Link] public SceneObject? roleRoot { get; private set; }
    [Link] public SceneObject? btnLastStep { get; private set; }

    private UIPlayer? mSelfCharacter;
    private UIPlayer? mOtherCharacter;
    public SexType currSexType = SexType.Girl;
    /// <summary>
    /// The defaults of currSexType, which InitDefaultData copies into the maps. When the sex
    /// changes it must be replaced before the maps are refilled.
    /// </summary>
    public PlayerData data = new();
    /// <summary>
    /// Maps a cloth part to its chosen item id, so a part holds at most one item and a new choice
    /// replaces the old one.
    /// </summary>
    public Dictionary<byte, uint> body = [];
    public Dictionary<byte, byte> face = [];
    public uint currSelectPreinstall;
    public EditType currEditType = EditType.Role;
    private ImageAssetItem? bgAsset;
    internal ClientPlayer? CpPlayer { get; set; }
    /// <summary>
    /// One-shot flag, like isInitBody: raised on show and on a change of sex, lowered by
    /// InitDefaultData. It forces a full refill whatever the current step is.
    /// </summary>
    private bool isInitFace;
    private bool isInitBody;
    private EventHandler<GameEventArgs>? onCreateRole;

    /// <summary>
    /// Null until that sex's preview has been delivered, and again after OnHideWnd, so users of it
    /// must allow for null.
    /// </summary>
    public UIPlayer? CurCharacter => currSexType == SexType.Girl ? mSelfCharacter : mOtherCharacter;

    public UIPlayer? GirlPreview => mSelfCharacter;

    public UIPlayer? BoyPreview => mOtherCharacter;

    public Dictionary<byte, uint> CurrBodyData
    {
        get => body;
        set => body = value;
    }

    public Dictionary<byte, byte> CurrFaceData
    {
        get => face;
        set => face = value;
    }

    public uint CurrSelectPreinstall
    {
        get => currSelectPreinstall;
        set => currSelectPreinstall = value;
    }

    /// <summary>What the name input shows; the text sent as the role's name.</summary>
    public string NameText
    {
        // The input wins while it is linked; pendingName answers when the input or its value is
        // null.
        get => inputName?.Value ?? pendingName;
        set
        {
            pendingName = value;
            if (inputName is not null)
            {
                inputName.Value = value;
            }
        }
    }

    private string pendingName = "";

    public override SceneObject? BackButton => btnLastStep;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_create_role;

    protected override void InitWndOnAwake()
    {
        base.InitWndOnAwake();
        // Must be set before DefaultData runs: without a player the defaults are just a new
        // PlayerData with its sex filled in.
        CpPlayer = AppInterface.ClientHub?.CPlayer;
        data = DefaultData(currSexType);
        MessageBoxOverlay.Bind(btnDice, OnDiceClick);
        MessageBoxOverlay.Bind(spriteCreate?.SceneObject, OnCreateClick);
        MessageBoxOverlay.Bind(btnRest, OnRestClick);
        MessageBoxOverlay.Bind(btnLastStep, OnLastStepClick);
        if (sexTagManager is not null)
        {
            sexTagManager.onChooseHandle += OnSexTagManagerChooseHandle;
        }

        if (inputName is not null)
        {
            inputName.MaxLength = CreateRoleParts.MaxNameLength;
            inputName.Submitted += (_, _) => OnNameChange();
        }
    }

    private PlayerData DefaultData(SexType sex) => CpPlayer?.GetDefaultPlayerData(sex) ?? new PlayerData { sex = sex };

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        currEditType = EditType.Role;
        // Raising both flags discards the clothes and face of an earlier visit. currSexType and
        // data are left alone, so the refill uses the defaults of the sex last chosen.
        isInitFace = isInitBody = true;
        InitDefaultData();
        OnShowWndAsync();
        OSDKAnalysers.Singleton?.SendClientEvent(ClientEventType.e1007);
    }

    private void OnShowWndAsync()
    {
        if (bgAsset is null)
        {
            bgAsset = new ImageAssetItem(UIDefined.Str_BGTxFolderName, UIDefined.Bg_CreateRole);
            var asset = bgAsset;
            asset.Load(() =>
            {
                // The load may end after the window was hidden, which sets bgAsset to null, or
                // shown again, which makes a new item. Comparing with the captured item drops such
                // a late result.
                if (bgAsset == asset && txBg is not null && asset.TexObject is TextureAsset texture)
                {
                    txBg.MainTexture = texture.TextureId;
                }
            });
        }

        // Both sexes are requested up front, so a sex tab only has to switch which preview
        // CurCharacter returns.
        LoadCharacterModel(SexType.Girl);
        LoadCharacterModel(SexType.Boy);
        ShowCurrentTypeItem();
    }

    /// <summary>The preview of a sex, dressed in its character row and shaped by the default facial values.</summary>
    private void LoadCharacterModel(SexType sex)
    {
        if ((sex == SexType.Girl ? mSelfCharacter : mOtherCharacter) is not null)
        {
            return;
        }

        var facial = new Dictionary<byte, byte>();
        // The upper bound is inclusive and the loop follows the enum's numeric order, so a group
        // numbered outside these two ends gets no value here. Without character data each group
        // gets the byte for 0.
        for (var g = FacialGroupType.EyebrowUpDown; g <= FacialGroupType.Mouth2SidesUpDown; g++)
        {
            facial[(byte)g] = CreateRoleParts.FacialByte(AppInterface.CharacterData?.GetDefaultFacialValue(g, sex) ?? 0f);
        }

        var row = sex == SexType.Girl ? Config_t_character.Instance?.Girl : Config_t_character.Instance?.Boy;
        List<uint> cloths = row is null ? [] : [.. row.GetClothList()];
        UIPlayerManager.CuurUIPlayerManager.ShowUIPlayer(sex, cloths, preview =>
        {
            if (sex == SexType.Girl)
            {
                mSelfCharacter = preview;
            }
            else
            {
                mOtherCharacter = preview;
            }

            preview.CreateRoleCamera();
            if (characterCtrl is not null)
            {
                // Targets CurCharacter, not the preview just delivered: if the boy arrives while
                // Girl is chosen, the view stays on the girl, or on nothing while she is still
                // loading.
                characterCtrl.TargetPlayer = CurCharacter;
            }
        }, facial, null);
    }

    /// <summary>
    /// Copies the defaults into the maps. With isInitBody raised, body is emptied and refilled;
    /// otherwise the Face or Body step rewrites only the parts IsFace assigns to it, so resetting
    /// the Body step leaves a chosen face item alone. Ids without a part are skipped, and if two
    /// ids share a part the later one wins.
    /// </summary>
    public void InitDefaultData()
    {
        if (isInitBody)
        {
            isInitBody = false;
            body.Clear();
            foreach (var id in data.defaultCloths)
            {
                if (CreateRoleParts.GetClothPart(id) is { } part)
                {
                    body[part] = id;
                }
            }
        }
        else if (currEditType != EditType.Role)
        {
            var wantFace = currEditType == EditType.Face;
            foreach (var id in data.defaultCloths)
            {
                if (CreateRoleParts.GetClothPart(id) is { } part && CreateRoleParts.IsFace(part) == wantFace)
                {
                    body[part] = id;
                }
            }
        }

        if (isInitFace)
        {
            isInitFace = false;
            FillFace();
        }

        // Lets a reset on the Face step restore the facial values with isInitFace already lowered.
        // On the Body step they stay as the player shaped them.
        if (currEditType == EditType.Face)
        {
            FillFace();
        }
    }

    private void FillFace()
    {
        // Emptied in place rather than replaced, so a holder of the dictionary from CurrFaceData
        // sees the new values.
        face.Clear();
        foreach (var (group, value) in data.defaultFacialValues)
        {
            face[group] = CreateRoleParts.FacialByte(value);
        }
    }

    public void ShowCurrentTypeItem()
    {
        // The camera is restored first and only the Face case moves it in afterwards, so showing
        // another step ends the close-up.
        characterCtrl?.RecoverCamera();
        if (characterCtrl is not null)
        {
            characterCtrl.TargetPlayer = CurCharacter;
        }

        switch (currEditType)
        {
            case EditType.Role:
                roleRoot?.SetActive(true);
                editFaceCtrl?.Hide();
                editBodyCtrl?.Hide();
                break;
            case EditType.Face:
                characterCtrl?.SetCamera(currSexType == SexType.Girl ? GirlFacePosition : BoyFacePosition, FaceRotation);
                editFaceCtrl?.Show(currSexType, this);
                editBodyCtrl?.Hide();
                roleRoot?.SetActive(false);
                break;
            case EditType.Body:
                editBodyCtrl?.Show(currSexType, this);
                editFaceCtrl?.Hide();
                roleRoot?.SetActive(false);
                break;
        }
    }

    public void OnCreateClick()
    {
        switch (currEditType)
        {
            case EditType.Role:
                OSDKAnalysers.Singleton?.SendClientEvent(ClientEventType.e1008);
                break;
            case EditType.Face:
                OSDKAnalysers.Singleton?.SendClientEvent(ClientEventType.e1009);
                break;
            default:
                // The Body step. The face editor's SetData is called before face is handed to the
                // request.
                editFaceCtrl?.SetData();
                var name = NameText;
                // CheckName gives null for an accepted name and otherwise a localization key for
                // the tip. Returning here keeps the step, the maps and the name for another try.
                if (CreateRoleParts.CheckName(name) is { } refusal)
                {
                    UIMessageMgr.ShowMessageTips(Localization.Get(refusal));
                    return;
                }

                CpPlayer?.SendCreateRole(name, currSexType, body, face);
                OSDKAnalysers.Singleton?.SendClientEvent(ClientEventType.e1010);
                return;
        }

        // Reached from Role and Face only, since the Body case returns above: 1 becomes 2 and 2
        // becomes 3.
        currEditType = (EditType)Math.Min((int)currEditType + 1, (int)EditType.Body);
        UpdateBtnState();
        ShowCurrentTypeItem();
    }

    public void OnLastStepClick()
    {
        // Body goes from 3 to 2 and Face from 2 to 1; on Role, Max(0, 1) keeps the step at 1.
        currEditType = (EditType)Math.Max((int)currEditType - 1, (int)EditType.Role);
        UpdateBtnState();
        ShowCurrentTypeItem();
    }

    public void UpdateBtnState()
    {
        btnLastStep?.SetActive(currEditType != EditType.Role);
        var sprite = currEditType == EditType.Body ? CreateSprite : NextSprite;
        if (spriteCreate is not null)
        {
            spriteCreate.SpriteName = sprite;
        }

        btnRest?.SetActive(currEditType != EditType.Role);
    }

    /// <summary>
    /// The tab index is cast straight to SexType, so the tabs must be numbered like that enum. The
    /// new defaults are fetched before InitDefaultData reads them, and the raised flags remove the
    /// items chosen for the other sex.
    /// </summary>
    public void OnSexTagManagerChooseHandle(int index)
    {
        currSexType = (SexType)index;
        currSelectPreinstall = 0;
        data = DefaultData(currSexType);
        isInitFace = isInitBody = true;
        InitDefaultData();
        if (characterCtrl is not null)
        {
            characterCtrl.TargetPlayer = CurCharacter;
        }

        RestModel(false, [.. body.Values], true);
    }

    /// <summary>
    /// Puts the facial values from the face map, if asked, and then the given clothes on the
    /// current preview. With no preview or no model yet it returns at once, leaving the camera as
    /// it is too.
    /// </summary>
    public void RestModel(bool isRecoverCamera, List<uint> cloths, bool isRestFace)
    {
        if (CurCharacter?.Model is not { } model)
        {
            return;
        }

        if (isRestFace)
        {
            foreach (var (group, value) in face)
            {
                model.SetFacialValue((FacialGroupType)group, value);
            }
        }

        model.LoadAndPutOnCostume(cloths);
        if (isRecoverCamera)
        {
            characterCtrl?.RecoverCamera();
        }
    }

    /// <summary>
    /// InitDefaultData goes first because RestModel reads the maps it rewrites; the editor's
    /// callback follows once map and preview have been handled. The Body step passes false for the
    /// face, whose values InitDefaultData left untouched there.
    /// </summary>
    public void OnRestClick()
    {
        currSelectPreinstall = 0;
        InitDefaultData();
        if (currEditType == EditType.Face)
        {
            RestModel(false, [.. body.Values], true);
            editFaceCtrl?.OnRestCallback();
        }
        else if (currEditType == EditType.Body)
        {
            RestModel(false, [.. body.Values], false);
            editBodyCtrl?.OnRestCallback();
        }

        UIMessageMgr.ShowMessageTips(Localization.Get(ResetDoneKey));
    }

    /// <summary>
    /// An editor's item cell was clicked: a cell that is gone, empty or already chosen changes nothing; otherwise its
    /// item becomes its part's choice. True when the editor must refresh its cells and dress the preview.
    /// </summary>
    public bool ChooseItem(UI_CellItemInfo? w)
    {
        if (w is null || w.IsDestroyed || w.ItemData == 0 || w.IsSelect)
        {
            return false;
        }

        w.IsSelect = true;
        // An item with no cloth part leaves body unchanged, yet the cell is marked and the result
        // is still true.
        if (CreateRoleParts.GetClothPart(w.ItemData) is { } part)
        {
            body[part] = w.ItemData;
        }

        return true;
    }

    /// <summary>
    /// Without a name table, or when it yields null, the present name is simply written back.
    /// </summary>
    public void OnDiceClick() => NameText = Config_t_name.Instance?.GetRandomName() ?? NameText;

    /// <summary>
    /// Not a no-op: the getter reads the input's text and the setter stores it in pendingName, so
    /// the fallback copy follows what the player submitted.
    /// </summary>
    public void OnNameChange() => NameText = NameText;

    /// <summary>
    /// The delegate is kept so that RemoveMessage can unsubscribe the same one. With no EventModule
    /// the arguments are not evaluated, so onCreateRole stays null and RemoveMessage has nothing to
    /// do.
    /// </summary>
    protected override void RegisterMessage() =>
        AppInterface.EventModule?.Subscribe(CreateRoleResEventArgs.EventId, onCreateRole = CreateRoleRes);

    protected override void RemoveMessage()
    {
        if (onCreateRole is not null)
        {
            AppInterface.EventModule?.Unsubscribe(CreateRoleResEventArgs.EventId, onCreateRole);
            onCreateRole = null;
        }
    }

    private void CreateRoleRes(object? sender, GameEventArgs e)
    {
        if (e is not CreateRoleResEventArgs res)
        {
            return;
        }

        if (res.Code != 0)
        {
            // The code's digits serve as the localization key, so code 12 looks up "12". The
            // window is not hidden, and the player can send again.
            UIMessageMgr.ShowMessageTips(Localization.Get(res.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return;
        }

        UIMessageMgr.ShowLoadingWnd(100, false);
        UIManager.HideUIWnd(UIID);
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (characterCtrl is not null)
        {
            // The texture control lets go of its target before the previews are destroyed below.
            characterCtrl.TargetPlayer = null;
        }

        foreach (var preview in (ReadOnlySpan<UIPlayer?>)[mSelfCharacter, mOtherCharacter])
        {
            if (preview is not null)
            {
                UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
            }
        }

        // LoadCharacterModel returns early for a field that is still set, so both must be null for
        // the next show to build new previews.
        mSelfCharacter = mOtherCharacter = null;
        bgAsset?.Destroy();
        bgAsset = null;
        if (txBg is not null)
        {
            txBg.MainTexture = 0;
        }

        editFaceCtrl?.Dispose();
        editBodyCtrl?.Dispose();
    }
}
