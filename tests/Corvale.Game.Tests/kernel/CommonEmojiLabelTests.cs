using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

/// <summary>Fixed metrics: every character, ideographic spaces included, is 10 px wide at size 20.</summary>
public sealed class CommonEmojiLabelTests : IDisposable
{
    private readonly ITextMetrics _metrics = TextMeasure.Current;
    private readonly UiLabel _label;
    private readonly UiSprite _sprite;
    private readonly CommonEmojiLabel _emoji;

    public CommonEmojiLabelTests()
    {
        new EngineLoop(new ManualClock()).MakeCurrent();
        TextMeasure.Current = new FixedTextMetrics(0.5f);
        var root = new SceneObject("root");

        var labelObject = new SceneObject("label");
        labelObject.Transform.SetParent(root.Transform, false);
        labelObject.Transform.LocalPosition = new Vector3(100, 50, 0);
        _label = labelObject.AddComponent<UiLabel>();
        _label.Pivot = new Vector2(0, 1);
        _label.Alignment = UiTextAlign.Left;
        _label.VerticalAlignment = UiTextVAlign.Top;
        _label.Overflow = UiOverflow.ClampContent;
        _label.Width = 400;
        _label.Height = 20;

        // A sibling of the label, so the sprite's place goes through the label's own position.
        var spriteObject = new SceneObject("currency");
        spriteObject.Transform.SetParent(root.Transform, false);
        _sprite = spriteObject.AddComponent<UiSprite>();

        _emoji = labelObject.AddComponent<CommonEmojiLabel>();
        _emoji.m_Currency = _sprite;
    }

    public void Dispose() => TextMeasure.Current = _metrics;

    public static TheoryData<string, int, UiOverflow, float, float> Placed => new()
    {
        // content, label width, overflow, sprite x, y (label at (100, 50), line middle at -10, offset (20, 4))
        { "ab####c", 400, UiOverflow.ClampContent, 140, 44 },
        { "####", 400, UiOverflow.ClampContent, 120, 44 },

        // Only the last marker gets the sprite; the earlier one is a gap of three characters, not four.
        { "####x####", 400, UiOverflow.ClampContent, 160, 44 },

        // The gap wraps to the second line: the sprite follows it there, not the end of the first line.
        { "abcd ####", 50, UiOverflow.ResizeHeight, 120, 24 },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void The_sprite_sits_at_the_last_marker(string content, int width, UiOverflow overflow, float x, float y)
    {
        _label.Width = width;
        _label.Overflow = overflow;

        _emoji.Show(content, "track_help5");

        Assert.True(_sprite.SceneObject.ActiveSelf);
        Assert.Equal("track_help5", _sprite.SpriteName);
        Assert.Equal(new Vector3(x, y, 0), _sprite.Transform.LocalPosition);
    }

    [Fact]
    public void The_markers_print_as_gaps_inside_the_dark_grey_colour()
    {
        _emoji.Show("ab####c####", "s");
        Assert.Equal("[505050]ab\u3000\u3000 c\u3000\u3000 [-]", _label.Text);
        Assert.Equal("ab\u3000\u3000 c\u3000\u3000 ", _label.PrintedText);
    }

    [Fact]
    public void A_text_without_a_marker_hides_the_sprite()
    {
        _emoji.Show("ab####", "s");
        _emoji.Show("plain", "s");

        Assert.False(_sprite.SceneObject.ActiveSelf);
        Assert.Equal("[505050]plain[-]", _label.Text);
    }

    [Fact]
    public void A_marker_cut_off_by_the_labels_height_hides_the_sprite()
    {
        _label.Width = 50;
        _emoji.Show("abcd ####", "s");

        Assert.Equal(1, _label.LineCount);
        Assert.False(_sprite.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_label_is_taken_from_its_own_node_when_not_set()
    {
        Assert.Same(_label, _emoji.m_Content);
        var other = new SceneObject("other").AddComponent<UiLabel>();
        var emoji = other.SceneObject.AddComponent<CommonEmojiLabel>();
        emoji.m_Content = null;

        emoji.Show("x", "s");

        Assert.Same(other, emoji.m_Content);
        Assert.Equal("[505050]x[-]", other.Text);
    }
}
