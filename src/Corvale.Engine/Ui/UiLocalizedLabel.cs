using Corvale.Engine.App;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>
/// Shows the localised text of <see cref="Key"/> in the label on its object, and follows language changes. The labels
/// shown are kept in one list that a single handler of <see cref="Localization.Changed"/> refreshes, so switching a
/// label on and off (a pop-up shown with every judgement) makes no handler and grows no invocation list.
/// </summary>
public sealed class UiLocalizedLabel : Behaviour
{
    private static readonly List<UiLocalizedLabel> Live = [];
    private static bool subscribed;

    private string _key = "";

    static UiLocalizedLabel() => ResettableState.Register(static () =>
    {
        Live.Clear();
        if (subscribed)
        {
            Localization.Changed -= RefreshAll;
            subscribed = false;
        }
    });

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
        if (!subscribed)
        {
            subscribed = true;
            Localization.Changed += RefreshAll;
        }

        Live.Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => Live.Remove(this);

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

    private static void RefreshAll()
    {
        // A refresh may switch labels on or off: it runs over the labels shown when the change came.
        foreach (var label in Live.ToArray())
        {
            label.Refresh();
        }
    }
}
