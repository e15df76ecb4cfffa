using Corvale.Engine.Layout;
using Corvale.Engine.Objects;
using Corvale.Engine.Ui;

namespace Corvale.Game.Tests.Ui;

/// <summary>
/// The UI root keeps the whole 1280x720 design on screen, so a window of another shape shows bands beside or above
/// and below it. A window that stops every click on the design screen has to stop them in those bands too: else the
/// capital behind a full-screen window shows there and takes the presses that miss the window.
/// </summary>
public sealed class ContentLayoutScreenTests : UiTestScope
{
    // 4:3, 5:4, 16:10, 21:9 and a portrait screen.
    public static TheoryData<int, int> Screens() => new() { { 1024, 768 }, { 1280, 1024 }, { 1920, 1200 }, { 2560, 1080 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_window_that_blocks_the_design_screen_blocks_every_screen_shape(int width, int height)
    {
        ContentLayoutTests.RegisterAtlasesAndFont();
        var design = new UiRect(-UiRoot.DesignWidth / 2f, -UiRoot.DesignHeight / 2f, UiRoot.DesignWidth / 2f, UiRoot.DesignHeight / 2f);
        Loop.ScreenWidth = width;
        Loop.ScreenHeight = height;
        var screen = Root.ScreenRect;

        var open = new List<string>();
        var blocking = 0;
        foreach (var row in ContentLayoutTests.Layouts())
        {
            var (package, name) = ((string)row[0], (string)row[1]);
            var window = LayoutLoader.Load(ContentLayout(package, name), Panel, name)!;
            var colliders = Colliders(window.Transform).ToList();
            if (colliders.Any(r => Covers(r, design)))
            {
                blocking++;
                if (!colliders.Any(r => Covers(r, screen)))
                {
                    open.Add($"{package}/{name}");
                }
            }

            SceneObject.DestroyImmediate(window);
        }

        // The bag, the store, the social window, the room list and the training camp are among them.
        Assert.True(blocking >= 5, $"only {blocking} layouts block the design screen");
        Assert.Empty(open);
    }

    private static IEnumerable<UiRect> Colliders(Transform t)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            yield break;
        }

        if (t.SceneObject.GetComponent<UiCollider>() is { Enabled: true } collider)
        {
            yield return collider.WorldRect;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            foreach (var r in Colliders(t.GetChild(i)))
            {
                yield return r;
            }
        }
    }

    private static bool Covers(UiRect outer, UiRect inner) =>
        outer.XMin <= inner.XMin + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMin <= inner.YMin + 0.5f && outer.YMax >= inner.YMax - 0.5f;
}
