using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// The interaction window's ring of buttons: up to nine slots on a circle of radius 162 around the menu's
/// centre, clockwise from the top, 40 degrees apart, one per entry in order.
/// </summary>
public sealed partial class HUDCircleMenu : Behaviour, ILayoutBound
{
    public const int DEFAULT_MENU_COUNT = 9;
    public const float DEFAULT_MENU_ANGLE = -40.0f;

    public float MenuAngle = DEFAULT_MENU_ANGLE;
    public int MenuCount = DEFAULT_MENU_COUNT;
    [Link] public SceneObject? TemplateUnit { get; private set; }
    public readonly Vector3 Radius = new(0, 162, 0);
    public List<SceneObject?> MenuList = [];
    public List<ClientHUDData?> MenuData = [];
    public ClientHUD? HUDManager;

    /// <summary>The top of the circle turned by <paramref name="angle"/> degrees, counter-clockwise positive.</summary>
    public Vector2 CalcPos(float angle) => Utility.RotateAround(new Vector2(0, Radius.Y), Vector2.Zero, angle);

    /// <summary>Where slot <paramref name="i"/> sits.</summary>
    public Vector3 SlotPosition(int i) => i == 0 ? Radius : new Vector3(CalcPos(MenuAngle * i), 0);

    public int CheckCount() => DEFAULT_MENU_COUNT;

    public bool CheckInactiveUnlock(ClientHUDData? config) => true;

    public void Init(List<ClientHUDData?>? data, ClientHUD? CHUD)
    {
        if (data is not { Count: > 0 })
        {
            Log.Error("-----  data is null  -----");
            return;
        }

        MenuData = data;
        HUDManager = CHUD;
        MenuCount = DEFAULT_MENU_COUNT;
        MenuAngle = DEFAULT_MENU_ANGLE;
        for (var i = 0; i < MenuCount; i++)
        {
            if (i >= data.Count || data[i] is not { } entry)
            {
                continue;
            }

            if (CreateSlot(i) is not { } btn)
            {
                continue;
            }

            // The click is bound after the reset as well, so a reset that touches the icon keeps it.
            AddClickListener(btn, entry);
            btn.GetComponent<HUDUnit>()?.ResetUnit(entry, true);
            AddClickListener(btn, entry);
        }
    }

    public void AddClickListener(SceneObject btn, ClientHUDData? data)
    {
        if (data is null || btn.GetComponent<HUDUnit>() is not { icon: { } icon })
        {
            return;
        }

        UiEventListener.Get(icon.SceneObject).ClickHandler =
            HUDManager is not null && HUDManager.OnUnitClick.TryGetValue(data.FuncKey, out var action) ? _ => action() : null;
    }

    private SceneObject? CreateSlot(int i)
    {
        if (TemplateUnit is null)
        {
            return null;
        }

        var btn = SceneObject.Instantiate(TemplateUnit, Transform, false);
        btn.Transform.LocalPosition = SlotPosition(i);
        btn.Transform.LocalRotation = Quaternion.Identity;
        btn.Transform.LocalScale = Vector3.One;
        btn.Layer = SceneObject.Layer;
        btn.SetActive(true);
        MenuList.Add(btn);
        return btn;
    }
}
