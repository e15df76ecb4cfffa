using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Shows the localised text of <see cref="Key"/> in the label on its object, and follows language changes.</summary>
public sealed class UiLocalizedLabel : Behaviour
{
    private string _key = "";

    // The label listens from its first showing to its end: subscribing at every showing would build the event's
    // handler list anew each time, and a label switched on and off with its row (a recycled list) would allocate.
    private Action? _refresh;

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
        if (_refresh is null)
        {
            Localization.Changed += _refresh = OnLanguageChanged;
        }

        Refresh();
    }

    protected internal override void OnDestroy()
    {
        if (_refresh is not null)
        {
            Localization.Changed -= _refresh;
            _refresh = null;
        }
    }

    // A copy listens with a handler of its own once it shows.
    protected internal override void OnCloned(CloneMap map) => _refresh = null;

    // A hidden label takes the language when it is shown again.
    private void OnLanguageChanged()
    {
        if (IsActiveAndEnabled)
        {
            Refresh();
        }
    }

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
