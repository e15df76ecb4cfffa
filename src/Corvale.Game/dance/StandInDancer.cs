using System.Numerics;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Dance;

/// <summary>
/// A dancer without a body: it loads, takes its slot and keeps time with the music, nothing more. It stands in
/// for the characters so the session runs and is tested without them.
/// </summary>
public sealed class StandInDancer(uint roleId, string roleName, byte sex, RoomPlayerInfo? info, bool loadsLater) : IDancer
{
    private Action? pending;

    public uint RoleID { get; } = roleId;

    public string RoleName { get; } = roleName;

    public RoomPlayerInfo? PlayerInfo { get; } = info;

    public byte PlayerSex { get; } = sex;

    public int Pos { get; set; }

    public Vector3 LocalPosition { get; set; }

    public string ObjectName { get; private set; } = "";

    public bool IsDancing { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int Updates { get; private set; }

    /// <summary>The clip last played once and held.</summary>
    public string HeldClip { get; private set; } = "";

    public void PlayOnceHold(string clip) => HeldClip = clip;

    public void Load(Action done)
    {
        if (loadsLater)
        {
            pending = done;
            return;
        }

        Finish(done);
    }

    public void BeginDance(MusicData music) => IsDancing = true;

    public void Update()
    {
        Updates++;
        if (pending is { } done)
        {
            pending = null;
            Finish(done);
        }
    }

    public void Destroy()
    {
        IsDestroyed = true;
        pending = null;
    }

    private void Finish(Action done)
    {
        ObjectName = RoleID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        done();
    }
}
