/*
 * Checks textures, render targets and generated meshes without a graphics backend.
 * FakeRenderDevice is installed as the static RenderDevice.Current for each test; it records the
 * calls it gets and answers ReadPixels from a colour function the test supplies.
 * Texture2D.ReadPixels goes through that device to the active target, so the tests can check both
 * what was asked for and where the returned pixels ended up.
 */
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

/// <summary>A device that hands out a fixed picture, to check what the texture does with it.</summary>
internal sealed class FakeRenderDevice : IRenderDevice
{
    /// <summary>
    /// One line per device call in order, so a test can also prove that no call was made.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Gives the colour at a source coordinate; a null target stands for the screen.
    /// </summary>
    public Func<RenderTexture?, int, int, Color> Pixel { get; set; } = (_, _, _) => Color.Black;

    public List<(RenderTexture? Target, int Draws)> Rendered { get; } = [];

    public void Render(CameraView view)
    {
        Rendered.Add((view.Target, view.Count));
        Calls.Add($"render {view.Camera?.Name} into {view.Target?.Name ?? "screen"}");
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        Calls.Add($"read {source?.Name ?? "screen"} {x},{y} {width}x{height}");
        var bytes = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            for (var col = 0; col < width; col++)
            {
                // The function gets coordinates within the source, while the bytes are laid out
                // from the rectangle's own corner.
                var c = Pixel(source, x + col, y + row);
                var i = (row * width + col) * 4;
                // The cast cuts off the fraction, so 0.5 becomes 127; components of 0 and 1 come
                // through exactly.
                bytes[i] = (byte)(c.R * 255);
                bytes[i + 1] = (byte)(c.G * 255);
                bytes[i + 2] = (byte)(c.B * 255);
                bytes[i + 3] = (byte)(c.A * 255);
            }
        }

        return bytes;
    }

    public void Release(RenderTexture texture) => Calls.Add($"release {texture.Name}");
}

public sealed class TextureTests : IDisposable
{
    private readonly FakeRenderDevice _device = new();

    public TextureTests() => RenderDevice.Current = _device;

    public void Dispose()
    {
        // The device and the active target are both static and would otherwise reach into the next
        // test.
        RenderDevice.Current = null;
        RenderTexture.Active = null;
    }

    [Fact]
    public void PixelsRoundTripAndRgbIgnoresAlpha()
    {
        var rgba = new Texture2D(2, 2);
        var rgb = new Texture2D(2, 2, TextureFormat.RGB24, mipChain: false);
        Color[] colors = [new(1, 0, 0, 0.2f), new(0, 1, 0), new(0, 0, 1), Color.Clear];

        rgba.SetPixels(colors);
        rgb.SetPixels(colors);

        // Alpha is stored as a byte: 0.2 x 255 = 51.
        Assert.Equal(Color.FromBytes(255, 0, 0, 51), rgba.GetPixel(0, 0));
        Assert.Equal(Color.Clear, rgba.GetPixels()[3]);
        // RGB24 keeps no alpha and reads back as opaque, which also turns the clear fourth pixel
        // into black.
        Assert.Equal(new Color(1, 0, 0, 1), rgb.GetPixel(0, 0));
        Assert.Equal(Color.Black, rgb.GetPixel(1, 1));
        Assert.False(rgb.MipChain);
        // The array must match the 4 pixels of the texture.
        Assert.Throws<ArgumentException>(() => rgb.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => rgb.GetPixel(2, 0));
    }

    [Fact]
    public void ApplyRegistersAPngOfTheTextureAndUpdatesItInPlace()
    {
        var tex = new Texture2D(3, 2) { Name = "made" };
        tex.SetPixel(0, 0, new Color(1, 0, 0));
        var released = new List<int>();
        void OnReleased(int id) => released.Add(id);
        TextureRegistry.Released += OnReleased;
        try
        {
            tex.Apply();
            var id = tex.TextureId;
            Assert.True(TextureRegistry.TryGet(id, out var data));
            Assert.Equal((3, 2), (data.Width, data.Height));
            Assert.True(TextureRegistry.TryReadPngSize(data.Encoded, out _, out _));

            tex.SetPixel(1, 1, Color.White);
            tex.Apply();
            Assert.Equal(id, tex.TextureId);
            Assert.True(TextureRegistry.TryGet(id, out var second));
            // The data fetched before the second Apply still holds the old PNG, so an update
            // replaces the registered entry's bytes instead of writing into them.
            Assert.NotEqual(data.Encoded, second.Encoded);

            tex.Destroy();
            Assert.False(TextureRegistry.TryGet(id, out _));
            // Each update tells the backend to drop its old copy, and so does the destroy.
            Assert.Equal([id, id, id], released);
        }
        finally
        {
            // The event is static; a handler left behind would go on collecting ids from other
            // tests.
            TextureRegistry.Released -= OnReleased;
        }
    }

    [Fact]
    public void ReadPixelsCopiesTheRectangleOfTheActiveTarget()
    {
        var target = new RenderTexture(16, 16) { Name = "rt" };
        // Only source pixel (5, 6) is red. Read from a rectangle starting at (4, 4), it must land
        // at (1, 2).
        _device.Pixel = (source, x, y) => source == target && x == 5 && y == 6 ? new Color(1, 0, 0) : new Color(0, 0, 1);
        RenderTexture.Active = target;
        var tex = new Texture2D(4, 4, TextureFormat.RGB24, mipChain: false);

        tex.ReadPixels(new RectF(4, 4, 4, 4), 0, 0);

        Assert.Equal(["read rt 4,4 4x4"], _device.Calls);
        Assert.Equal(new Color(1, 0, 0), tex.GetPixel(1, 2));
        Assert.Equal(new Color(0, 0, 1), tex.GetPixel(0, 0));
    }

    [Fact]
    public void ReadPixelsSkipsWhatFallsOutsideTheTexture()
    {
        _device.Pixel = (_, _, _) => Color.White;
        var tex = new Texture2D(4, 4);

        // Source pixel (x, y) goes to (x + 2, y - 1), so just columns 2 to 3 and rows 0 to 2 are
        // written. The device is still asked for the full rectangle, and the clipping happens on
        // the way into the texture.
        tex.ReadPixels(new RectF(0, 0, 4, 4), 2, -1);

        Assert.Equal(["read screen 0,0 4x4"], _device.Calls);
        Assert.Equal(Color.White, tex.GetPixel(2, 0));
        Assert.Equal(Color.White, tex.GetPixel(3, 2));
        Assert.Equal(Color.Clear, tex.GetPixel(1, 0));
        Assert.Equal(Color.Clear, tex.GetPixel(2, 3));
    }

    [Fact]
    public void ReleasingATargetTellsTheDeviceAndClearsTheActiveTarget()
    {
        var target = new RenderTexture(8, 8, 24) { Name = "rt" };
        // Before Create the device holds nothing for this target, so Release must not call it.
        target.Release();
        Assert.Empty(_device.Calls);

        target.Create();
        RenderTexture.Active = target;
        target.Release();

        Assert.Equal(["release rt"], _device.Calls);
        // A released target left active would be the source of the next ReadPixels.
        Assert.Null(RenderTexture.Active);
        Assert.False(target.IsCreated);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 8));
    }

    [Fact]
    public void MeshGeneratorsMakeConsistentMeshes()
    {
        foreach (var mesh in new[] { Mesh.Cube(2), Mesh.Plane(4, 3), Mesh.Sphere(1, 6, 8) })
        {
            Assert.True(mesh.IsDrawable, mesh.Name);
            Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        }

        // Six faces with 4 corners of their own make 24 vertices, and 6 x 2 triangles x 3 make 36
        // indices.
        Assert.Equal((24, 36), (Mesh.Cube().Vertices.Length, Mesh.Cube().Triangles.Length));
        // The argument is the edge length, so a cube of 2 has each vertex at distance 1 along its
        // largest axis.
        Assert.All(Mesh.Cube(2).Vertices, v => Assert.Equal(1f, MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)))));
        Assert.All(Mesh.Sphere(1, 6, 8).Vertices, v => Assert.Equal(1f, v.Length(), 4));
        // Three segments a side give 3 x 3 squares of two triangles each.
        Assert.Equal(2 * 3 * 3, Mesh.Plane(4, 3).Triangles.Length / 3);

        var broken = new Mesh { Vertices = [default, default, default] };
        // Two indices make no whole triangle, and below, index 3 is past the last of three
        // vertices. Indices are checked when assigned, so the vertices must be set first.
        Assert.Throws<ArgumentException>(() => broken.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => broken.Triangles = [0, 1, 3]);
    }
}
