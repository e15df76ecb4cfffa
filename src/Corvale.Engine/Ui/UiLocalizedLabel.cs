using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Shows the localised text of <see cref="Key"/> in the label on its object, and follows language changes.</summary>
public sealed class UiLocalizedLabel : Behaviour
{
    private string _key = "";

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            if (IsActiveAndEnabled)
            {
                Refresh();
            }
        }
    }

    protected internal override void OnEnable()
    {
        Localization.Changed += Refresh;
        Refresh();
    }

    protected internal override void OnDisable() => Localization.Changed -= Refresh;

    public void Refresh()
    {
        if (IsDestroyed || _key.Length == 0)
        {
            return;
        }

        if (GetComponent<UiLabel>() is { } label)
        {
            label.Text = Localization.Get(_key);
        }
    }
}
