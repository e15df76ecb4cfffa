using System.Text;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

public enum UiInputType
{
    Standard,

    /// <summary>Shows one '*' per character.</summary>
    Password,
}

public enum UiInputValidation
{
    None,

    /// <summary>Digits, with one leading '-'.</summary>
    Integer,

    /// <summary>Digits and one '.', with one leading '-'.</summary>
    Float,
}

/// <summary>
/// A text field. While it has focus it takes the frame's typed characters, moves a caret with the arrow,
/// Home and End keys, deletes with Backspace and Delete, and submits on Return. Its label never reads markup,
/// so what a player types shows as typed.
/// </summary>
public sealed class UiInput : Behaviour, IUiFocusHandler
{
    private string _value = "";
    private int _caret;
    private bool _selected;
    private List<UiCallback> _submitCallbacks = [];
    private bool _showsDefault;
    private Color _textColor;
    private Color _defaultColor;

    /// <summary>How much of the label's alpha the default text keeps, so that a hint never reads as typed text.</summary>
    public const float DefaultTextAlpha = 0.5f;

    /// <summary>The label that shows the text; the first label on the object or below it when not set.</summary>
    public UiLabel? Label { get; set; }

    /// <summary>
    /// Shown while the field is empty and without focus, fainter than typed text (<see cref="DefaultTextAlpha"/>):
    /// its text in the player's language when it is a key of the text table (a layout's hint), else as it stands.
    /// </summary>
    public string DefaultText { get; set; } = "";

    public UiInputType InputType { get; set; }

    public UiInputValidation Validation { get; set; }

    /// <summary>Most characters kept (0 = no limit).</summary>
    public int MaxLength { get; set; }

    public Action<UiInput, string>? SubmitHandler { get; set; }

    public event Action<UiInput, string>? Submitted;

    public event Action<UiInput, string>? ValueChanged;

    public List<UiCallback> SubmitCallbacks => _submitCallbacks;

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _value.Length);
            Refresh();
        }
    }

    public string Value
    {
        get => _value;
        set
        {
            var v = Clean(value ?? "");
            if (v == _value)
            {
                return;
            }

            _value = v;
            _caret = Math.Min(_caret, _value.Length);
            if (_selected)
            {
                _caret = _value.Length;
            }

            Refresh();
            ValueChanged?.Invoke(this, _value);
        }
    }

    public bool IsSelected
    {
        get => _selected;
        set
        {
            var system = UiSystem.For(Loop ?? Frame.EngineLoop.Current);
            if (value)
            {
                system.Focused = SceneObject;
            }
            else if (system.Focused == SceneObject)
            {
                system.Focused = null;
            }
        }
    }

    private UiLabel? TargetLabel => Label ??= GetComponentInChildren<UiLabel>(true);

    protected internal override void Start() => Refresh();

    public void OnFocus(bool focused)
    {
        _selected = focused;
        if (focused)
        {
            _caret = _value.Length;
        }

        Refresh();
    }

    protected internal override void Update()
    {
        if (!_selected)
        {
            return;
        }

        var loop = Loop ?? Frame.EngineLoop.Current;
        var input = loop.Input;
        if (input.InputString.Length > 0 || HasEditKey(input))
        {
            Edit(input);
        }

        // The caret blinks twice a second.
        if (TargetLabel is { } label)
        {
            var on = ((int)(loop.Time.UnscaledTime * 2) & 1) == 0;
            label.CaretIndex = on ? _caret : -1;
        }
    }

    private static bool HasEditKey(InputState input) =>
        input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCode.Delete) || input.GetKeyDown(KeyCode.LeftArrow)
        || input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.Home) || input.GetKeyDown(KeyCode.End)
        || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);

    private void Edit(InputState input)
    {
        var text = new StringBuilder(_value);
        var caret = _caret;
        var submit = false;

        // Each tap counts: on a slow frame several taps of one key arrive together.
        for (var n = input.GetKeyPresses(KeyCode.Backspace); n > 0 && caret > 0; n--)
        {
            text.Remove(--caret, 1);
        }

        for (var n = input.GetKeyPresses(KeyCode.Delete); n > 0 && caret < text.Length; n--)
        {
            text.Remove(caret, 1);
        }

        caret = Math.Clamp(caret - input.GetKeyPresses(KeyCode.LeftArrow) + input.GetKeyPresses(KeyCode.RightArrow), 0, text.Length);

        if (input.GetKeyDown(KeyCode.Home))
        {
            caret = 0;
        }

        if (input.GetKeyDown(KeyCode.End))
        {
            caret = text.Length;
        }

        submit |= input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        foreach (var c in input.InputString)
        {
            switch (c)
            {
                case '\b':
                    if (caret > 0)
                    {
                        text.Remove(--caret, 1);
                    }

                    break;
                case '\n':
                case '\r':
                    submit = true;
                    break;
                default:
                    if (char.IsControl(c) || (MaxLength > 0 && text.Length >= MaxLength) || !Accepts(text, caret, c))
                    {
                        break;
                    }

                    text.Insert(caret++, c);
                    break;
            }
        }

        var changed = text.Length != _value.Length || !text.Equals(_value);
        if (changed)
        {
            _value = text.ToString();
        }

        var moved = caret != _caret;
        _caret = caret;
        if (changed || moved)
        {
            Refresh();
        }

        if (changed)
        {
            ValueChanged?.Invoke(this, _value);
        }

        if (submit)
        {
            Submit();
        }
    }

    public void Submit()
    {
        SubmitHandler?.Invoke(this, _value);
        Submitted?.Invoke(this, _value);
        for (var i = 0; i < _submitCallbacks.Count; i++)
        {
            _submitCallbacks[i].Invoke(SceneObject);
        }
    }

    private bool Accepts(StringBuilder text, int at, char c)
    {
        switch (Validation)
        {
            case UiInputValidation.Integer:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && (text.Length == 0 || text[0] != '-'));
            case UiInputValidation.Float:
                if (char.IsAsciiDigit(c))
                {
                    return true;
                }

                if (c == '-')
                {
                    return at == 0 && (text.Length == 0 || text[0] != '-');
                }

                if (c == '.')
                {
                    for (var i = 0; i < text.Length; i++)
                    {
                        if (text[i] == '.')
                        {
                            return false;
                        }
                    }

                    return true;
                }

                return false;
            default:
                return true;
        }
    }

    /// <summary>A value set from code obeys the same rules as typing.</summary>
    private string Clean(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (char.IsControl(c) || (MaxLength > 0 && sb.Length >= MaxLength) || !Accepts(sb, sb.Length, c))
            {
                continue;
            }

            sb.Append(c);
        }

        return sb.ToString();
    }

    private void Refresh()
    {
        if (TargetLabel is not { } label)
        {
            return;
        }

        label.SupportMarkup = false;
        if (_value.Length == 0 && !_selected)
        {
            // The label's colour is the typed text's, unless it is still the faint one set here; a colour given
            // to the label while the hint shows is the typed text's from then on.
            if (!_showsDefault || label.Color != _defaultColor)
            {
                _textColor = label.Color;
            }

            _defaultColor = _textColor.WithAlpha(_textColor.A * DefaultTextAlpha);
            _showsDefault = true;
            label.Color = _defaultColor;
            label.Text = Localization.Get(DefaultText);
            label.CaretIndex = -1;
            return;
        }

        if (_showsDefault)
        {
            label.Color = label.Color == _defaultColor ? _textColor : label.Color;
            _showsDefault = false;
        }

        label.Text = InputType == UiInputType.Password ? new string('*', _value.Length) : _value;
        label.CaretIndex = _selected ? _caret : -1;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _submitCallbacks = [.. _submitCallbacks];
        Submitted = null;
        ValueChanged = null;
        _selected = false;
    }
}
