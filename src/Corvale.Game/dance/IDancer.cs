using System.Numerics;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>
/// One dancer slot as the session sees it. Stand-in dancers play it until the characters arrive; a character
/// plugs in through the same contract.
/// </summary>
public interface IDancer
{
    /// <summary>The dancer's role; 0 for a filler.</summary>
    uint RoleID { get; }

    string RoleName { get; }

    /// <summary>The room record; null for a filler.</summary>
    RoomPlayerInfo? PlayerInfo { get; }

    byte PlayerSex { get; }

    /// <summary>Stage slot 0 to 3.</summary>
    int Pos { get; set; }

    /// <summary>Local position under the character root.</summary>
    Vector3 LocalPosition { get; set; }

    /// <summary>The object name in the scene: the decimal role id once loaded.</summary>
    string ObjectName { get; }

    /// <summary>Loads the dancer; <paramref name="done"/> runs once, inside the call when everything is cached.</summary>
    void Load(Action done);

    void BeginDance(MusicData music);

    void Update();

    void Destroy();

    /// <summary>The dancer's bone of that name, which the cameras look at; null without a body.</summary>
    Transform? GetBone(string name) => null;

    /// <summary>Plays a clip of the dancer's sex once and holds its last pose (the victory of the end shot).</summary>
    void PlayOnceHold(string clip)
    {
    }
}
