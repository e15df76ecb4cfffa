/*
 * Calls the static rule methods of the dance windows directly with plain numbers and hand-made
 * records, so the tests load no layout, table or client hub. Most methods are tables of inputs and
 * expected values, picked at the edges where a rule changes its answer. Row supplies the result
 * rows for the ranking test and the camp result test. The note tests work on a UI_DanceVOS object
 * instead, whose fields set the field's geometry. Each test builds its own input, so the tests
 * need no order among themselves.
 */
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>The rules of the dance windows that need no window: result order and win, caps, rewards, captions, clocks.</summary>
public sealed class DanceWindowRulesTests
{
    /// <summary>
    /// Puts the same role id into both halves of the row, so a test can find the player through
    /// either one. No assertion here reads the grade, so it is fixed.
    /// </summary>
    private static ClientDanceResultPlayer Row(uint role, byte place) =>
        new(new PlayerBaseInfo { m_nRoleID = role }, new DancingResult { m_nRoleID = role, m_nPlace = place, m_nGrade = 2 });

    /// <summary>
    /// Roles and places are parallel arrays in arrival order. With roles 7, 8 and places 2, 1, role
    /// 8 sorts first, so role 7 ends at index 1 and does not win; with the roles swapped, role 7
    /// moves from index 1 to index 0 and wins.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 7 }, new byte[] { 1 }, 7u, 0, true)]
    [InlineData(new uint[] { 7, 8 }, new byte[] { 2, 1 }, 7u, 1, false)]
    [InlineData(new uint[] { 8, 7 }, new byte[] { 2, 1 }, 7u, 0, true)]
    // The local player has no row (watching, or kicked): nobody wins on its behalf.
    [InlineData(new uint[] { 8, 9 }, new byte[] { 2, 3 }, 7u, -1, false)]
    public void Rows_go_by_place_and_only_the_local_player_in_first_place_wins(uint[] roles, byte[] places, uint self, int selfIndex, bool win)
    {
        var result = new ClientDanceResult();
        for (int i = 0; i < roles.Length; i++)
        {
            // Rows go in unsorted, so the order checked below can only come from Arrange.
            result.playerList.Add(Row(roles[i], places[i]));
        }

        // The local player is passed as a test on the role id, which keeps the rule free of any
        // logged-in state.
        var (rows, selfAt, _, isWin) = UI_DanceResult.Arrange(result, id => id == self);

        Assert.Equal(places.Order(), rows.Select(r => r.Result.m_nPlace));
        Assert.Equal((selfIndex, win), (selfAt, isWin));
    }

    /// <summary>
    /// The two totals sit on either side of the cap of 5000: reaching it exactly already counts as
    /// capped.
    /// </summary>
    [Theory]
    [InlineData(4999u, false)]
    [InlineData(5000u, true)]
    public void A_daily_total_at_its_cap_shows_red(uint total, bool red)
    {
        var (text, color) = UI_DanceResult.CapText(total, 5000);
        Assert.Equal($"{total}/5000", text);
        Assert.Equal(red, color == UI_DanceResult.CapReached);
    }

    [Fact]
    public void Rewards_of_one_item_merge_in_order_of_first_appearance_and_the_input_stays()
    {
        // Item 5 stands on both sides of item 3, so the merge has to add 1 + 4 = 5 across a gap
        // and still keep item 5 first.
        var list = new List<ItemInfo> { new() { m_nItemID = 5, m_nCount = 1 }, new() { m_nItemID = 3, m_nCount = 2 }, new() { m_nItemID = 5, m_nCount = 4 } };
        var merged = UI_DanceResult.MergeRewards(list);
        Assert.Equal([(5u, 5u), (3u, 2u)], merged.Select(m => (m.m_nItemID, m.m_nCount)));
        // Adding into the first record itself would leave 5 here instead of 1 and change the list
        // of the caller.
        Assert.Equal(1u, list[0].m_nCount);
    }

    [Fact]
    public void Under_the_note_camera_notes_grow_as_they_come_and_their_lanes_converge_at_the_top()
    {
        // These values switch perspective on. At full lead the expected scale is 1600 / 3600,
        // about 0.444, which is the camera distance over itself plus 2000; the lane's x shrinks by
        // the same factor.
        var vos = new UI_DanceVOS
        {
            cameraDistance = 1600,
            vanishY = 1100,
            pathCurve = new Corvale.Engine.Ui.TweenCurve(new(0, 0, 1.4f, 1.4f), new(1, 1, 0.6f, 0.6f)),
        };

        // One lead time early at the top of the field, far and small; on the hit line, on its lane, at its size, at its time.
        var (top, far) = vos.NotePose(eVOSChannel.D, 3.5f, 2f, 1.5f);
        Assert.Equal(vos.spawnY, top.Y, 2);
        Assert.Equal(1600f / 3600f, far, 3);
        Assert.Equal(vos.LaneX(eVOSChannel.D) * far, top.X, 2);
        Assert.Equal((new System.Numerics.Vector2(vos.LaneX(eVOSChannel.D), vos.hitY), 1f), vos.NotePose(eVOSChannel.D, 2f, 2f, 1.5f));

        // On the way: lower, larger and farther from the middle with every step; after its time it keeps falling at its size.
        var poses = Enumerable.Range(0, 16).Select(i => vos.NotePose(eVOSChannel.D, 3.5f, 2f + (i * 0.1f), 1.5f)).ToArray();
        // Sixteen times, 2.0 to 3.5 in steps of 0.1, pair up into fifteen neighbours. Lane D lies
        // right of the middle, so moving outwards means a growing X.
        Assert.True(poses.Zip(poses[1..]).All(p => p.Second.Position.Y < p.First.Position.Y && p.Second.Scale > p.First.Scale
            && p.Second.Position.X > p.First.Position.X), "a note does not come steadily towards the camera");
        // The note is due at 2 and the clock stands at 2.3. It must be below the hit line by then,
        // while its scale stays at exactly 1 and does not grow further.
        var after = vos.NotePose(eVOSChannel.D, 2f, 2.3f, 1.5f);
        Assert.True(after.Position.Y < vos.hitY && after.Scale == 1);

        // The drawn height tells back how early a note is.
        Assert.Equal(0.4f, vos.LeadAt(vos.NotePose(eVOSChannel.A, 0.4f, 0, 1).Position.Y), 3);
    }

    /// <summary>
    /// The caption is not the name of the enum value: Great reads PERFECT and Cool reads GREAT.
    /// Only Miss keeps its own word.
    /// </summary>
    [Theory]
    [InlineData(eNoteJudgeLevel.Perfect, "S_PERFECT")]
    [InlineData(eNoteJudgeLevel.Great, "PERFECT")]
    [InlineData(eNoteJudgeLevel.Cool, "GREAT")]
    [InlineData(eNoteJudgeLevel.Bad, "COOL")]
    [InlineData(eNoteJudgeLevel.Miss, "MISS")]
    public void Each_judgement_shows_the_caption_one_step_above(eNoteJudgeLevel level, string caption) =>
        Assert.Equal(caption, UI_Dance.RankCaption(level));

    /// <summary>
    /// Fractions are cut, not rounded: 125.9 becomes 125 seconds, 2 * 60 + 5. A negative time is
    /// held at zero.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "02:05")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_remaining_time_shows_whole_minutes_and_seconds(float remaining, string text) =>
        Assert.Equal(text, UI_Dance.TimeText(remaining));

    /// <summary>
    /// The length is the clip's when there is one, 150 - 30 = 120, and otherwise the end of the
    /// last beat, 140 - 30 = 110. Music running past the end, 151 of 150, gives 0 rather than -1.
    /// </summary>
    [Theory]
    [InlineData(150f, 140f, 30f, 120f)]
    [InlineData(150f, 140f, 149.5f, 0.5f)]
    [InlineData(150f, 140f, 145f, 5f)]
    [InlineData(0f, 140f, 30f, 110f)]
    [InlineData(150f, 140f, 151f, 0f)]
    public void The_remaining_time_counts_down_from_the_clip_length_or_the_last_beat_without_one(
        float clipLength, float lastBeatEnd, float musicTime, float remaining) =>
        Assert.Equal(remaining, UI_Dance.RemainingTime(clipLength, lastBeatEnd, musicTime), 3);

    /// <summary>
    /// Each number stands for 0.8 seconds and gives way exactly on the step: 0.79 still shows 3,
    /// 0.8 shows 2, and 2.4, three full steps, shows 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(0.79f, 3)]
    [InlineData(0.8f, 2)]
    [InlineData(2.39f, 1)]
    [InlineData(2.4f, 0)]
    public void The_count_down_shows_three_two_one(float elapsed, int shown) =>
        Assert.Equal(shown, UI_DanceInfoPanel.CountAt(elapsed, 0.8f));

    [Fact]
    public void Notes_reach_the_hit_line_at_their_perfect_time()
    {
        var vos = new UI_DanceVOS();
        // The arguments are the note's time, the current time and the lead time. A note due now is
        // on the hit line exactly; one due 1.5 seconds later, the full lead, is at the spawn
        // height.
        Assert.Equal(vos.hitY, vos.NoteY(2f, 2f, 1.5f));
        Assert.Equal(vos.spawnY, vos.NoteY(3.5f, 2f, 1.5f), 3);
        Assert.Equal([-270f, -90f, 90f, 270f], new[] { eVOSChannel.A, eVOSChannel.B, eVOSChannel.C, eVOSChannel.D }.Select(vos.LaneX));
    }

    /// <summary>
    /// Look names are separate from the captions and differ in case, "Great" against "GREAT". The
    /// comparison is case-sensitive, so the two tables cannot be swapped for each other.
    /// </summary>
    [Theory]
    [InlineData(eNoteJudgeLevel.Perfect, "S_PERFECT")]
    [InlineData(eNoteJudgeLevel.Great, "PERFECT")]
    [InlineData(eNoteJudgeLevel.Cool, "Great")]
    [InlineData(eNoteJudgeLevel.Bad, "Cool")]
    [InlineData(eNoteJudgeLevel.Miss, "Miss")]
    public void Each_judgement_pops_up_the_look_one_step_above(eNoteJudgeLevel level, string look) =>
        Assert.Equal(look, UI_Dance.LookName(level));

    /// <summary>
    /// State and direction are joined without a separator, so 7 and 12 give "arrow_712". The last
    /// case checks that larger values still get a name.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "arrow_11")]
    [InlineData(2, 4, "arrow_24")]
    [InlineData(3, 2, "arrow_32")]
    [InlineData(7, 12, "arrow_712")]
    public void An_arrow_cell_shows_the_sprite_of_its_state_and_direction(int state, byte dir, string sprite) =>
        Assert.Equal(sprite, UI_QuellanArrows.SpriteOf(state, dir));

    [Fact]
    public void Naming_the_arrow_sprites_a_dance_shows_allocates_nothing()
    {
        // The first call runs outside the measurement, so that one-time set-up and compiling are
        // not counted.
        _ = UI_QuellanArrows.SpriteOf(1, 1);
        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var state = 1; state <= 3; state++)
        {
            for (byte dir = 1; dir <= 4; dir++)
            {
                _ = UI_QuellanArrows.SpriteOf(state, dir);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The match is on exact counts, not on multiples or on passing a mark: 150 and 200 stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(19u, null)]
    [InlineData(20u, "20combo")]
    [InlineData(50u, "50combo")]
    [InlineData(100u, "100combo")]
    [InlineData(150u, null)]
    [InlineData(200u, null)]
    public void Only_combos_of_twenty_fifty_and_a_hundred_sound(uint combo, string? sound) =>
        Assert.Equal(sound, UI_Dance.ComboSound(combo));

    [Theory]
    [InlineData(3, "countdown_1")]
    [InlineData(2, "countdown_1")]
    [InlineData(1, "countdown_2")]
    [InlineData(0, "show_dance_panel")]
    public void The_last_count_down_number_has_its_own_sound(int number, string sound) =>
        Assert.Equal(sound, UI_DanceInfoPanel.CountDownSound(number));

    /// <summary>
    /// An ending dance outranks the rest and gives None even for a lone dancer. A camp dance quits
    /// halfway with three dancers, and a spectator leaves the room even when only one person
    /// dances.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1, UI_Dance.QuitRoad.QuitHalfway)]
    [InlineData(false, false, false, 2, UI_Dance.QuitRoad.QuitRoom)]
    [InlineData(false, false, true, 1, UI_Dance.QuitRoad.QuitRoom)]
    [InlineData(false, true, false, 3, UI_Dance.QuitRoad.QuitHalfway)]
    [InlineData(true, false, false, 1, UI_Dance.QuitRoad.None)]
    public void Quitting_alone_ends_at_once_and_otherwise_leaves_the_room_first(bool ending, bool camp, bool spectator, int dancers, UI_Dance.QuitRoad road) =>
        Assert.Equal(road, UI_Dance.QuitChoice(ending, camp, spectator, dancers));

    /// <summary>
    /// Distance to the right decides: 60 unfolds and 40 does not. Moving 50 down as well does no
    /// harm to a drag of 60, but 80 down does not make up for only 30 across.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, true)]
    [InlineData(40f, 0f, false)]
    [InlineData(60f, 50f, true)]
    [InlineData(30f, 80f, false)]
    [InlineData(-60f, 0f, false)]
    [InlineData(0f, -60f, false)]
    public void A_drag_to_the_right_unfolds_the_settings(float dx, float dy, bool unfolds) =>
        Assert.Equal(unfolds, UI_Dance.IsUnfoldDrag(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(dx, dy)));

    /// <summary>
    /// The position is threshold / 1000 * 598, so 800 lands at 478.4. A threshold above that of S,
    /// 1200, is held at the full width.
    /// </summary>
    [Theory]
    [InlineData(1000, 598f)]
    [InlineData(800, 478.4f)]
    [InlineData(600, 358.8f)]
    [InlineData(400, 239.2f)]
    [InlineData(1200, 598f)]
    public void Camp_markers_stand_at_their_share_of_the_S_threshold(int threshold, float x) =>
        Assert.Equal(x, UI_Dance_TrainCamp.MarkerX(threshold, 1000, 598), 3);

    /// <summary>
    /// The thresholds go in from the highest down, and a score equal to one reaches it: 400 is C
    /// while 399 is D. The fill stops at 1, so 1500 of 1000 does not overflow the bar.
    /// </summary>
    [Theory]
    [InlineData(700, eDanceGradeLevel.B, 0.7f)]
    [InlineData(399, eDanceGradeLevel.D, 0.399f)]
    [InlineData(400, eDanceGradeLevel.C, 0.4f)]
    [InlineData(1000, eDanceGradeLevel.S, 1f)]
    [InlineData(1500, eDanceGradeLevel.S, 1f)]
    public void A_camp_score_reaches_the_highest_grade_below_it(int score, eDanceGradeLevel level, float fill)
    {
        Assert.Equal(level, UI_Dance_TrainCamp.LevelOf(score, 1000, 800, 600, 400));
        Assert.Equal(fill, UI_Dance_TrainCamp.Fill(score, 1000), 3);
    }

    /// <summary>
    /// An S threshold of 0 would be a division by zero; both rules answer 0 instead.
    /// </summary>
    [Fact]
    public void A_camp_song_without_thresholds_fills_nothing_and_places_markers_at_the_start()
    {
        Assert.Equal(0f, UI_Dance_TrainCamp.Fill(500, 0));
        Assert.Equal(0f, UI_Dance_TrainCamp.MarkerX(400, 0, 598));
    }

    /// <summary>
    /// Only stored grades 1 to 4 count as cleared before. A missing record, grade 0 and grade 5
    /// still bring the first award, and a lost dance brings null rather than an empty list.
    /// </summary>
    [Theory]
    [InlineData(false, (byte)1, null)]
    [InlineData(true, null, "first")]
    [InlineData(true, (byte)0, "first")]
    [InlineData(true, (byte)5, "first")]
    [InlineData(true, (byte)1, "award")]
    [InlineData(true, (byte)4, "award")]
    public void A_won_camp_song_gives_its_first_clear_award_until_a_grade_is_stored(bool win, byte? storedGrade, string? award)
    {
        var row = new Item_t_traincamp_music { f_FirstAward = "101,1", f_Award = "202,3" };
        var record = storedGrade is { } g ? new TrainCampMusicInfo { m_nGrade = g } : null;
        var items = UI_DanceResult_TranCamp.RewardFor(win, row, record);
        Assert.Equal(award switch { "first" => 101u, "award" => 202u, _ => (uint?)null }, items?.Single().m_nItemID);
    }

    /// <summary>
    /// Grade 0 counts as won here, although as a stored grade the award rule above treats it as not
    /// yet cleared.
    /// </summary>
    [Theory]
    [InlineData((byte)0, true)]
    [InlineData((byte)1, true)]
    [InlineData((byte)4, true)]
    [InlineData((byte)5, false)]
    public void A_camp_dance_is_won_with_a_grade_from_S_to_C(byte grade, bool win) =>
        Assert.Equal(win, UI_DanceResult_TranCamp.IsWinGrade(grade));

    [Fact]
    public void The_camp_results_add_a_row_without_judgements_for_each_assisting_dancer()
    {
        var result = new ClientDanceResult();
        result.playerList.Add(Row(7, 1));
        var rows = UI_DanceResult_TranCamp.Rows(result, [new RoomPlayerInfo { m_nRoleID = 8, m_strRoleName = "friend", m_nSex = 1, m_nHeadFrame = 3, m_nHeadPhoto = 2 }]);
        Assert.Equal([(7u, false), (8u, true)], rows.Select(r => (r.Player.PlayerInfo.m_nRoleID, r.Assisted)));
        var friend = rows[1].Player.PlayerInfo;
        Assert.Equal(("friend", (byte)1, 3, 2), (friend.m_strRoleName, friend.m_nSex, (int)friend.m_nHeadFrame, (int)friend.m_nHeadPhoto));
        // The assisting dancer's row carries a result object with zero counts, not null, so it can
        // be read like the others.
        Assert.Equal(0, rows[1].Player.Result.m_nPerfect);
        Assert.Equal("分数 +2%", UI_Cell_DanceResult_TrainCamp.BuffText());
    }

    /// <summary>
    /// The figures fit fill + (sample * 12 - fill) * 0.01 * 50, held within 0 and 1 after the step:
    /// from 0 with sample 0.05 the target is 0.6 and half the way is 0.3. Holding the target
    /// instead would turn the third case into 0.95.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f, 0.3f)]
    [InlineData(0.5f, 0f, 0.25f)]
    [InlineData(0.9f, 1f, 1f)]
    [InlineData(0.2f, -1f, 0f)]
    public void A_spectrum_bar_eases_towards_its_sample_within_its_height(float fill, float sample, float next) =>
        Assert.Equal(next, UI_Dance.BarFill(fill, sample, 12, 0.01f, 50), 3);

    /// <summary>
    /// Levels are held within 0 and looks - 1, so level 7 of 3 looks shows index 2. Without any
    /// looks the answer is -1, which is no valid index.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(7, 3, 2)]
    [InlineData(-1, 3, 0)]
    [InlineData(1, 0, -1)]
    public void A_combo_level_shows_its_look_within_the_looks_there_are(int level, int looks, int shown) =>
        Assert.Equal(shown, UI_Dance.ComboLook(level, looks));
}
