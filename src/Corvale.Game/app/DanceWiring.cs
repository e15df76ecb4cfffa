using Corvale.Engine.Input;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Screens.RoomDance;
using Corvale.Game.World;

namespace Corvale.Game.App;

/// <summary>
/// The dance's services in the game: the dance client manager as its server, the audio manager's music and hit
/// sounds, the bundle content, the dancers as dressed characters, and the dance windows. Made for
/// each dance, with the role logged in then. The dance's keys and pointer come from the window's timed feeds, stamped
/// as the display sends them (or as the window polls between frames); without a window (headless) there are none.
/// </summary>
public static class DanceWiring
{
    private static readonly DanceWindows windows = new();

    static DanceWiring() => ResettableState.Register(() => windows.LeaveTo = null);

    /// <summary>Where a finished dance goes; the room and capital scenes plug in here.</summary>
    public static Action<bool>? LeaveTo
    {
        get => windows.LeaveTo;
        set => windows.LeaveTo = value;
    }

    /// <summary>
    /// A room's dance goes back to the room's wait scene, which the room record still names (the scene module
    /// enters the room's scene as on entering the room). The training camp's way back is another window's.
    /// </summary>
    public static void BackToRoom(bool trainCamp)
    {
        if (trainCamp)
        {
            Log.Info("Back from a camp dance: the camp's way back is not built yet.");
            return;
        }

        (AppInterface.SceneModule as SceneModule)?.OnRoomCreate();
    }

    public static DanceServices? Services()
    {
        if (AppInterface.ClientHub is not { } hub)
        {
            return null;
        }

        windows.LeaveTo ??= BackToRoom;
        var music = new AudioDanceMusic();
        return new DanceServices
        {
            Server = hub.CDance,
            Music = music,
            Sounds = music,
            Content = new BundleDanceContent(),
            Dancers = new CharacterDancerFactory(),
            Ui = windows,
            EngineTime = static () => (float)GameTime.Time,
            SelfRoleID = hub.CPlayer.RoleInfo?.RoleID ?? 0,
            Presses = PressFeed.Open is { } open ? new DancePressSource(open, PointerFeed.Open) : null,
        };
    }
}
