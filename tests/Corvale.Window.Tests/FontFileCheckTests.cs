/*
 * Checks that FontFileCheck accepts a real face and refuses damaged input with a fitting reason.
 * BrokenFile builds each bad input by name, mostly from the shared bytes of Face, and the theory
 * looks for a fragment of the reason, not its whole text.
 */
using System.Buffers.Binary;
using Corvale.Engine.Raylib;

namespace Corvale.Window.Tests;

public sealed class FontFileCheckTests
{
    private static readonly byte[] Face = File.ReadAllBytes(TestFonts.Latin);

    [Fact]
    public void AcceptsARealFace() => Assert.True(FontFileCheck.IsUsable(Face, out _));

    // Cases by name: the bytes are built inside the test, so discovery does not serialize whole font files.
    private static byte[] BrokenFile(string name)
    {
        switch (name)
        {
            case "empty":
                return [];
            case "cut in half":
                return Face[..(Face.Length / 2)];
            case "cut inside the directory":
                // The font header takes 12 bytes and each directory record 16, so 40 bytes end
                // inside the second record.
                return Face[..40];
            case "collection":
                // A copy, because Face is static and an edit in place would spoil the other cases.
                var collection = (byte[])Face.Clone();
                "ttcf"u8.CopyTo(collection);
                return collection;
            case "png":
                return TestPng.Quadrants();
            case "table past the end":
                var badTable = (byte[])Face.Clone();
                // A record holds tag, checksum, then offset, so the offset lies 8 bytes into the
                // first record.
                BinaryPrimitives.WriteUInt32BigEndian(badTable.AsSpan(12 + 8), (uint)Face.Length); // first table starts at the end
                return badTable;
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    [Theory]
    [InlineData("empty", "bytes")]
    [InlineData("cut in half", "past the end")]
    [InlineData("cut inside the directory", "does not fit")]
    [InlineData("collection", ".ttc")]
    [InlineData("png", "not a TTF/OTF")]
    [InlineData("table past the end", "past the end")]
    public void RefusesBrokenFilesWithAReason(string name, string fragment)
    {
        Assert.False(FontFileCheck.IsUsable(BrokenFile(name), out var reason), name);
        Assert.Contains(fragment, reason);
    }
}
