using System.Numerics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.World;
using Corvale.TestSupport;

namespace Corvale.Window.Tests;

/// <summary>A boy of the game's own content, close up from one camera: his merged face against the same face unmerged.</summary>
[Trait("Category", "Display")]
[Collection(WindowCollection.Name)]
public sealed class CostumeCombineSceneTests(WindowFixture fixture)
{
    private const uint OtherLips = 12602;

    private ScreenPixels Frame(EngineLoop loop) => fixture.Invoke(() =>
    {
        ScreenPixels? pixels = null;
        fixture.Window.Frame(loop, w => pixels = w.Capture());
        return pixels!;
    });

    private void Until(EngineLoop loop, Func<bool> done)
    {
        // Bundles load off the frame: wait by the clock, so a busy machine only makes it slower.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            fixture.Invoke(() => fixture.Window.Frame(loop));
        }

        Assert.True(done());
    }

    /// <summary>Pixels whose colours differ by more than the atlas's filtering could make them.</summary>
    private static int Differing(ScreenPixels a, ScreenPixels b)
    {
        var count = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Draws the face merged, unmerged (the sources shown) and not at all.</summary>
    private (ScreenPixels Merged, ScreenPixels Parts, ScreenPixels None) Pictures(EngineLoop loop, Player boy)
    {
        var merged = boy.SkinSmr!;
        var face = boy.EntityObject!.Find("b_face_000")!;
        var pictures = new ScreenPixels[3];
        for (var i = 0; i < 3; i++)
        {
            merged.SceneObject.SetActive(i == 0);
            face.SetActive(i == 1);
            Frame(loop);
            pictures[i] = Frame(loop);
        }

        merged.SceneObject.SetActive(true);
        face.SetActive(false);
        return (pictures[0], pictures[1], pictures[2]);
    }

    [Fact]
    public void The_merged_face_draws_as_its_parts_do_and_new_lips_show_through_the_redrawn_atlas()
    {
        SampleWorld.Load();
        var loop = new EngineLoop(new ManualClock());
        SampleWorld.TickLoads(loop);
        var row = Config_t_character.Instance!.Boy!;
        var slot = new SceneObject("dancer");
        slot.Transform.Rotation = Transform.FromEuler(new Vector3(0, 180, 0));
        var boy = new Player(new PlayerData { sex = SexType.Boy, defaultCloths = [.. row.GetClothList()], parent = slot.Transform });
        boy.LoadAsset(null);
        Until(loop, () => boy.IsLoadComplete);
        // A still pose: the window steps the game by its own frame time, and the pictures must show the same moment.
        boy.CharacterAim!.Enabled = false;
        foreach (var spring in boy.EntityObject!.GetComponents<SpringBone>())
        {
            spring.Enabled = false;
        }

        var camera = new SceneObject("camera").AddComponent<Camera>();
        var head = boy.GetBone("Bip001 Head")!.Position;
        var mouth = boy.GetBone("Face_Mouth")!.Position;
        camera.Transform.Position = new Vector3(head.X, (head.Y + mouth.Y) / 2, head.Z - 0.45f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);

        Assert.Equal(1, boy.CombineCount);
        var (merged, parts, none) = Pictures(loop, boy);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "corvale-combine-merged.png"), PngWriter.Encode(merged.Width, merged.Height, merged.Rgba));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "corvale-combine-parts.png"), PngWriter.Encode(parts.Width, parts.Height, parts.Rgba));

        // The face's features cover a fair part of the picture, and merged they look as they do drawn apart.
        var features = Differing(parts, none);
        Assert.True(features > 300, $"the face shows {features} pixels");
        Assert.True(Differing(merged, parts) < features / 20, $"{Differing(merged, parts)} of {features} face pixels differ merged");

        // New lips: the atlas is drawn again over the same mesh, and the mouth changes colour on the screen.
        var mesh = boy.SkinSmr!.SharedMesh;
        boy.LoadAndPutOnCostume([OtherLips]);
        Until(loop, () => boy.CombineCount == 2);
        Assert.Same(mesh, boy.SkinSmr!.SharedMesh);
        var (relipped, relippedParts, _) = Pictures(loop, boy);
        var lips = Differing(merged, relipped);
        Assert.True(lips > 20, $"the new lips changed {lips} pixels");
        Assert.True(Differing(relipped, relippedParts) < features / 20, $"{Differing(relipped, relippedParts)} face pixels differ with the new lips");
        var mouthAt = camera.WorldToScreenPoint(mouth);
        Assert.NotEqual(merged.At((int)mouthAt.X, (int)mouthAt.Y), relipped.At((int)mouthAt.X, (int)mouthAt.Y));

        boy.Destroy();
    }
}
