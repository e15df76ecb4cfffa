using System.Globalization;
using System.Text;

namespace Corvale.Game.Ui;

/// <summary>
/// A label counting down to an end time in real time (it runs on while the game is paused), written through a
/// format with minutes and seconds, or hours, minutes and seconds (days added to the hours when asked).
/// </summary>
public sealed partial class UI_LabelCountDown : Behaviour, ILayoutBound
{
    public delegate void OnFinished();

    [Link] public UiLabel? m_Label { get; private set; }
    public OnFinished? onFinished;
    private bool m_IsBegin;
    private string m_ContentFormat = "";
    private float leftInterval;
    private float endTime;
    private bool isShowHour;
    private bool isAddDayTime;
    private readonly StringBuilder sbTime = new();

    public UiLabel? label => m_Label;

    public bool IsCounting => m_IsBegin;

    private static float Now => (float)GameTime.UnscaledTime;

    protected override void Awake()
    {
        m_Label ??= GetComponent<UiLabel>();
        if (m_Label is null)
        {
            Enabled = false;
        }
    }

    public void Show(string format, int seconds, bool showHour, bool addDays)
    {
        if (seconds <= 0 || !Enabled)
        {
            SceneObject.SetActive(false);
            return;
        }

        SceneObject.SetActive(true);
        m_ContentFormat = format;
        isShowHour = showHour;
        isAddDayTime = addDays;
        leftInterval = 0;
        endTime = Now + seconds;
        m_IsBegin = true;
        WriteText();
    }

    public void Hide()
    {
        m_IsBegin = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_IsBegin)
        {
            return;
        }

        leftInterval += GameTime.UnscaledDeltaTime;
        if (leftInterval >= 1)
        {
            leftInterval -= 1;
            WriteText();
        }

        if (Now >= endTime)
        {
            m_IsBegin = false;
            onFinished?.Invoke();
        }
    }

    private void WriteText()
    {
        if (m_Label is null)
        {
            return;
        }

        var r = (int)MathF.Round(Math.Max(0, endTime - Now));
        var days = r / 86400;
        var hours = r % 86400 / 3600;
        var minutes = r % 3600 / 60;
        var seconds = r % 60;
        sbTime.Clear();
        if (isShowHour)
        {
            sbTime.AppendFormat(CultureInfo.InvariantCulture, m_ContentFormat, D2(hours + (isAddDayTime ? 24 * days : 0)), D2(minutes), D2(seconds));
        }
        else
        {
            sbTime.AppendFormat(CultureInfo.InvariantCulture, m_ContentFormat, D2(minutes), D2(seconds));
        }

        m_Label.Text = sbTime.ToString();
    }

    // Passed as numbers so a "{0:D2}" in the format pads them too; two digits at least either way.
    private static PaddedNumber D2(int v) => new(v);

    private readonly struct PaddedNumber(int value) : IFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider) =>
            value.ToString(string.IsNullOrEmpty(format) ? "D2" : format, formatProvider);

        public override string ToString() => value.ToString("D2", CultureInfo.InvariantCulture);
    }
}
