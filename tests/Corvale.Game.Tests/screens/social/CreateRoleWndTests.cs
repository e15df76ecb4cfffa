/*
 * Drives the role creation window by calling its handlers directly, against small item and
 * character tables built for the test. The constructor starts an event module, collects the
 * content of shown tips and fills the two static tables, which Dispose clears again. Window()
 * builds a window on the boy's defaults and shows it; the tests then press Next, Back or Reset,
 * choose a sex or an item, and look at the step, the body map and the face map. The helpers for
 * facial bytes, slider positions and names are checked without a window.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

public sealed class CreateRoleWndTests : IDisposable
{
    /// <summary>
    /// BoyHair2 and BoyFace2 exist as items but belong to no default, so a test can tell a player's
    /// choice from a reset value.
    /// </summary>
    private const uint BoyHair = 10001, BoyHair2 = 10002, BoyCoat = 10101, BoySkin = 12101, BoyFace = 12301, BoyFace2 = 12302;
    private const uint GirlHair = 10011, GirlFace = 12311;

    private readonly HeadlessHost _host = new();
    private readonly EventModule _events = new();
    private readonly List<string> _tips = [];

    /// <summary>
    /// The event module has to run and be subscribed before a window exists, because the tips are
    /// observed only through its events.
    /// </summary>
    public CreateRoleWndTests()
    {
        _events.Start();
        AppInterface.EventModule = _events;
        _events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        // The second type byte carries the body part, which is how an item id finds its key in the
        // window's body map.
        Item_t_item Item(uint id, ItemCoustum_2rdType part) => new() { f_ItemID = id, f_Type1 = 0, f_Type2 = (byte)part };
        Config_t_item.Instance = Config_t_item.FromRows(
            Item(BoyHair, ItemCoustum_2rdType.Hair), Item(BoyHair2, ItemCoustum_2rdType.Hair), Item(BoyCoat, ItemCoustum_2rdType.Coat),
            Item(BoySkin, ItemCoustum_2rdType.Skin), Item(BoyFace, ItemCoustum_2rdType.Face), Item(BoyFace2, ItemCoustum_2rdType.Face),
            Item(GirlHair, ItemCoustum_2rdType.Hair), Item(GirlFace, ItemCoustum_2rdType.Face));
        // The girl's row leaves clothes and skin at 0, so her defaults amount to two parts, hair
        // and face, against the boy's four.
        Config_t_character.Instance = Config_t_character.FromRows(
            new Item_t_character { f_Gender = 0, f_Hair = BoyHair, f_Clothes = BoyCoat, f_skin = BoySkin, f_face = BoyFace },
            new Item_t_character { f_Gender = 1, f_Hair = GirlHair, f_face = GirlFace });
    }

    /// <summary>
    /// The tables are static and would otherwise carry this test's rows into the next one.
    /// </summary>
    public void Dispose()
    {
        Config_t_item.Instance = null;
        Config_t_character.Instance = null;
        _host.Dispose();
    }

    /// <summary>A window without its layout, on the boy's defaults: hair, coat, skin and face, two face groups.</summary>
    private UI_CreateRoleWnd Window()
    {
        // Player, sex and data are assigned before OnShowWnd, since showing the window is what
        // fills its maps from them. 99999 has no row in the item table, and facial key 5 stands
        // before key 1 so that a sorted result would be noticed.
        var wnd = new SceneObject("ui_create_role").AddComponent<UI_CreateRoleWnd>();
        wnd.CpPlayer = new ClientPlayer();
        wnd.currSexType = SexType.Boy;
        wnd.data = new PlayerData
        {
            sex = SexType.Boy,
            defaultCloths = [BoyHair, BoyCoat, BoySkin, BoyFace, 99999],
            defaultFacialValues = new Dictionary<byte, float> { [5] = 0.53f, [1] = 0.999f },
        };
        wnd.OnShowWnd(new Corvale.Game.Ui.UIWndData(Corvale.Game.Ui.UIFlag.none, false, null));
        return wnd;
    }

    /// <summary>
    /// Truncation makes 0.53f a 52: the nearest float lies just under 0.53, so a hundred times it
    /// stays below 53. In the same way 0.999f gives 99, and a negative value is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.53f, 52)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(-0.2f, 0)]
    public void A_default_facial_value_becomes_a_byte_by_truncation(float value, byte expected) =>
        Assert.Equal(expected, CreateRoleParts.FacialByte(value));

    /// <summary>
    /// Halves go to the even neighbour, so 52.5 falls to 52 while 53.5 rises to 54. A position past
    /// the end, 1.5, is held at 100.
    /// </summary>
    [Theory]
    [InlineData(52.5f, 52)]
    [InlineData(53.5f, 54)]
    [InlineData(53f, 53)]
    [InlineData(150f, 100)]
    public void A_slider_position_reads_as_its_value_rounded_half_to_even(float hundredths, byte expected)
    {
        var position = hundredths / 100f;
        Assert.Equal(expected, UI_SliderCtrl.ToSliderValue(position));
    }

    /// <summary>
    /// Rounding is what makes this round trip work: 53 / 100f is slightly below 0.53, and
    /// truncating it as the default values are truncated would read back 52.
    /// </summary>
    [Fact]
    public void A_value_written_as_53_reads_back_as_53() => Assert.Equal(53, UI_SliderCtrl.ToSliderValue(53 / 100f));

    /// <summary>
    /// CheckName returns null for an accepted name. Fourteen characters pass and fifteen do not,
    /// and a name of blanks passes this check, since emptiness is tested without trimming.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("   ", false)]
    [InlineData("Mira", false)]
    [InlineData("舞者小星", false)]
    [InlineData("abcdefghijklmn", false)]
    [InlineData("abcdefghijklmno", true)]
    public void Only_an_empty_or_an_over_long_name_is_refused_before_sending(string? name, bool refused) =>
        Assert.Equal(refused, CreateRoleParts.CheckName(name) is not null);

    /// <summary>
    /// The maps keep insertion order, which the assertions rely on: four known items remain out of
    /// five ids, and the facial values 0.53 and 0.999 arrive as 52 and 99.
    /// </summary>
    [Fact]
    public void Showing_fills_the_maps_from_the_defaults_in_their_order_skipping_unknown_items()
    {
        var wnd = Window();

        Assert.Equal([BoyHair, BoyCoat, BoySkin, BoyFace], wnd.body.Values);
        Assert.Equal([(byte)5, (byte)1], wnd.face.Keys);
        Assert.Equal([(byte)52, (byte)99], wnd.face.Values);
        Assert.Equal(UI_CreateRoleWnd.EditType.Role, wnd.currEditType);
    }

    [Fact]
    public void Next_goes_to_Face_and_Body_and_Back_to_Role_never_past_either_end()
    {
        var wnd = Window();
        wnd.NameText = "";
        // The window has no layout, so a sprite is linked by hand to let the test read the
        // button's picture at the different steps.
        var button = wnd.SetLink(c => c.spriteCreate, new SceneObject("spriteCreate").AddComponent<Corvale.Engine.Ui.UiSprite>())!;

        wnd.OnCreateClick();
        Assert.Equal((UI_CreateRoleWnd.EditType.Face, "btnNext"), (wnd.currEditType, button.SpriteName));
        wnd.OnCreateClick();
        Assert.Equal((UI_CreateRoleWnd.EditType.Body, "btn_create"), (wnd.currEditType, button.SpriteName));

        // At Body the button creates: an empty name is refused with the tip and the step stays.
        wnd.OnCreateClick();
        Assert.Equal(UI_CreateRoleWnd.EditType.Body, wnd.currEditType);
        Assert.Equal([UI_CreateRoleWnd.InvalidNameKey], _tips);

        // Three presses of Back from Body: the first reaches Face, the second Role, and the third
        // finds nothing before Role and leaves it there.
        wnd.OnLastStepClick();
        Assert.Equal("btnNext", button.SpriteName);
        wnd.OnLastStepClick();
        wnd.OnLastStepClick();
        Assert.Equal(UI_CreateRoleWnd.EditType.Role, wnd.currEditType);
    }

    /// <summary>
    /// One press of Next reaches Face. Hair, face item, facial value and preset are all changed
    /// first, so the test shows what the reset touches as well as what it spares.
    /// </summary>
    [Fact]
    public void Reset_at_Face_rebuilds_the_face_and_its_parts_and_keeps_the_other_parts()
    {
        var wnd = Window();
        wnd.OnCreateClick();
        wnd.body[(byte)ItemCoustum_2rdType.Hair] = BoyHair2;
        wnd.body[(byte)ItemCoustum_2rdType.Face] = BoyFace2;
        wnd.face[5] = 80;
        wnd.currSelectPreinstall = 3;

        wnd.OnRestClick();

        Assert.Equal(BoyHair2, wnd.body[(byte)ItemCoustum_2rdType.Hair]);
        Assert.Equal(BoyFace, wnd.body[(byte)ItemCoustum_2rdType.Face]);
        Assert.Equal(52, wnd.face[5]);
        Assert.Equal(0u, wnd.currSelectPreinstall);
        Assert.Equal([UI_CreateRoleWnd.ResetDoneKey], _tips);
    }

    /// <summary>
    /// The mirror of the reset at Face: two presses reach Body, where hair goes back to its default
    /// while the face item and the facial value 80 survive.
    /// </summary>
    [Fact]
    public void Reset_at_Body_returns_the_other_parts_and_keeps_the_face()
    {
        var wnd = Window();
        wnd.OnCreateClick();
        wnd.OnCreateClick();
        wnd.body[(byte)ItemCoustum_2rdType.Hair] = BoyHair2;
        wnd.body[(byte)ItemCoustum_2rdType.Face] = BoyFace2;
        wnd.face[5] = 80;

        wnd.OnRestClick();

        Assert.Equal(BoyHair, wnd.body[(byte)ItemCoustum_2rdType.Hair]);
        Assert.Equal(BoyFace2, wnd.body[(byte)ItemCoustum_2rdType.Face]);
        Assert.Equal(80, wnd.face[5]);
    }

    /// <summary>
    /// The data set by Window() describes the boy, so the girl's parts have to come from her row in
    /// the character table.
    /// </summary>
    [Fact]
    public void Choosing_the_other_sex_clears_the_preset_and_reloads_both_maps_from_its_defaults()
    {
        var wnd = Window();
        wnd.currSelectPreinstall = 2;

        wnd.OnSexTagManagerChooseHandle((int)SexType.Girl);

        Assert.Equal(SexType.Girl, wnd.currSexType);
        Assert.Equal(0u, wnd.currSelectPreinstall);
        Assert.Equal([GirlHair, GirlFace], wnd.body.Values);
        // Her row gives no facial values, and the map still receives its full set of 14 keys, all
        // at 0.
        Assert.Equal(14, wnd.face.Count);
        Assert.All(wnd.face.Values, v => Assert.Equal(0, v));
    }

    /// <summary>
    /// The reply is fired as an event, as the window would receive it. Code 1 arrives as the tip
    /// "1", and the window must stay open with the changed hair so that the player can try again.
    /// </summary>
    [Fact]
    public void A_refused_creation_shows_the_codes_text_and_keeps_every_choice()
    {
        var wnd = Window();
        wnd.body[(byte)ItemCoustum_2rdType.Hair] = BoyHair2;

        _events.FireNow(this, CreateRoleResEventArgs.Create(1));

        Assert.Equal(["1"], _tips);
        Assert.Equal(BoyHair2, wnd.body[(byte)ItemCoustum_2rdType.Hair]);
        Assert.False(wnd.IsDestroyed);
    }

    /// <summary>
    /// Cells are shown with a handler, but the test calls ChooseItem itself, so the click has
    /// nothing to do.
    /// </summary>
    private sealed class NoHandler : UI_CellItemInfo.IHandler
    {
        public void OnClick(UI_CellItemInfo w)
        {
        }
    }

    /// <summary>
    /// Three cells cover the outcomes: one without a row, one whose item 55555 is missing from the
    /// item table, and one with the second hair. The hair returns true once and false when
    /// repeated, because by then the body map already holds it.
    /// </summary>
    [Fact]
    public void An_empty_cell_or_the_chosen_one_changes_nothing_and_another_item_becomes_its_parts_choice()
    {
        var wnd = Window();
        var empty = new SceneObject("none").AddComponent<UI_CellItemInfo>();
        empty.ShowItemUI(new NoHandler(), null, wnd.body);
        var hair = new SceneObject("hair").AddComponent<UI_CellItemInfo>();
        hair.ShowItemUI(new NoHandler(), new Item_t_character_repaint { f_ItemID = BoyHair2, f_part = 0 }, wnd.body);
        var unknown = new SceneObject("unknown").AddComponent<UI_CellItemInfo>();
        unknown.ShowItemUI(new NoHandler(), new Item_t_character_repaint { f_ItemID = 55555, f_part = 0 }, wnd.body);

        Assert.False(wnd.ChooseItem(empty));
        Assert.False(wnd.ChooseItem(unknown));
        Assert.Equal("none", empty.SceneObject.Name);
        Assert.False(hair.IsSelect);

        Assert.True(wnd.ChooseItem(hair));
        Assert.Equal(BoyHair2, wnd.body[(byte)ItemCoustum_2rdType.Hair]);
        Assert.False(wnd.ChooseItem(hair));
    }

    /// <summary>
    /// The analytics component is created before the window, as merely showing the window uses up
    /// step 1007. Leaving Role marks 1008 and leaving Face marks 1009; going back and forward again
    /// in between must not advance the funnel further, and 1010 stays unsent because creation is
    /// not pressed.
    /// </summary>
    [Fact]
    public void Showing_and_Next_from_Role_and_Face_use_up_funnel_steps_1007_to_1009_and_Back_none()
    {
        OSDKAnalysers.Settings = new AnalyticsSettings(null, null, "999123", "GooglePlay");
        var bridge = new SceneObject("bridge").AddComponent<OSDKAnalysers>();
        bool Sent(ClientEventType step) => bridge.ClientEvents[step].isSend;

        var wnd = Window();
        Assert.True(Sent(ClientEventType.e1007));
        Assert.False(Sent(ClientEventType.e1008));

        wnd.OnCreateClick();
        Assert.True(Sent(ClientEventType.e1008));
        Assert.False(Sent(ClientEventType.e1009));
        wnd.OnLastStepClick();
        wnd.OnCreateClick();
        wnd.OnCreateClick();
        Assert.True(Sent(ClientEventType.e1009));
        Assert.False(Sent(ClientEventType.e1010));
    }
}
