using Corvale.Engine.Objects;
using Corvale.Engine.Ui;
using Corvale.Game.Dance;
using Corvale.Game.Screens.RoomDance;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.RoomDance;

/// <summary>
/// The sprites a dance's rows and cells show: a ranking row's background, badge and number follow its rank, and an
/// arrow cell's picture its direction and state.
/// </summary>
public sealed class DanceCellSpritesTests : AppTestScope
{
    private static UiSprite Sprite(string name) => new SceneObject(name).AddComponent<UiSprite>();

    [Theory]
    [InlineData(0, "dance/Bf_3", "dance/Bf_1", "dance/text_1")]
    [InlineData(1, "dance/Bf_4", "dance/Bf_2", "dance/text_2")]
    [InlineData(3, "dance/Bf_4", "dance/Bf_2", "dance/text_4")]
    public void A_ranking_row_shows_its_rank_on_the_leaders_look_or_the_others(int rank, string background, string badge, string number)
    {
        var row = new SceneObject("Player1").AddComponent<UI_Cell_DancePlayer>();
        row.SetLink(c => c.spBG, Sprite("bg"));
        row.SetLink(c => c.spRankBG, Sprite("rankBg"));
        row.SetLink(c => c.spRank, Sprite("rank"));

        // A row that led and then fell back takes the others' look again.
        row.RefreshRankLabel(0);
        row.RefreshRankLabel(rank);

        Assert.Equal((background, badge, number), (row.spBG!.SpriteName, row.spRankBG!.SpriteName, row.spRank!.SpriteName));
    }

    [Theory]
    [InlineData(QuellanArrowType.common, QuellanArrowsDirection.Up, false, "arrow_11")]
    [InlineData(QuellanArrowType.common, QuellanArrowsDirection.Right, true, "arrow_24")]
    [InlineData(QuellanArrowType.reverse, QuellanArrowsDirection.Down, false, "arrow_32")]
    [InlineData(QuellanArrowType.doubleKey, QuellanArrowsDirection.Left, true, "arrow_23")]
    public void An_arrow_cell_shows_the_picture_of_its_direction_and_state(QuellanArrowType type, QuellanArrowsDirection dir, bool hit, string sprite)
    {
        var cell = new SceneObject("0").AddComponent<UI_QuellanArrows>();
        cell.SetLink(c => c.spArrows, Sprite("arrow"));

        cell.SetArrow(new QuellanArrows { arrowType = type, arrowsDir = dir });
        cell.ShowHit(hit);

        Assert.Equal(sprite, cell.spArrows!.SpriteName);
    }
}
