using Corvale.Engine.App;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// An on/off switch. Toggles sharing a non-zero <see cref="Group"/> act as radio buttons: turning one on turns
/// the others off, and without <see cref="OptionCanBeNone"/> the one that is on stays on until another is chosen.
/// </summary>
public sealed class UiToggle : UiWidgetContainer, IUiClickHandler
{
    private static readonly List<UiToggle> Live = [];

    static UiToggle() => ResettableState.Register(Live.Clear);
    private bool _value;
    private bool _initialised;
    private List<UiCallback> _changedCallbacks = [];

    public int Group { get; set; }

    /// <summary>The state the toggle starts in.</summary>
    public bool StartsActive { get; set; }

    public bool OptionCanBeNone { get; set; }

    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off.</summary>
    public UiWidget? CheckMark { get; set; }

    /// <summary>Asked before a change; returning false keeps the state.</summary>
    public Func<bool, bool>? Validator { get; set; }

    public Action<UiToggle, bool>? ChangeHandler { get; set; }

    public event Action<UiToggle, bool>? Changed;

    public List<UiCallback> ChangedCallbacks => _changedCallbacks;

    public bool Value
    {
        get => _initialised ? _value : StartsActive;
        set => Set(value);
    }

    /// <summary>The toggle that is on in <paramref name="group"/>, or null.</summary>
    public static UiToggle? GetActiveToggle(int group)
    {
        foreach (var t in Live)
        {
            if (t.Group == group && t.Value)
            {
                return t;
            }
        }

        return null;
    }

    // The start state is read before the first frame, so code may set it right after adding the toggle.
    protected internal override void Start()
    {
        EnsureInitialised();
        ShowCheck();
    }

    protected internal override void OnEnable()
    {
        if (!Live.Contains(this))
        {
            Live.Add(this);
        }

        ShowCheck();
    }

    protected internal override void OnDisable() => Live.Remove(this);

    protected internal override void OnDestroy() => Live.Remove(this);

    private void EnsureInitialised()
    {
        if (!_initialised)
        {
            _initialised = true;
            _value = StartsActive;
        }
    }

    public void OnClick()
    {
        Set(!Value);
    }

    /// <summary>Changes the state; returns true when it changed.</summary>
    public bool Set(bool state, bool notify = true)
    {
        EnsureInitialised();
        if (_value == state)
        {
            return false;
        }

        if (!state && Group != 0 && !OptionCanBeNone)
        {
            // The chosen one of a radio group is only turned off by choosing another.
            return false;
        }

        if (Validator is not null && !Validator(state))
        {
            return false;
        }

        _value = state;
        if (state && Group != 0)
        {
            foreach (var other in Live.ToArray())
            {
                other.EnsureInitialised();
                if (other != this && other.Group == Group && other._value)
                {
                    other._value = false;
                    other.ShowCheck();
                    if (notify)
                    {
                        other.Notify();
                    }
                }
            }
        }

        ShowCheck();
        if (notify)
        {
            Notify();
        }

        return true;
    }

    private void ShowCheck()
    {
        if (CheckMark is { IsDestroyed: false } mark)
        {
            mark.Alpha = Value ? 1f : 0f;
        }
    }

    private void Notify()
    {
        ChangeHandler?.Invoke(this, _value);
        Changed?.Invoke(this, _value);
        for (var i = 0; i < _changedCallbacks.Count; i++)
        {
            _changedCallbacks[i].Invoke(SceneObject);
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _changedCallbacks = [.. _changedCallbacks];
        Changed = null;
    }
}
