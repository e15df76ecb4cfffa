/*
 * Checks RectanglePacker through its cycle of Insert, Pack and TryGet: rectangles are queued under
 * an id, placed together by Pack, then looked up by id. Success is judged by geometry, not by
 * exact positions, so a different packing strategy can still pass. Failure must be all or nothing,
 * and Reset must start over with a new area.
 */
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class RectanglePackerTests
{
    public static TheoryData<int, int[]> Fitting => new()
    {
        // width, height pairs
        { 1024, [512, 512, 512, 512, 512, 512, 512, 512] },
        { 1024, [1024, 1024] },
        { 64, [4, 4, 4, 4, 32, 16, 64, 8, 7, 9, 3, 30] },
        { 1024, [300, 200, 300, 200, 700, 500, 100, 900, 256, 256, 256, 256, 128, 64] },
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void Every_rectangle_lands_inside_the_area_with_its_own_size_and_none_overlap(int size, int[] sizes)
    {
        var packer = new RectanglePacker(size, size);
        for (var i = 0; i < sizes.Length / 2; i++)
        {
            // Ids step by 10 so that a packer returning places by insertion index would be caught.
            packer.Insert(i * 10, sizes[2 * i], sizes[2 * i + 1]);
        }

        Assert.True(packer.Pack());
        var placed = new List<PackedRect>();
        for (var i = 0; i < sizes.Length / 2; i++)
        {
            Assert.True(packer.TryGet(i * 10, out var r));
            Assert.Equal((sizes[2 * i], sizes[2 * i + 1]), (r.Width, r.Height));
            Assert.InRange(r.X, 0, size - r.Width);
            Assert.InRange(r.Y, 0, size - r.Height);
            // Two rectangles overlap when their ranges cross on both axes. The strict comparisons
            // let neighbours share an edge, which the four 512 squares filling 1024 x 1024 must
            // do.
            Assert.DoesNotContain(placed, o => r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height);
            placed.Add(r);
        }
    }

    [Theory]
    [InlineData(new[] { 1025, 10 })]
    [InlineData(new[] { 512, 512, 512, 512, 512, 512, 512, 512, 1, 1 })]
    [InlineData(new[] { 600, 600, 600, 600 })]
    public void When_one_does_not_fit_the_pack_fails_and_places_none(int[] sizes)
    {
        var packer = new RectanglePacker(1024, 1024);
        for (var i = 0; i < sizes.Length / 2; i++)
        {
            packer.Insert(i, sizes[2 * i], sizes[2 * i + 1]);
        }

        Assert.False(packer.Pack());
        // Rectangle 0 would fit by itself in the second and third cases, so its absence shows that
        // a failed pack keeps no partial result. Two 600 squares fail because 600 + 600 exceeds
        // 1024 in either direction.
        Assert.False(packer.TryGet(0, out _));
    }

    [Fact]
    public void A_reset_forgets_the_rectangles_and_takes_the_new_area()
    {
        var packer = new RectanglePacker(8, 8);
        packer.Insert(1, 8, 8);
        Assert.True(packer.Pack());

        // A 16 x 4 rectangle cannot fit the old 8 x 8 area, so the next Pack succeeds only if the
        // new size is in use.
        packer.Reset(16, 4);
        packer.Insert(2, 16, 4);
        Assert.True(packer.Pack());
        Assert.False(packer.TryGet(1, out _));
        Assert.True(packer.TryGet(2, out var r));
        Assert.Equal(new PackedRect(0, 0, 16, 4), r);
    }
}
