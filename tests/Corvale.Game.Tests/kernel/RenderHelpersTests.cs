/*
 * Covers two rendering helpers: capturing cameras into a texture, and renumbering the render
 * queues of an effect's materials. For captures, RecordingDevice is installed as the current
 * device and writes each call to a list, so the tests can check order, sizes and clean-up without
 * real drawing. The renumbering tests build small object trees and read the queues back from the
 * materials.
 */
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class RenderHelpersTests : IDisposable
{
    private readonly RecordingDevice _device = new();

    public RenderHelpersTests()
    {
        new EngineLoop(new ManualClock()).MakeCurrent();
        RenderDevice.Current = _device;
    }

    public void Dispose()
    {
        // Both slots are static, so a device or active texture left behind would reach later
        // tests.
        RenderDevice.Current = null;
        RenderTexture.Active = null;
    }

    private sealed class RecordingDevice : IRenderDevice
    {
        public List<string> Calls { get; } = [];

        public Color Picture { get; set; } = new(0, 0, 1);

        public bool FailRender { get; set; }

        public void Render(CameraView view)
        {
            // Logged before the possible throw, so a failed draw still appears in Calls.
            Calls.Add($"render {view.Camera?.Name} into {view.Target?.Name}");
            if (FailRender)
            {
                throw new InvalidOperationException("device lost");
            }
        }

        /// <summary>
        /// Returns four bytes per pixel with blue at offset 2 and alpha at offset 3. Alpha is
        /// deliberately 0, so a capture that carried it over would come out transparent.
        /// </summary>
        public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
        {
            Calls.Add($"read {source?.Name ?? "screen"} {source?.Width}x{source?.Height} depth {source?.Depth} at {x},{y} {width}x{height}");
            var bytes = new byte[width * height * 4];
            for (var i = 0; i < bytes.Length; i += 4)
            {
                bytes[i + 2] = (byte)(Picture.B * 255);
                bytes[i + 3] = 0;
            }

            return bytes;
        }

        public void Release(RenderTexture texture) => Calls.Add($"release {texture.Name}");
    }

    /// <summary>
    /// A null target means the camera draws to the screen, which is what makes it eligible for a
    /// full capture.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, RenderTexture? target = null)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.TargetTexture = target;
        return camera;
    }

    [Fact]
    public void CaptureDrawsTheScreenCamerasInOrderIntoItsTargetAndGivesEveryCameraItsTargetBack()
    {
        var own = new RenderTexture(32, 32) { Name = "mirror" };
        var world = MakeCamera("world", 0);
        var ui = MakeCamera("ui", 5);
        // Has the lowest depth but its own target, so it would come first in the capture if
        // cameras were not filtered by target.
        var mirror = MakeCamera("mirror cam", -3, own);
        var back = MakeCamera("back", -1);

        // A null camera asks for all screen cameras. The fractional size is cut, not rounded: 40.9
        // by 30.2 becomes 40 by 30.
        var shot = Utility.CommonFunc.CaptureCamera(null, new RectF(0, 0, 40.9f, 30.2f));

        // The order follows depth (-1, 0, 5) and not creation, and the pixels are read before the
        // temporary target is released.
        Assert.Equal(
        [
            "render back into capture",
            "render world into capture",
            "render ui into capture",
            "read capture 40x30 depth 24 at 0,0 40x30",
            "release capture",
        ], _device.Calls);
        Assert.Equal([null, null, own, null], new[] { world, ui, mirror, back }.Select(c => c.TargetTexture));
        Assert.Null(RenderTexture.Active);
        Assert.Equal((40, 30, TextureFormat.RGB24, false), (shot.Width, shot.Height, shot.Format, shot.MipChain));
        // The far corner proves the whole picture was filled, and alpha reads 1 although the
        // device sent 0, as RGB24 stores none.
        Assert.Equal(new Color(0, 0, 1, 1), shot.GetPixel(39, 29));
        Assert.True(TextureRegistry.TryGet(shot.TextureId, out _));
        // The returned texture belongs to the caller and stays registered, so the test destroys it
        // itself.
        shot.Destroy();
    }

    [Fact]
    public void ACameraThatFailsToDrawStillGetsItsTargetBack()
    {
        var camera = MakeCamera("world", 0);
        _device.FailRender = true;

        // The exception still reaches the caller; only the clean-up is done on the way out.
        Assert.Throws<InvalidOperationException>(() => Utility.CommonFunc.CaptureCamera(camera, new RectF(0, 0, 8, 8)));

        Assert.Null(camera.TargetTexture);
        Assert.Null(RenderTexture.Active);
        Assert.Equal("release capture", _device.Calls[^1]);
    }

    /// <summary>
    /// Each row holds the queues per renderer, beginQ and the expected queues. In the first row the
    /// distinct values in ascending order are 2000, 3000 and 3100, which become 4001, 4002 and
    /// 4003.
    /// </summary>
    public static TheoryData<int[][], int, int[][]> Queues => new()
    {
        // Groups of equal queues keep sharing one value; the lowest group gets beginQ + 1.
        { [[3000, 3000], [3100], [2000]], 4000, [[4002, 4002], [4003], [4001]] },
        { [[5], [1, 1], [9]], 0, [[2], [1, 1], [3]] },
        // Already in order at the start: renumbered anyway.
        { [[3001], [3002]], 3000, [[3001], [3002]] },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void SetEffectRenderQRenumbersByGroupsOfEqualQueues(int[][] queues, int beginQ, int[][] expected)
    {
        var root = new SceneObject("effect");
        var materials = new List<Material[]>();
        for (var i = 0; i < queues.Length; i++)
        {
            var part = new SceneObject("part" + i);
            part.Transform.SetParent(root.Transform);
            var slots = queues[i].Select(q => new Material { RenderQueue = q }).ToArray();
            materials.Add(slots);
            // The leading null stands for an empty material slot, which the renumbering must step
            // over.
            part.AddComponent<MeshRenderer>().SharedMaterials = [null, .. slots];
            // The first part is inactive, yet its materials are expected to be renumbered like the
            // rest.
            if (i == 0)
            {
                part.SetActive(false);
            }
        }

        root.SetEffectRenderQ(beginQ);

        Assert.Equal(expected, materials.Select(m => m.Select(x => x.RenderQueue).ToArray()).ToArray());
    }

    [Fact]
    public void AMaterialUsedTwiceIsComparedTheSecondTimeWithItsNewQueue()
    {
        var root = new SceneObject("effect");
        var shared = new Material { RenderQueue = 3000 };
        var other = new Material { RenderQueue = 3000 };
        foreach (var material in new[] { shared, shared, other })
        {
            var part = new SceneObject("part");
            part.Transform.SetParent(root.Transform);
            part.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        root.SetEffectRenderQ(100);

        // Each material is compared with the queue last seen. The first visit turns shared from
        // 3000 into 101; the second finds 101 instead of 3000 and opens a new group, 102; other
        // still has 3000, differs from 101 and gets 103. Visiting each distinct material once
        // would give both 101.
        Assert.Equal((102, 103), (shared.RenderQueue, other.RenderQueue));
    }
}
