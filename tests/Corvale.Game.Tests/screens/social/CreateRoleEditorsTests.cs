/*
 * Builds a creation window by hand, with a face editor and a body editor under it, and drives both
 * through the window's own steps. The constructor fills the static item, offer and preset tables;
 * Build then assembles the objects, links them as a layout would and shows the window. From there
 * OnCreateClick goes one step forward, first to the face editor and then to the body editor, and
 * OnLastStepClick goes back. Choices made in either editor end up in the window's body and face
 * values, which most checks read. Tables must be in place before Build, and Dispose clears them
 * again.
 */
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Ui;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>
/// The face and body editors inside a creation window without its layout, on the boy's defaults; the face editor's
/// two recycled lists make their rows from the creation package's row templates.
/// </summary>
public sealed class CreateRoleEditorsTests : UiTestScope, IDisposable
{
    private const uint Hair = 10001, Hair2 = 10002, Coat = 10101, Skin = 12101, Face = 12301, Face2 = 12302, GirlHair = 10011;
    /// <summary>
    /// Keys of the facial values. The same numbers open each pair in a preset's value list and say
    /// which slider a value belongs to.
    /// </summary>
    private const byte FaceGroup = 5, BrowGroup = 1;

    public CreateRoleEditorsTests()
    {
        // The face editor makes its rows from these two templates, so they have to be in the
        // package before a list is filled.
        WriteUiBundle("ui_create_role", [.. new[] { FaceEditorCtrl.PreinstallRowTemplate, FaceEditorCtrl.ItemRowTemplate }
            .Select(t => (t, ContentLayout("ui_create_role", t)))]);
        Item_t_item Item(uint id, ItemCoustum_2rdType part) => new() { f_ItemID = id, f_Type1 = 0, f_Type2 = (byte)part };
        Config_t_item.Instance = Config_t_item.FromRows(
            Item(Hair, ItemCoustum_2rdType.Hair), Item(Hair2, ItemCoustum_2rdType.Hair), Item(Coat, ItemCoustum_2rdType.Coat),
            Item(Skin, ItemCoustum_2rdType.Skin), Item(Face, ItemCoustum_2rdType.Face), Item(Face2, ItemCoustum_2rdType.Face),
            Item(GirlHair, ItemCoustum_2rdType.Hair));
        // An offer puts an item on a creation list for one sex, 0 being the boy. Coat and Skin get
        // an item row but no offer, so they can be worn by default and are not listed.
        Item_t_character_repaint Offer(uint id, ItemCoustum_2rdType part, byte gender = 0) =>
            new() { f_ID = id, f_ItemID = id, f_Gender = gender, f_part = (byte)part, f_IsCreate = true };
        Config_t_character_repaint.Instance = Config_t_character_repaint.FromRows(
            Offer(Face, ItemCoustum_2rdType.Face), Offer(Face2, ItemCoustum_2rdType.Face), Offer(Hair, ItemCoustum_2rdType.Hair),
            Offer(Hair2, ItemCoustum_2rdType.Hair), Offer(GirlHair, ItemCoustum_2rdType.Hair, 1));
        // A preset names its items by id and its facial values as group and value pairs split by a
        // bar: 5,30|1,90 sets group 5 to 30 and group 1 to 90. Preset 8 is a girl's and must not
        // show for the boy.
        Config_t_preinstall_character.Instance = Config_t_preinstall_character.FromRows(
            new Item_t_preinstall_character { f_PreinstallID = 7, f_Gender = 0, f_Clothes = $"{Hair2},{Face2}", f_PartAndValue = "5,30|1,90" },
            new Item_t_preinstall_character { f_PreinstallID = 8, f_Gender = 1, f_Clothes = $"{GirlHair}", f_PartAndValue = "5,10" });
    }

    /// <summary>
    /// Hides the base method. As the class names IDisposable again, a call through the interface
    /// lands here and passes on to the base. The tables are static and would otherwise stay filled
    /// for later tests.
    /// </summary>
    public new void Dispose()
    {
        Config_t_item.Instance = null;
        Config_t_character_repaint.Instance = null;
        Config_t_preinstall_character.Instance = null;
        base.Dispose();
    }

    private static T Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<T>();
    }

    private static UI_CellItemInfo ItemCell(SceneObject parent, string name)
    {
        var cell = Child<UI_CellItemInfo>(parent, name);
        // The mark is linked by hand, as a layout would do it, and shows whether the cell is
        // selected.
        cell.SetLink(c => c.spSelect, new SceneObject(name + " mark"));
        cell.spSelect!.Transform.SetParent(cell.Transform, false);
        return cell;
    }

    private static UI_SliderCtrl Slider(SceneObject parent, byte group)
    {
        var o = new SceneObject("slider " + group);
        o.Transform.SetParent(parent.Transform, false);
        // The slider goes on before its controller, which gets no link to it and has to find it on
        // the same object.
        o.AddComponent<UiSlider>();
        var ctrl = o.AddComponent<UI_SliderCtrl>();
        ctrl.facialType = (FacialGroupType)group;
        return ctrl;
    }

    /// <summary>A recycled list as the layouts make one: a clipped scroll view around the wrap content and its helper.</summary>
    private static THelper List<TWrap, THelper>(SceneObject parent, UiScrollMovement movement)
        where TWrap : Component, new()
        where THelper : Component, new()
    {
        var view = Child<UiPanel>(parent, "view");
        view.SceneObject.AddComponent<UiScrollView>().Movement = movement;
        var content = new SceneObject("content");
        content.Transform.SetParent(view.Transform, false);
        content.AddComponent<TWrap>();
        return content.AddComponent<THelper>();
    }

    private sealed record Editors(UI_CreateRoleWnd Wnd, UI_EditFaceCtrl Face, UI_EditBodyCtrl Body, SceneObject ItemRoot);

    /// <summary>
    /// Gives the boy's window, shown but not yet at the face editor. By default there are three
    /// hair cells for two offered hairs, which leaves one cell empty.
    /// </summary>
    private static Editors Build(int hairCells = 3)
    {
        var wndObj = new SceneObject("ui_create_role");
        var faceObj = new SceneObject("face");
        faceObj.Transform.SetParent(wndObj.Transform, false);
        var face = faceObj.AddComponent<UI_EditFaceCtrl>();
        var itemRoot = new SceneObject("items");
        itemRoot.Transform.SetParent(faceObj.Transform, false);
        face.SetLink(c => c.itemRoot, itemRoot);
        // As the layouts give them: one item row of four a cell, two cells; two preset rows of three.
        face.SetLink(c => c.itemWrapContentHelp, List<UIWrapContentEy, UIWrapContentEyHelper>(itemRoot, UiScrollMovement.Horizontal));
        (face.itemWrapContentHelp!.cellwidth, face.itemWrapContentHelp.maxCount, face.itemWrapContentHelp.maxRows) = (440, 2, 4);
        face.SetLink(c => c.m_WrapContentHelp, List<UIWrapContentEx, UIWrapContentHelper>(faceObj, UiScrollMovement.Vertical));
        (face.m_WrapContentHelp!.cellHeight, face.m_WrapContentHelp.maxColumns, face.m_WrapContentHelp.maxRows) = (120, 3, 2);
        // The order matters to the tests: index 0 is the face group, index 1 the brow group.
        face.sliderCtrlList.AddRange([Slider(faceObj, FaceGroup), Slider(faceObj, BrowGroup)]);

        var bodyObj = new SceneObject("body");
        bodyObj.Transform.SetParent(wndObj.Transform, false);
        var body = bodyObj.AddComponent<UI_EditBodyCtrl>();
        for (var i = 0; i < hairCells; i++)
        {
            body.cellHairList.Add(ItemCell(bodyObj, "hair" + i));
        }

        var wnd = wndObj.AddComponent<UI_CreateRoleWnd>();
        wnd.SetLink(c => c.editFaceCtrl, face);
        wnd.SetLink(c => c.editBodyCtrl, body);
        wnd.CpPlayer = new ClientPlayer();
        wnd.currSexType = SexType.Boy;
        wnd.data = new PlayerData
        {
            sex = SexType.Boy,
            defaultCloths = [Hair, Coat, Skin, Face],
            defaultFacialValues = new Dictionary<byte, float> { [FaceGroup] = 0.53f, [BrowGroup] = 0.2f },
        };
        // Comes last, because showing the window uses the links, the sex and the default data set
        // above.
        wnd.OnShowWnd(new Corvale.Game.Ui.UIWndData(Corvale.Game.Ui.UIFlag.none, false, null));
        return new Editors(wnd, face, body, itemRoot);
    }

    /// <summary>
    /// Cells left over in a row are inactive, so only the filled ones count, in the order of the
    /// row.
    /// </summary>
    private static uint[] Shown(UI_CellItemInfoRow row) =>
        [.. row.arrayItems.Where(c => c!.SceneObject.ActiveSelf).Select(c => c!.ItemData)];

    /// <summary>
    /// Preset and nose hide the list, while mouth shows it with nothing in it, since no offer
    /// exists for that part. On the face tab only the default face carries the mark.
    /// </summary>
    [Theory]
    [InlineData(UI_EditFaceCtrl.EditTag.Preinstall, false, new uint[0])]
    [InlineData(UI_EditFaceCtrl.EditTag.Nose, false, new uint[0])]
    [InlineData(UI_EditFaceCtrl.EditTag.Face, true, new[] { Face, Face2 })]
    [InlineData(UI_EditFaceCtrl.EditTag.Mouth, true, new uint[0])]
    public void A_tab_lists_the_offered_items_of_its_part_and_the_preset_and_nose_tabs_hide_the_list(
        UI_EditFaceCtrl.EditTag tag, bool listShown, uint[] items)
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        Assert.False(e.ItemRoot.ActiveSelf);

        e.Face.OnTagManagerChooseHandle((int)tag);

        Assert.Equal(listShown, e.ItemRoot.ActiveSelf);
        if (listShown)
        {
            Assert.Equal(items, Shown(e.Face.listItemInfoRow[0]!));
            Assert.Equal(items.Select(i => i == Face), e.Face.listItemInfoRow[0]!.arrayItems.Take(items.Length).Select(c => c!.IsSelect));
        }
    }

    [Fact]
    public void A_preset_sets_its_items_and_values_and_moves_the_sliders()
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        var presets = e.Face.listPreinstallRow[0]!.arrayItems;
        Assert.Equal("7", presets[0]!.SceneObject.Name);
        // The second cell stays hidden because the only other preset is the girl's.
        Assert.False(presets[1]!.SceneObject.ActiveSelf);

        e.Face.OnCellPreinstallClick(presets[0]!);

        Assert.Equal(7u, e.Wnd.currSelectPreinstall);
        Assert.True(presets[0]!.IsSelect);
        // Only the parts the preset names change: hair and face are replaced, coat and skin stay
        // as they were.
        Assert.Equal([Hair2, Coat, Skin, Face2], e.Wnd.body.Values);
        Assert.Equal((30, 90), (e.Wnd.face[FaceGroup], e.Wnd.face[BrowGroup]));
        Assert.Equal([30, 90], e.Face.sliderCtrlList.Select(s => s!.SliderValue));
    }

    /// <summary>
    /// Putting another face on does not drop the preset at once: it stays 7 while the player is on
    /// the item tab. The comparison comes when the preset tab is chosen, and only then do the
    /// number go to 0 and the mark disappear.
    /// </summary>
    [Fact]
    public void Another_item_for_a_presets_part_clears_its_mark_only_when_the_preset_tab_is_chosen()
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        var preset = e.Face.listPreinstallRow[0]!.arrayItems[0]!;
        e.Face.OnCellPreinstallClick(preset);
        e.Face.OnTagManagerChooseHandle((int)UI_EditFaceCtrl.EditTag.Face);
        var faceCell = e.Face.listItemInfoRow[0]!.arrayItems[0]!;

        e.Face.OnClick(faceCell);
        Assert.Equal(Face, e.Wnd.body[(byte)ItemCoustum_2rdType.Face]);
        Assert.Equal(7u, e.Wnd.currSelectPreinstall);
        Assert.Equal([true, false], e.Face.listItemInfoRow[0]!.arrayItems.Take(2).Select(c => c!.IsSelect));

        e.Face.OnTagManagerChooseHandle((int)UI_EditFaceCtrl.EditTag.Preinstall);
        Assert.Equal(0u, e.Wnd.currSelectPreinstall);
        Assert.False(preset.IsSelect);
    }

    [Fact]
    public void Choosing_the_chosen_preset_again_changes_nothing()
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        var preset = e.Face.listPreinstallRow[0]!.arrayItems[0]!;
        e.Face.OnCellPreinstallClick(preset);
        e.Face.sliderCtrlList[0]!.SetSliderValue(44, false);
        // Carries the slider's 44 into the window's values. A preset applied a second time would
        // put 30 back over it.
        e.Face.SetData();

        e.Face.OnCellPreinstallClick(preset);

        Assert.Equal(44, e.Wnd.face[FaceGroup]);
    }

    [Fact]
    public void Face_to_Body_and_back_keeps_the_slider_positions_and_the_request_carries_them()
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        var slider = e.Face.sliderCtrlList[0]!;
        // The default 0.53f is stored slightly below 0.53, so cut to whole hundredths it gives 52,
        // not 53.
        Assert.Equal(52, slider.SliderValue);
        slider.slider!.Value = 0.7f;
        // Moving the slider alone leaves the window's value untouched; the step to the body editor
        // is what takes the 70 over.
        Assert.Equal(52, e.Wnd.face[FaceGroup]);

        e.Wnd.OnCreateClick();
        Assert.Equal(70, e.Wnd.face[FaceGroup]);
        Assert.False(e.Face.SceneObject.ActiveSelf);
        e.Wnd.OnLastStepClick();

        Assert.True(e.Face.SceneObject.ActiveSelf);
        Assert.Equal(70, slider.SliderValue);
    }

    /// <summary>
    /// A step at either end goes nowhere, so it must neither mark the slider as changed nor raise
    /// the event. From 100, adding stays at 100 with no event, while reducing gives 99 with one.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(100, true, 100)]
    [InlineData(100, false, 99)]
    [InlineData(52, false, 51)]
    public void The_slider_buttons_step_one_hundredth_and_stop_at_the_ends(byte start, bool add, byte expected)
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        var slider = e.Face.sliderCtrlList[0]!;
        // Sets the start before the subscription, so only the button's own event is counted.
        slider.SetSliderValue(start, true);
        var changes = 0;
        Events.Subscribe(ChangeFaceEventArgs.EventId, (_, _) => changes++);

        if (add)
        {
            slider.OnAddClick();
        }
        else
        {
            slider.OnReduceClick();
        }

        Assert.Equal(expected, slider.SliderValue);
        Assert.Equal(expected != start, slider.IsChange);
        Assert.Equal(expected != start ? 1 : 0, changes);
    }

    [Fact]
    public void A_body_list_longer_than_its_rows_shows_empty_cells_that_ignore_clicks_also_after_a_sex_change()
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        // The second click leaves the face editor for the body editor, whose cells are checked
        // from here on.
        e.Wnd.OnCreateClick();
        var cells = e.Body.cellHairList;
        Assert.Equal(["10001", "10002", "none"], cells.Select(c => c!.SceneObject.Name));
        Assert.Equal([true, false, false], cells.Select(c => c!.IsSelect));

        // An empty cell is named none and holds no item. The click on it must leave the hair
        // alone, and the next click shows that the list still works.
        e.Body.OnClick(cells[2]!);
        e.Body.OnClick(cells[1]!);
        Assert.Equal(Hair2, e.Wnd.body[(byte)ItemCoustum_2rdType.Hair]);
        Assert.Equal([false, true, false], cells.Select(c => c!.IsSelect));

        // The way back and forward again makes the body editor refill its cells for the girl. With
        // one hair on offer, two cells that held the boy's items before must now be empty.
        e.Wnd.OnSexTagManagerChooseHandle((int)SexType.Girl);
        e.Wnd.OnLastStepClick();
        e.Wnd.OnCreateClick();
        Assert.Equal(["10011", "none", "none"], cells.Select(c => c!.SceneObject.Name));
        // Read with a default, as the part may have no entry after the change of sex.
        var before = e.Wnd.body.GetValueOrDefault((byte)ItemCoustum_2rdType.Hair);
        e.Body.OnClick(cells[1]!);
        Assert.Equal(before, e.Wnd.body.GetValueOrDefault((byte)ItemCoustum_2rdType.Hair));
        e.Body.OnClick(cells[0]!);
        Assert.Equal(GirlHair, e.Wnd.body[(byte)ItemCoustum_2rdType.Hair]);
    }

    [Fact]
    public void The_item_list_puts_the_entries_beyond_a_row_into_its_next_row_and_the_preset_grid_shows_only_what_its_rows_hold()
    {
        // Six faces at four to a row fill one row and put two in the next. Seven presets meet a
        // grid of two rows of three, so the seventh has no cell. The tables are replaced before
        // Build for the editor to read them.
        uint[] faces = [Face, Face2, 12303, 12304, 12305, 12306];
        Config_t_item.Instance = Config_t_item.FromRows(
            [.. faces.Select(id => new Item_t_item { f_ItemID = id, f_Type2 = (byte)ItemCoustum_2rdType.Face }),
             new Item_t_item { f_ItemID = Hair, f_Type2 = (byte)ItemCoustum_2rdType.Hair }]);
        Config_t_character_repaint.Instance = Config_t_character_repaint.FromRows(
            [.. faces.Select(id => new Item_t_character_repaint { f_ID = id, f_ItemID = id, f_part = (byte)ItemCoustum_2rdType.Face, f_IsCreate = true })]);
        Config_t_preinstall_character.Instance = Config_t_preinstall_character.FromRows(
            [.. Enumerable.Range(1, 7).Select(i => new Item_t_preinstall_character { f_PreinstallID = (uint)i, f_Gender = 0, f_Clothes = $"{Hair}", f_PartAndValue = "5,30" })]);
        var e = Build();
        e.Wnd.OnCreateClick();

        Assert.Equal(2, e.Face.listPreinstallRow.Count);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], e.Face.listPreinstallRow.SelectMany(r => r.arrayItems).Select(c => c!.SceneObject.Name));

        e.Face.OnTagManagerChooseHandle((int)UI_EditFaceCtrl.EditTag.Face);
        Assert.Equal([faces[..4], faces[4..]], e.Face.listItemInfoRow.Select(Shown));
    }

    /// <summary>Tells what the editor's cells show at the moment the editor's object becomes active.</summary>
    private sealed class EnableProbe : Behaviour
    {
        public Action? OnShown { get; set; }

        /// <summary>
        /// Runs when the object becomes active. The action is still null while the component is
        /// being added, so a call at that moment does nothing.
        /// </summary>
        protected override void OnEnable() => OnShown?.Invoke();
    }

    [Fact]
    public void The_body_editor_fills_its_cells_and_their_marks_before_it_shows()
    {
        var e = Build();
        e.Wnd.OnCreateClick();
        (string Name, bool Selected)[]? seen = null;
        // Records the names and marks at the moment of showing. A check after the click could not
        // tell cells filled in time from cells filled just afterwards, which a player would see
        // change.
        e.Body.SceneObject.AddComponent<EnableProbe>().OnShown = () => seen = [.. e.Body.cellHairList.Select(c => (c!.SceneObject.Name, c.IsSelect))];

        e.Wnd.OnCreateClick();

        // If the editor never became active, seen would still be null and the comparison would
        // fail.
        Assert.Equal([("10001", true), ("10002", false), ("none", false)], seen!);
    }
}
