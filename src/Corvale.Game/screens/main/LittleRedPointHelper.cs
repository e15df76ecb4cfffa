using Corvale.Game.Client;
using Corvale.Game.Kernel;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// Red-dot conditions screens share. The friend and mail state is the hub's managers' (a test may put its own
/// condition in a hook); the lucky club's hook stays off until that manager fills it.
/// </summary>
public static class LittleRedPointHelper
{
    static LittleRedPointHelper() => ResettableState.Register(static () => (HasNewMail, HasNotApplyFriends, IsHaveFree) = (NewMail, Applications, null));

    /// <summary>Unread mail: the mail manager's <c>HasNewMail</c>.</summary>
    public static Func<bool>? HasNewMail { get; set; } = NewMail;

    /// <summary>Friend requests waiting: the friend manager's <c>HasNotApplyFriends</c>.</summary>
    public static Func<bool>? HasNotApplyFriends { get; set; } = Applications;

    /// <summary>A free lucky draw: the lucky club's <c>IsHaveFree</c>.</summary>
    public static Func<bool>? IsHaveFree { get; set; }

    public static bool ShowRedPoint_NewMail() => HasNewMail?.Invoke() ?? false;

    public static bool ShowRedPoint_FriendApply() => HasNotApplyFriends?.Invoke() ?? false;

    private static bool NewMail() => AppInterface.ClientHub?.CMail.HasNewMail ?? false;

    private static bool Applications() => AppInterface.ClientHub?.CFriend.HasNotApplyFriends() ?? false;
}
