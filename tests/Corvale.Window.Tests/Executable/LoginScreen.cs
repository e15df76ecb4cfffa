using Corvale.LocalServer.Game;
using Corvale.Window.Tests.Screens;
using static Corvale.TestSupport.PixelColours;

namespace Corvale.Window.Tests.Executable;

/// <summary>
/// The login window as a player's hand finds it: its points in UI space (origin at the centre, y up), as
/// content/layouts/ui_login/ui_login.json places them, and the walk through the registration panel.
/// </summary>
internal sealed class LoginScreen(GameWindow game)
{
    // The main panel.
    public static readonly (int X, int Y) Change = (190, -85);
    public static readonly (int X, int Y) Play = (0, -185);
    public static readonly (int X, int Y) PlayFace = (-120, -185);
    public static readonly (int X, int Y) ServerState = (-225, -85);

    // The side buttons and the language list (Simplified Chinese first, English under it).
    public static readonly (int X, int Y) Language = (540, 250);
    public static readonly (int X, int Y) ChineseEntry = (350, 306);
    public static readonly (int X, int Y) EnglishEntry = (350, 248);

    // The server list: three cells a row, rows 96 apart, the first row at the top of the list's view.
    public static readonly (int X, int Y) CorvaleLocal = (-300, 85);
    public static readonly (int X, int Y) CrowdedHall = (0, 85);
    public static readonly (int X, int Y) NightStage = (300, 85);

    // The login and registration panels.
    public static readonly (int X, int Y) LogInFace = (-185, 5);
    public static readonly (int X, int Y) LogIn = (-110, 5);
    public static readonly (int X, int Y) Register = (110, 5);
    public static readonly (int X, int Y) NewAccount = (0, 135);
    public static readonly (int X, int Y) NewPassword = (0, 55);
    public static readonly (int X, int Y) Create = (-110, -80);
    public static readonly (int X, int Y) CreateFace = (-185, -80);

    // The message boxes.
    public static readonly (int X, int Y) BoxOk = (-130, -145);
    public static readonly (int X, int Y) BoxOkFace = (-215, -145);
    public static readonly (int X, int Y) BoxCancelFace = (215, -145);
    public static readonly (int X, int Y) OnlyOk = (0, -145);
    public static readonly (int X, int Y) OnlyOkFace = (-95, -145);

    // The patch window's message and its OK.
    public static readonly (int X, int Y) PatchOk = (0, -50);
    public static readonly (int X, int Y) PatchOkFace = (-90, -50);

    /// <summary>Whether the button whose face is at <paramref name="face"/> shows lit.</summary>
    public static bool Lit(WindowPicture p, (int X, int Y) face) => Teal(p.At(face.X, face.Y));

    /// <summary>
    /// From the login window through the registration panel: a new account made on the server, the login panel
    /// shown with it filled in. Returns the first picture of the login window.
    /// </summary>
    public WindowPicture RegisterAccount(LocalRoad road, string account, string password)
    {
        var login = game.WaitFor("the login window", p => Lit(p, PlayFace));
        game.Click(Play);
        game.WaitFor("the login panel", p => Lit(p, LogInFace));
        game.Click(Register);
        game.WaitFor("the registration panel", p => Lit(p, CreateFace) && !Lit(p, LogInFace));
        game.TypeInto(NewAccount, account);
        game.TypeInto(NewPassword, password);
        game.Click(Create);
        road.ServerLines.WaitFor($"account creation of '{account}' on session 1: Ok");
        game.WaitFor("the login panel with the new account", p => Lit(p, LogInFace) && !Lit(p, PlayFace));
        return login;
    }

    /// <summary>
    /// From the login window into the capital: a new account, its role stored on the server (character creation is
    /// another window's) with the items of <paramref name="bag"/> (item id, count) in its bag, the login, and the
    /// server's word that the role entered the capital.
    /// </summary>
    public void EnterCapital(LocalRoad road, string account, string password, RoleRecord role, params (uint Item, uint Count)[] bag)
    {
        RegisterAccount(road, account, password);
        using (var store = new GameStore(Path.Combine(road.Folder, "server-data", GameStore.FileName)))
        {
            role.Account = account;
            Assert.True(store.TryAddRole(role));
            var roleId = store.FindRoleOfAccount(account)!.RoleId;
            new ItemStore(store).Change(roleId, 0, tx =>
            {
                foreach (var (item, count) in bag)
                {
                    tx.Grant(item, count, 0, false, 999);
                }

                return true;
            }, static ok => ok);
        }

        game.Click(LogIn);
        road.ServerLines.WaitFor("enters the capital");
    }

    /// <summary>Logs in with the account the panel shows and waits until the server has taken it.</summary>
    public void LogInAs(LocalRoad road, string account, int session = 1)
    {
        game.Click(LogIn);
        road.ServerLines.WaitFor($"login of '{account}' on session {session}: Ok");
    }
}
