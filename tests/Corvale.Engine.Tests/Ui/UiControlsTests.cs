/*
 * Tests the UI controls by building small scenes, sending them pointer and keyboard input, and
 * stepping frames so the controls can act on it. Builders set up the text field and toggle group
 * that several tests share. UiScene.Screen turns coordinates measured from the middle of the UI
 * into screen points, so Screen(0, 0) hits a control placed at the origin. Layout and value tests
 * compare exact positions, which follow from the sizes given in each test.
 */
using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;

namespace Corvale.Engine.Tests.Ui;

public sealed class UiControlsTests
{
    /// <summary>
    /// The caller must dispose of the scene. Since it comes back inside a tuple, the tests do so
    /// with a separate "using var scope = ui".
    /// </summary>
    private static (UiScene Ui, UiInput Input, UiLabel Label) BuildInput()
    {
        var ui = new UiScene();
        var bg = ui.AddSprite("field", ui.RootObject.Transform, 0, 300, 40);
        var label = ui.Add("text", bg.Transform).AddComponent<UiLabel>();
        label.Width = 300;
        var input = bg.SceneObject.AddComponent<UiInput>();
        input.DefaultText = "type here";
        // One frame runs before the tests begin, so the field has already put its hint into the
        // label.
        ui.Step();
        return (ui, input, label);
    }

    private static void Type(UiScene ui, string text)
    {
        ui.Input.TypeText(text);
        ui.Step();
    }

    /// <summary>
    /// The release comes after the step, so the key is down during exactly one frame and does not
    /// carry over into the next call.
    /// </summary>
    private static void Key(UiScene ui, KeyCode key)
    {
        ui.Input.PressKey(key);
        ui.Step();
        ui.Input.ReleaseKey(key);
    }

    [Fact]
    public void The_hint_of_an_empty_field_is_its_key_s_text_in_the_player_s_language()
    {
        using var ui = new UiScene();
        Localization.LoadFunction = _ => System.Text.Encoding.UTF8.GetBytes("KEY,Chinese,English\n房间号,房间号,Room number\n");
        try
        {
            Localization.Language = "English";
            UiLabel Field(string hint)
            {
                var bg = ui.AddSprite("field", ui.RootObject.Transform, 0, 300, 40);
                var label = ui.Add("text", bg.Transform).AddComponent<UiLabel>();
                bg.SceneObject.AddComponent<UiInput>().DefaultText = hint;
                return label;
            }

            var keyed = Field("房间号");
            var plain = Field("type here");
            ui.Step();

            Assert.Equal("Room number", keyed.Text);

            // A hint that is no key (one a window made of its own words) shows as it stands.
            Assert.Equal("type here", plain.Text);
        }
        finally
        {
            // The loader is static and would otherwise reach into other tests, so it is cleared
            // even when an assertion fails.
            Localization.LoadFunction = null;
        }
    }

    [Fact]
    public void TypingEditsAtTheCaretAndReturnSubmits()
    {
        var (ui, input, label) = BuildInput();
        using var scope = ui;
        Assert.Equal("type here", label.Text);
        string? submitted = null;
        input.Submitted += (_, v) => submitted = v;

        ui.Click(UiScene.Screen(0, 0));
        Assert.True(input.IsSelected);
        Type(ui, "helo");
        // The caret moves from 4 to 3, before the "o", so the typed "l" turns "helo" into "hello"
        // and leaves the caret at 4.
        Key(ui, KeyCode.LeftArrow);
        Type(ui, "l");
        Assert.Equal("hello", input.Value);
        Assert.Equal(4, input.CaretPosition);

        Key(ui, KeyCode.End);
        Key(ui, KeyCode.Backspace);
        // A backspace character inside typed text erases as the key does. "hello" became "hell"
        // with the key; "\b" makes it "hel" and "!" makes it "hel!". Delete at the start then
        // leaves "el!".
        Type(ui, "\b!");
        Key(ui, KeyCode.Home);
        Key(ui, KeyCode.Delete);
        Assert.Equal("el!", input.Value);

        Key(ui, KeyCode.Return);
        Assert.Equal("el!", submitted);
        Assert.Equal("el!", label.Text);
    }

    [Fact]
    public void TheDefaultTextIsFainterThanTypedTextAndTypedTextKeepsItsColour()
    {
        var (ui, input, label) = BuildInput();
        using var scope = ui;
        // An alpha below 1 shows that the hint's faintness multiplies the label's own alpha
        // instead of replacing it.
        var typed = new Color(0.2f, 0.9f, 0.4f, 0.8f);
        label.Color = typed;
        // Setting a value and clearing it again brings the hint back after the label's colour was
        // changed, so the field must take the new colour as its base.
        input.Value = "x";
        input.Value = "";
        Assert.Equal("type here", label.Text);
        Assert.Equal(typed.WithAlpha(0.8f * UiInput.DefaultTextAlpha), label.Color);

        ui.Click(UiScene.Screen(0, 0));
        Type(ui, "ab");
        Assert.Equal(typed, label.Color);

        // Emptied and left again, several times: the hint is as faint as the first time, never fainter.
        for (var round = 0; round < 2; round++)
        {
            input.IsSelected = true;
            ui.Step();
            // Two presses, since the field holds two characters in each round: "ab" first, then
            // "cd". The caret has to be at the end for both to erase something.
            Key(ui, KeyCode.Backspace);
            Key(ui, KeyCode.Backspace);
            input.IsSelected = false;
            ui.Step();
            Assert.Equal("type here", label.Text);
            Assert.Equal(typed.WithAlpha(0.8f * UiInput.DefaultTextAlpha), label.Color);
            input.Value = "cd";
            Assert.Equal(typed, label.Color);
        }
    }

    [Fact]
    public void SeveralTapsOfOneKeyInOneSlowFrameEachCount()
    {
        var (ui, input, _) = BuildInput();
        using var scope = ui;
        ui.Click(UiScene.Screen(0, 0));
        Type(ui, "abcdef");

        // Three backspaces and two left arrows tapped while one frame was drawn, then a letter.
        foreach (var key in new[] { KeyCode.Backspace, KeyCode.Backspace, KeyCode.Backspace, KeyCode.LeftArrow, KeyCode.LeftArrow })
        {
            // A tap followed at once by a release must be counted, although the key is no longer
            // down when the frame runs. Three backspaces leave "abc", and two left arrows put the
            // caret after "a", where the X goes.
            ui.Input.TapKey(key);
            ui.Input.ReleaseKey(key);
        }

        ui.Step();
        Type(ui, "X");
        Assert.Equal("aXbc", input.Value);
    }

    [Fact]
    public void PasswordIsMaskedAndMarkupIsShownLiterally()
    {
        var (ui, input, label) = BuildInput();
        using var scope = ui;
        ui.Click(UiScene.Screen(0, 0));
        Type(ui, "[ff0000]x");
        Assert.Equal("[ff0000]x", label.Text);
        // Markup is switched off on the label while typed text is shown, so the brackets appear as
        // characters and are not taken as a colour code.
        Assert.False(label.SupportMarkup);

        input.InputType = UiInputType.Password;
        Type(ui, "y");
        Assert.Equal("[ff0000]xy", input.Value);
        // One asterisk for each character of the value: 8 for "[ff0000]" and 2 for "xy". The value
        // itself stays readable to code.
        Assert.Equal(new string('*', 10), label.Text);
    }

    /// <summary>
    /// A rejected character is skipped and the rest still goes in. Integer keeps a minus only at
    /// the start, Float keeps only the first point, and control characters are dropped even with no
    /// validation. A MaxLength of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(UiInputValidation.Integer, 0, "-12a-3.4", "-1234")]
    [InlineData(UiInputValidation.Float, 0, "1.2.3-x", "1.23")]
    [InlineData(UiInputValidation.None, 4, "abcdef", "abcd")]
    [InlineData(UiInputValidation.None, 0, "a\tb\u0001c", "abc")]
    public void ValidationAndMaxLengthFilterTyping(UiInputValidation validation, int maxLength, string typed, string expected)
    {
        var (ui, input, _) = BuildInput();
        using var scope = ui;
        input.Validation = validation;
        input.MaxLength = maxLength;
        ui.Click(UiScene.Screen(0, 0));
        Type(ui, typed);
        Assert.Equal(expected, input.Value);

        // A value set from code obeys the same rules.
        input.IsSelected = false;
        input.Value = typed;
        Assert.Equal(expected, input.Value);
    }

    [Fact]
    public void UnfocusedFieldIgnoresTyping()
    {
        var (ui, input, _) = BuildInput();
        using var scope = ui;
        Type(ui, "abc");
        Assert.Equal("", input.Value);
    }

    /// <summary>
    /// Builds three toggles in group 4, 100 units apart, with the first one starting active. The
    /// log receives later changes in the order they are raised.
    /// </summary>
    private static (UiScene Ui, UiToggle[] Toggles, List<string> Log) BuildGroup(bool canBeNone)
    {
        var ui = new UiScene();
        var log = new List<string>();
        var toggles = new UiToggle[3];
        for (var i = 0; i < 3; i++)
        {
            var s = ui.AddSprite("t" + i, ui.RootObject.Transform, 0, 50, 50, new Vector3(i * 100, 0, 0));
            // The mark has no collider, so it does not take the click meant for the toggle beneath
            // it.
            var mark = ui.AddSprite("mark", s.Transform, 1, 20, 20, collider: false);
            var t = s.SceneObject.AddComponent<UiToggle>();
            t.Group = 4;
            t.OptionCanBeNone = canBeNone;
            t.CheckMark = mark;
            t.StartsActive = i == 0;
            // The handler captures this copy, made anew in each pass. Capturing i would make all
            // handlers read its final value, 3.
            var name = "t" + i;
            t.Changed += (_, v) => log.Add($"{name}={v}");
            toggles[i] = t;
        }

        ui.Step();
        return (ui, toggles, log);
    }

    [Fact]
    public void ChoosingOneToggleOfAGroupTurnsTheOthersOff()
    {
        var (ui, t, log) = BuildGroup(canBeNone: false);
        using var scope = ui;
        Assert.Same(t[0], UiToggle.GetActiveToggle(4));

        ui.Click(UiScene.Screen(200, 0));
        // The old toggle is reported off before the new one is reported on. The list also shows
        // that the starting state of t0 raised no event.
        Assert.Equal(["t0=False", "t2=True"], log);
        Assert.Equal([false, false, true], t.Select(x => x.Value));
        Assert.Equal(0f, t[0].CheckMark!.Alpha);
        Assert.Equal(1f, t[2].CheckMark!.Alpha);

        // The chosen one stays on when clicked again or written off.
        ui.Click(UiScene.Screen(200, 0));
        t[2].Value = false;
        Assert.True(t[2].Value);
        // Neither the second click nor the write of false changed anything, so no further events
        // were raised.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void GroupsThatAllowNoneAndValidatorsAreHonoured()
    {
        var (ui, t, log) = BuildGroup(canBeNone: true);
        using var scope = ui;
        // t0 starts on, so this click turns it off, which is possible only because the group
        // allows none.
        ui.Click(UiScene.Screen(0, 0));
        Assert.False(t[0].Value);
        Assert.Null(UiToggle.GetActiveToggle(4));

        // A validator that returns false refuses the change before it happens: the value stays off
        // and no event is logged.
        t[1].Validator = _ => false;
        ui.Click(UiScene.Screen(100, 0));
        Assert.False(t[1].Value);
        Assert.Equal(["t0=False"], log);
    }

    [Fact]
    public void SliderTakesTheValueUnderThePointer()
    {
        using var ui = new UiScene();
        var track = ui.AddSprite("slider", ui.RootObject.Transform, 0, 200, 20);
        var fill = ui.AddSprite("fill", track.Transform, 1, 200, 20, collider: false);
        fill.Type = UiSpriteType.Filled;
        var slider = track.SceneObject.AddComponent<UiSlider>();
        slider.Foreground = fill;
        // Five steps allow the values 0, 0.25, 0.5, 0.75 and 1.
        slider.Steps = 5;
        var changes = new List<float>();
        slider.Changed += (_, v) => changes.Add(v);
        ui.Step();

        // The track runs from -100 to 100, so -50 lies 50 / 200 = 0.25 along it.
        ui.Press(UiScene.Screen(-50, 0));
        Assert.Equal(0.25f, slider.Value, 3);
        // 60 lies at 0.8, which snaps to 0.75. 400 is far off the track, but the slider was
        // pressed and still follows the pointer, with the value held at 1.
        ui.MoveTo(UiScene.Screen(60, 0));
        ui.MoveTo(UiScene.Screen(400, 0));
        ui.Release();

        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, fill.FillAmount);
        // Once when it first became active, then each change.
        Assert.Equal([1f, 0.25f, 0.75f, 1f], changes);

        slider.SceneObject.SetActive(false);
        slider.Value = 0.5f;
        // The value was changed while the slider was inactive, so no event follows and the count
        // stays at 4.
        Assert.Equal(4, changes.Count);
    }

    /// <summary>
    /// Horizontal fills a row of MaxPerLine cells before moving down, Vertical fills a column
    /// before moving right, and 0 puts everything on one line. Y falls as rows go down.
    /// </summary>
    [Theory]
    [InlineData(UiGridArrangement.Horizontal, 2, "0,0|100,0|0,-50|100,-50|0,-100")]
    [InlineData(UiGridArrangement.Vertical, 2, "0,0|0,-50|100,0|100,-50|200,0")]
    [InlineData(UiGridArrangement.Horizontal, 0, "0,0|100,0|200,0|300,0|400,0")]
    public void GridPlacesActiveChildrenInCells(UiGridArrangement arrangement, int perLine, string expected)
    {
        using var ui = new UiScene();
        var gridObj = ui.Add("grid");
        for (var i = 0; i < 6; i++)
        {
            // Children start far from any cell, so one that was not placed would show up in the
            // result.
            var c = ui.Add("c" + i, gridObj.Transform, new Vector3(999, 999, 0));
            if (i == 2)
            {
                // The inactive child takes no cell: six children give five positions with no gap.
                c.SetActive(false);
            }
        }

        var grid = gridObj.AddComponent<UiGrid>();
        grid.Arrangement = arrangement;
        grid.MaxPerLine = perLine;
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        var repositioned = 0;
        grid.OnReposition = () => repositioned++;
        ui.Step();

        var placed = gridObj.Transform.Children.Where(c => c.SceneObject.ActiveSelf)
            .Select(c => $"{c.LocalPosition.X},{c.LocalPosition.Y}");
        Assert.Equal(expected, string.Join("|", placed));
        Assert.Equal(1, repositioned);
    }

    [Fact]
    public void TableSizesRowsAndColumnsByContent()
    {
        using var ui = new UiScene();
        var tableObj = ui.Add("table");
        int[][] sizes = [[100, 20], [40, 60], [80, 30]];
        foreach (var (w, h) in sizes.Select(s => (s[0], s[1])))
        {
            var s = ui.AddSprite("cell", tableObj.Transform, 0, w, h, collider: false);
        }

        var table = tableObj.AddComponent<UiTable>();
        table.Columns = 2;
        table.Padding = new Vector2(5, 5);
        ui.Step();

        var rects = tableObj.Transform.Children.Select(c => c.SceneObject.GetComponent<UiWidget>()!.WorldRect).ToList();
        // Columns are as wide as their widest cell, 100 and 40, and padding adds 5 on each side.
        // The second column therefore starts at 110 + 5 = 115. The first row is 60 high, 70 with
        // padding, so the second row's top lies at -75. Cells keep their own size and sit at the
        // top left.
        Assert.Equal(new UiRect(5, -25, 105, -5), rects[0]);
        Assert.Equal(new UiRect(115, -65, 155, -5), rects[1]);
        Assert.Equal(new UiRect(5, -105, 85, -75), rects[2]);
    }

    [Theory]
    [InlineData(UiBarDirection.LeftToRight, 0.25f, -100, -50)]
    [InlineData(UiBarDirection.RightToLeft, 0.25f, 50, 100)]
    [InlineData(UiBarDirection.LeftToRight, 1f, -100, 100)]
    public void ProgressBarStretchesAPlainForegroundAlongItsTrack(UiBarDirection direction, float value, float xMin, float xMax)
    {
        using var ui = new UiScene();
        var track = ui.AddSprite("bar", ui.RootObject.Transform, 0, 200, 20, collider: false);
        var fg = ui.AddSprite("fg", track.Transform, 1, 10, 20, collider: false);
        var bar = track.SceneObject.AddComponent<UiProgressBar>();
        bar.Direction = direction;
        bar.Foreground = fg;
        bar.Value = value;

        // The track is 200 wide and centred, so 0.25 covers 50 units from the side where the bar
        // begins. This holds without a frame step, because setting Value resizes the foreground at
        // once.
        Assert.Equal(new UiRect(xMin, -10, xMax, 10), fg.WorldRect);

        bar.Value = 0;
        // At 0 the foreground is disabled instead of being drawn with no width, which leaves the
        // track as the only drawn item.
        Assert.False(fg.Enabled);
        ui.Step();
        Assert.Single(ui.Items());
    }

    [Fact]
    public void DefaultRootHasThePanelAndCameraThatWindowsLookUp()
    {
        using var scene = new UiScene();
        var root = UiRoot.Create();
        Assert.NotNull(root.SceneObject.Find("Panel")!.GetComponent<UiPanel>());
        var camera = root.SceneObject.Find("UICamera")!.GetComponent<UiCamera>()!;
        Assert.Same(root, camera.Root);
        // The middle of the world maps to the middle of a 1280 by 720 screen, one unit per pixel.
        // Screen Y grows downwards and world Y upwards, so screen (0, 0) is the top left corner at
        // (-640, 360).
        Assert.Equal(new Vector2(640, 360), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(new Vector3(-640, 360, 0), camera.ScreenToWorldPoint(Vector2.Zero));
    }
}
