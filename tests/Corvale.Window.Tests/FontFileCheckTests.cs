using System.Buffers.Binary;
using Corvale.Engine.Raylib;

namespace Corvale.Window.Tests;

public sealed class FontFileCheckTests
{
    private static readonly byte[] Face = File.ReadAllBytes(TestFonts.Latin);

    [Fact]
    public void AcceptsARealFace() => Assert.True(FontFileCheck.IsUsable(Face, out _));

    public static TheoryData<string, byte[], string> Broken()
    {
        var collection = (byte[])Face.Clone();
        "ttcf"u8.CopyTo(collection);
        var badTable = (byte[])Face.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(badTable.AsSpan(12 + 8), (uint)Face.Length); // first table starts at the end
        return new()
        {
            { "empty", [], "bytes" },
            { "cut in half", Face[..(Face.Length / 2)], "past the end" },
            { "cut inside the directory", Face[..40], "does not fit" },
            { "collection", collection, ".ttc" },
            { "png", TestPng.Quadrants(), "not a TTF/OTF" },
            { "table past the end", badTable, "past the end" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void RefusesBrokenFilesWithAReason(string name, byte[] data, string fragment)
    {
        Assert.False(FontFileCheck.IsUsable(data, out var reason), name);
        Assert.Contains(fragment, reason);
    }
}
