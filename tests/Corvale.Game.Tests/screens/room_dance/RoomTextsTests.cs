/*
 * Feeds the real localization table to the text system and checks that the windows' keys and mode
 * names come out in English. The constructor installs the loader and the language before each
 * test, and Dispose takes the loader away again, because both are static settings.
 */
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>The texts the room, lobby and camp windows show, looked up in the repository's texts table in English.</summary>
public sealed class RoomTextsTests : IDisposable
{
    public RoomTextsTests()
    {
        var bytes = File.ReadAllBytes(RepositoryRoot.Combine("content", "texts", "localization.csv"));
        // The loader ignores the name it is asked for and hands out the same bytes.
        Localization.LoadFunction = _ => bytes;
        Localization.Language = "English";
    }

    public void Dispose() => Localization.LoadFunction = null;

    /// <summary>
    /// A key used by a window is only checked once it is listed here.
    /// </summary>
    public static TheoryData<string> WindowKeys() =>
    [
        RoomNameRules.DefaultNameKey, UI_RoomWait.QuitKey, UI_RoomWait.NotReadyKey, UI_RoomWait.RandomSongKey, UI_Cell_Room.FullKey,
        UI_ChooseRoomWnd.EmptyInputKey, UI_ChooseRoomWnd.BadNumberKey, UI_EnterRoomPwd.NoPasswordKey, WaitRoomDanceStart.UnknownSongKey,
        WaitRoomDanceStart.BadSettingKey, UI_Cell_InviteAssisted.FriendKey, UI_Cell_InviteAssisted.ScoreKey,
        UI_TrainCampWnd.NotRankedKey, TrainCampRules.NoneKey,
    ];

    [Theory]
    [MemberData(nameof(WindowKeys))]
    public void Every_window_text_has_its_english(string key)
    {
        Assert.True(Localization.Exists(key), $"no text for \"{key}\"");
        // The pattern matches one Chinese character anywhere, so a partly translated text fails
        // too.
        Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", Localization.Get(key));
    }

    [Theory]
    [InlineData(DanceModeType.All)]
    [InlineData(DanceModeType.VOS)]
    [InlineData(DanceModeType.Bubble)]
    [InlineData(DanceModeType.Quellan)]
    [InlineData(DanceModeType.Track)]
    public void Mode_names_read_in_english_in_the_room_and_in_the_lobby_cell(DanceModeType mode)
    {
        Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", Utility.LocalizationText.GetDanceModeText(mode));
        Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", Utility.LocalizationText.GetCellRoomModeText(mode));
    }

    /// <summary>
    /// Only an empty name is replaced; a typed one passes through unchanged.
    /// </summary>
    [Fact]
    public void An_empty_room_name_goes_out_as_the_default_name_of_the_language()
    {
        Assert.Equal("Come and dance with me", RoomNameRules.ToSend(""));
        Assert.Equal("Mine", RoomNameRules.ToSend("Mine"));
    }
}
