using Corvale.Engine.Ui;

namespace Corvale.Window.Tests.Screens;

/// <summary>
/// The dance HUD's ranking drawn from its real layout: while the list re-sorts, a row sliding past another is drawn
/// wholly over it, never its labels mixed with the other's.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Display")]
public sealed class DanceRankingTests(WindowFixture fixture)
{
    [Fact]
    public void Two_rows_passing_each_other_show_one_row_not_a_mix_of_both()
    {
        using var scene = new WindowScene(fixture);
        var hud = scene.Load("ui_dance", "ui_dance");
        var first = hud.Find("Ranking/Player1")!;
        var second = hud.Find("Ranking/Player2")!;
        foreach (var (row, name, score) in new[] { (first, "Wwwwwwww", "88888"), (second, "i", "1") })
        {
            row.SetActive(true);
            row.Find("Name")!.GetComponent<UiLabel>()!.Text = name;
            row.Find("Score")!.GetComponent<UiLabel>()!.Text = score;
        }

        // Halfway through a swap the two rows stand at the same place.
        second.Transform.LocalPosition = first.Transform.LocalPosition;
        scene.Step();
        var passing = scene.Capture("ranking_passing");

        first.SetActive(false);
        scene.Step();
        var alone = scene.Capture("ranking_one_row");

        // The first row's place, as the layout puts the ranking: 495 left of the middle, 340 up.
        var (x, y) = (-495, 340);
        passing.Unchanged(alone, "the row below shows through the row passing over it", (x - 130, y + 12), (x + 130, y - 12));
    }
}
