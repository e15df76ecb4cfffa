/*
 * Drives one facial slider with its number label, step buttons and optional price. OnEnable wires
 * the controls, and InitData supplies the player, the starting value and the caller's dictionary.
 * A slider change goes through OnSliderChange to the label, the player's face and an event; the
 * dictionary is written only when SetData is called. The starting value stays behind as the
 * baseline for IsChange until InitData or SetSliderValue with isRest replaces it.
 */
using System.Globalization;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.Social;

/// <summary>One facial slider: its position 0..1 shows a facial group's value 0..100 on the preview and in the face map.</summary>
public sealed partial class UI_SliderCtrl : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_SliderCtrl>("UI_SliderCtrl")
            .Int("maxIndex", c => c.maxIndex, (c, v) => c.maxIndex = v)
            .Int("facialType", c => (int)c.facialType, (c, v) => c.facialType = (FacialGroupType)v);

    [Link] public UiSlider? slider { get; private set; }
    [Link] public UiLabel? labNum { get; private set; }
    public int maxIndex = 100;
    [Link] public SceneObject? btnAdd { get; private set; }
    [Link] public SceneObject? btnReduce { get; private set; }
    public FacialGroupType facialType;
    [Link(Optional = true)] public UiLabel? labPrice { get; private set; }

    private float everyChange = 0.01f;
    private Player? _Player;
    private byte facialValue;
    private Dictionary<byte, byte> _FaceDic = [];
    private bool bound;

    /// <summary>The position as a value 0..100: the single-precision product, rounded half to even.</summary>
    public static byte ToSliderValue(float position) => (byte)MathF.Round(Math.Clamp(position, 0f, 1f) * 100f, MidpointRounding.ToEven);

    public byte SliderValue => ToSliderValue(slider?.Value ?? 0);

    /// <summary>
    /// Compares rounded values, so a move too small to alter the 0..100 value does not count: from
    /// 50, a position of 0.503 still gives 50.
    /// </summary>
    public bool IsChange => SliderValue != facialValue;

    protected override void OnEnable()
    {
        // OnEnable can run again after a disable; a second pass would add another Changed handler
        // and run OnSliderChange twice per move.
        if (bound)
        {
            return;
        }

        bound = true;
        slider ??= SceneObject.GetComponent<UiSlider>();
        if (slider is not null)
        {
            slider.Changed += (_, _) => OnSliderChange();
        }

        MessageBoxOverlay.Bind(btnAdd, OnAddClick);
        MessageBoxOverlay.Bind(btnReduce, OnReduceClick);
        // One click moves one displayed unit: maxIndex 20 gives 0.05. The floor of 1 avoids
        // dividing by zero.
        everyChange = 1f / Math.Max(1, maxIndex);
    }

    public void InitData(Player? player, byte va, Dictionary<byte, byte> faceDic, uint price)
    {
        _FaceDic = faceDic;
        _Player = player;
        facialValue = va;
        if (labPrice is not null)
        {
            if (price != 0)
            {
                labPrice.Text = price.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                labPrice.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
            }
        }

        // Comes after _Player is set, since the value is also pushed to that player.
        SetSliderValue(va, false);
    }

    public void SetSliderValue(byte value, bool isRest)
    {
        if (slider is not null)
        {
            slider.Value = value / 100f;
        }

        ShowNumber();
        _Player?.SetFacialValue(facialType, value);
        if (isRest)
        {
            // Only a reset moves the baseline; otherwise IsChange reports the new value as a
            // change.
            facialValue = value;
        }
    }

    public void OnSliderChange()
    {
        ShowNumber();
        _Player?.SetFacialValue(facialType, SliderValue);
        AppInterface.EventModule?.FireNow(this, ChangeFaceEventArgs.Create());
    }

    public void OnAddClick()
    {
        if (slider is not null)
        {
            // Only the position is written here; label, face and event depend on the Changed
            // handler.
            slider.Value = Math.Clamp(slider.Value + everyChange, 0f, 1f);
        }
    }

    public void OnReduceClick()
    {
        if (slider is not null)
        {
            slider.Value = Math.Clamp(slider.Value - everyChange, 0f, 1f);
        }
    }

    /// <summary>
    /// Writes into the very dictionary given to InitData, so the caller sees the value; an existing
    /// entry is overwritten.
    /// </summary>
    public void SetData() => _FaceDic[(byte)facialType] = SliderValue;

    private void ShowNumber()
    {
        if (labNum is not null && slider is not null)
        {
            // Scaled by maxIndex, not 100: value 50 with maxIndex 20 shows 10. Seven digits hide
            // single-precision noise.
            labNum.Text = (slider.Value * maxIndex).ToString("G7", CultureInfo.InvariantCulture);
        }
    }
}
