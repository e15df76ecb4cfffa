/*
 * Animates a whole number in the label on its own object: each step rounds the blend of both ends
 * and hands it to Value, which stores it and writes the text.
 */
using System.Globalization;

namespace Corvale.Game.Ui;

/// <summary>Counts a label's number from one integer to another.</summary>
public sealed class TweenLabelInteger : UiTweener, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<TweenLabelInteger>("TweenLabelInteger")
            .Float("duration", c => c.Duration, (c, v) => c.Duration = v)
            .Int("from", c => c.from, (c, v) => c.from = v)
            .Int("to", c => c.to, (c, v) => c.to = v)
            .Bool("bold", c => c.bold, (c, v) => c.bold = v);

    public const string strBoldFormat = "[b]{0}[/b]";

    public int from = 100;
    public int to = 100;
    public bool bold;
    private UiLabel? mLbl;
    private int curValue;

    public int Value
    {
        get => curValue;
        set
        {
            curValue = value;
            // Looked up on the first write and then kept; without a label the number is still
            // stored.
            mLbl ??= GetComponent<UiLabel>();
            if (mLbl is not null)
            {
                var text = value.ToString(CultureInfo.InvariantCulture);
                mLbl.Text = bold ? string.Format(CultureInfo.InvariantCulture, strBoldFormat, text) : text;
            }
        }
    }

    /// <summary>
    /// Halves round to the even number: from 0 to 10 at factor 0.25 is 2.5, shown as 2.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = (int)MathF.Round((1 - factor) * from + factor * to);

    /// <summary>
    /// Uses the last number set through Value, which is 0 before any step; the label's text is not
    /// parsed.
    /// </summary>
    public override void SetStartToCurrentValue() => from = curValue;

    public static TweenLabelInteger Begin(SceneObject obj, float duration, int target)
    {
        var t = Begin<TweenLabelInteger>(obj, duration);
        t.from = 0;
        t.to = target;
        return FinishIfInstant(t);
    }
}
