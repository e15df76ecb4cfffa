using System.Reflection;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>
/// The client shows a refusal as the localised text of its code: every refusal code the local server's services
/// send (those from 100 on; the low codes are the login's and the role creation's) has its text in the sample
/// content, and no two refusals share a code.
/// </summary>
public sealed class ServerCodeTextsTests
{
    [Fact]
    public void Every_refusal_code_of_the_server_has_a_text_of_its_own()
    {
        var codes = typeof(GameServer).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith(typeof(GameServer).Namespace!, StringComparison.Ordinal) == true)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.FieldType == typeof(uint))
                .Select(f => (Name: $"{t.Name}.{f.Name}", Code: (uint)f.GetRawConstantValue()!)))
            .Where(c => c.Code is >= 100 and < 1000)
            .ToList();
        var english = File.ReadAllLines(RepositoryRoot.Combine("content", "texts", "errorcodelocalization.csv")).Skip(1)
            .Select(l => l.Split(','))
            .ToDictionary(f => f[0], f => f.Length > 2 ? f[2] : "");

        Assert.Contains(codes, c => c.Name == "RoomService.DanceRunning");
        Assert.All(codes, c => Assert.True(english.GetValueOrDefault(c.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { Length: > 0 } text
            && text != c.Code.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{c.Name} ({c.Code}) has no English text"));

        // A song that is not there is the one refusal two services send under one code.
        var shared = codes.GroupBy(c => c.Code).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(c => c.Name).Order())).ToList();
        Assert.Equal(["MusicService.NoSuchSong = RoomService.BadSong"], shared);
    }
}
