/*
 * Builds one filmed character under a slot transform that UIPlayerManager hands in, and keeps it
 * until Destroy. The constructor gathers clothes and face values into a Player; LoadModel then
 * starts the load, and its callback sets IsLoadComplete, which the manager checks before it ticks
 * the model. The costume methods pass item ids on to the Player, some of them only once the load
 * is complete. The camera has a life apart from the model: CreateRoleCamera and DestroyRoleCamera
 * count its users, so a create call is paired with a destroy call.
 */
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.World;

/// <summary>
/// One window preview: a character in its own studio slot, with a counted camera that films it into a render
/// texture for a texture widget. Windows try costumes on it and destroy it when they hide.
/// </summary>
public sealed class UIPlayer
{
    public const int CameraFOV = 30;
    /// <summary>
    /// Layer numbers become bits here, so the camera draws these two layers only; the manager puts
    /// its slots on UIModle.
    /// </summary>
    public const int CullingMask = (1 << Utility.CameraLayer.Default) | (1 << Utility.CameraLayer.UIModle);
    /// <summary>
    /// Relative to the slot: 1.9 up and 4.5 along z, from where the half turn in CommonRatation
    /// faces the camera back to the model at the slot's origin.
    /// </summary>
    public static readonly Vector3 CameraLocalPosition = new(0, 1.9f, 4.5f);
    public static readonly Quaternion CommonRatation = Transform.FromEuler(new Vector3(10, 180, 0));

    private static uint counter;

    static UIPlayer() => ResettableState.Register(static () => counter = 0);

    private readonly Transform parent;
    private readonly Transform allRoot;
    private SceneObject? playerCamer;
    private Camera? uiPlayerCa;
    private RenderTexture? rtt;
    /// <summary>
    /// Users of the camera and texture; both are made when this leaves 0 and dropped when it
    /// returns to 0.
    /// </summary>
    private int cameraRefCount;
    private Quaternion cameraRotation = CommonRatation;

    public UIPlayer(Transform parent, SexType sexType, List<uint> costumes, List<uint>? defaultCostumes, Dictionary<byte, byte>? facialValue)
    {
        counter++;
        // Numbers start at 1 after a reset, and the manager uses them as the key for destroying a
        // preview.
        Number = counter;
        this.parent = parent;
        SexType = sexType;
        var root = new SceneObject(counter.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = parent.SceneObject.Layer };
        root.Transform.SetParent(parent, false);
        allRoot = root.Transform;

        // The list is copied, so later changes to the caller's list do not reach the player data.
        var data = new PlayerData { sex = sexType, putonCloths = [.. costumes], parent = allRoot };
        // Default clothes come from the first source that fits: the caller's list, then the logged
        // role's own clothes if its sex matches, then the character table. There any sex other
        // than Boy takes the Girl row, and a missing table gives an empty list.
        if (defaultCostumes is not null)
        {
            data.defaultCloths = [.. defaultCostumes];
        }
        else if (AppInterface.ClientHub?.CPlayer.RoleInfo is { } role && role.RoleSex == sexType)
        {
            data.defaultCloths = [.. role.RoleClothData];
        }
        else
        {
            var row = sexType != SexType.Boy ? Config_t_character.Instance?.Girl : Config_t_character.Instance?.Boy;
            data.defaultCloths = row is null ? [] : [.. row.GetClothList()];
        }

        foreach (var (part, value) in facialValue ?? [])
        {
            // Face values arrive as whole hundredths: 50 becomes 0.5.
            data.defaultFacialValues[part] = value / 100f;
        }

        Model = new Player(data);
    }

    /// <summary>Previews made so far in this run.</summary>
    public static uint Counter => counter;

    public uint Number { get; }

    public SexType SexType { get; }

    public Player Model { get; }

    public Transform PlayerModelTrans => allRoot;

    public SceneObject? PlayerCamer => playerCamer;

    public Camera? Camera => uiPlayerCa;

    public RenderTexture? Texture => rtt;

    public bool IsLoadComplete { get; private set; }

    public bool IsDestroyed { get; private set; }

    public void LoadModel() => Model.LoadAsset(OnLoadPlayerCallback);

    private void OnLoadPlayerCallback()
    {
        // A load can finish after the window has destroyed the preview; the model must not be
        // touched then.
        if (IsDestroyed)
        {
            return;
        }

        Model.PlayerShadow?.SceneObject.SetActive(false);
        IsLoadComplete = true;
        Model.PlayEnterCostumesAnim();
        CheckCameraFOVValue();
    }

    private void CheckCameraFOVValue()
    {
        cameraRotation = CommonRatation;
        // The cast drops the fraction, so 30.6 still counts as 30 and is left alone, while 29.9
        // counts as 29 and resets both the view angle and the rotation.
        if (uiPlayerCa is not null && (int)uiPlayerCa.FieldOfView != CameraFOV)
        {
            uiPlayerCa.FieldOfView = CameraFOV;
            uiPlayerCa.Transform.LocalRotation = cameraRotation;
        }
    }

    public void PutOnOneCostumes(uint itemID)
    {
        if (itemID == 0 || IsDestroyed)
        {
            return;
        }

        // The entry clip's id is taken before and after the change, so the entry animation replays
        // only when the new item brings a different one.
        var enter = Model.GetPlayEnterCostumesAnimID();
        Model.LoadAndPutOnCostume([itemID]);
        if (Model.GetPlayEnterCostumesAnimID() != enter)
        {
            Model.PlayEnterCostumesAnim();
        }

        PlayModleTryOnAnimation(itemID);
    }

    /// <summary>Takes off the slot of the item's part.</summary>
    public void PutOffOneCostumes(uint itemID)
    {
        if (IsLoadComplete && Config_t_item.Instance?.GetConfig(itemID) is { } row)
        {
            Model.PutOffOneCostume((ItemCoustum_2rdType)row.f_Type2);
        }
    }

    public void PutOffAllCostumes()
    {
        if (IsLoadComplete)
        {
            Model.PutOffAllCostume();
        }
    }

    public void PutOnAllCostumes(List<uint>? list)
    {
        if (list is null || IsDestroyed)
        {
            return;
        }

        var enter = Model.GetPlayEnterCostumesAnimID();
        // Zero ids mark no item and are filtered out, as in PutOnOneCostumes.
        Model.LoadAndPutOnCostume([.. list.Where(id => id != 0)]);
        if (Model.GetPlayEnterCostumesAnimID() != enter)
        {
            Model.PlayEnterCostumesAnim();
        }
    }

    public void ChangeAllCostumes(List<uint>? list)
    {
        // Unlike PutOnAllCostumes, this does nothing until the model has loaded.
        if (!IsLoadComplete || list is null)
        {
            return;
        }

        var enter = Model.GetPlayEnterCostumesAnimID();
        Model.ChangeAllCostume(list);
        if (Model.GetPlayEnterCostumesAnimID() != enter)
        {
            Model.PlayEnterCostumesAnim();
        }
    }

    /// <summary>The try-on clip of an item's part: hair and tops, trousers, shoes and socks, back and tail items.</summary>
    public static string? TryOnClip(ItemCoustum_2rdType part) => part switch
    {
        ItemCoustum_2rdType.Hair or ItemCoustum_2rdType.Top => "faxing",
        ItemCoustum_2rdType.Pants => "kuzi",
        ItemCoustum_2rdType.Shoes or ItemCoustum_2rdType.Socks => "xiezi",
        ItemCoustum_2rdType.Back or ItemCoustum_2rdType.Tail => "beishi",
        _ => null,
    };

    private void PlayModleTryOnAnimation(uint itemID)
    {
        // No try-on clip plays for an item missing from the table, or while the costume supplies
        // its own idle animation.
        if (Config_t_item.Instance?.GetConfig(itemID) is not { } row || Model.IsUsingCostumesAnim(CostumesAnimType.CostumeAnim_Idle))
        {
            return;
        }

        if (TryOnClip((ItemCoustum_2rdType)row.f_Type2) is { } clip)
        {
            Model.PlayOnceOptionalAnimState(clip);
        }
    }

    public Camera CreateRoleCamera() => CreateRoleCamera(1080, 720);

    /// <summary>The preview's camera, made by the first of its users; each call counts one more user.</summary>
    public Camera CreateRoleCamera(int width, int height)
    {
        // Counted before the early return, so a caller who gets the existing camera also owes a
        // release. The size matters only to the call that makes the camera: after 1080x720, a
        // request for 512x512 still gets the 1080x720 texture.
        cameraRefCount++;
        if (uiPlayerCa is not null)
        {
            return uiPlayerCa;
        }

        playerCamer = new SceneObject("PlayerCamera") { Layer = parent.SceneObject.Layer };
        playerCamer.Transform.SetParent(parent, false);
        playerCamer.Transform.LocalPosition = CameraLocalPosition;
        playerCamer.Transform.LocalRotation = cameraRotation;
        // A camera of zero scale would give its children and its picture rays no extent: the preview camera keeps unit scale.
        playerCamer.Transform.LocalScale = Vector3.One;
        var camera = playerCamer.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Zero alpha leaves the texture transparent around the character.
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        camera.Depth = -counter;
        camera.CullingMask = CullingMask;
        camera.FieldOfView = CameraFOV;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 500000f;
        rtt = new RenderTexture(width, height, 24) { Name = $"UIPlayer{Number}" };
        camera.TargetTexture = rtt;
        uiPlayerCa = camera;
        return camera;
    }

    /// <summary>One user less; the last one releases the texture and the camera. Extra releases do nothing.</summary>
    public void DestroyRoleCamera()
    {
        if (cameraRefCount <= 0)
        {
            return;
        }

        if (--cameraRefCount > 0)
        {
            return;
        }

        rtt?.Release();
        rtt = null;
        // The camera object hangs under the slot and may already be gone with it.
        if (playerCamer is { IsDestroyed: false } cam)
        {
            SceneObject.Destroy(cam);
        }

        playerCamer = null;
        uiPlayerCa = null;
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        DestroyRoleCamera();
        // Set before the model goes, so a load callback arriving from here on returns at once.
        IsDestroyed = true;
        Model.Destroy();
        // The preview owns the slot it was given and removes it too, unless the studio's own
        // teardown already has.
        if (parent.SceneObject is { IsDestroyed: false } slot)
        {
            SceneObject.Destroy(slot);
        }
    }
}
