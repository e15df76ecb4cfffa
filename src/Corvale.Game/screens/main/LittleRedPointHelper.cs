namespace Corvale.Game.Screens.Main;

/// <summary>
/// Red-dot conditions screens share. The friend, mail and lucky-club state is read through the hooks below,
/// which those managers fill when they join the hub; until then the dots stay off.
/// </summary>
public static class LittleRedPointHelper
{
    static LittleRedPointHelper() => ResettableState.Register(static () => (HasNewMail, HasNotApplyFriends, IsHaveFree) = (null, null, null));

    /// <summary>Unread mail: the mail manager's <c>HasNewMail</c>.</summary>
    public static Func<bool>? HasNewMail { get; set; }

    /// <summary>Friend requests waiting: the friend manager's <c>HasNotApplyFriends</c>.</summary>
    public static Func<bool>? HasNotApplyFriends { get; set; }

    /// <summary>A free lucky draw: the lucky club's <c>IsHaveFree</c>.</summary>
    public static Func<bool>? IsHaveFree { get; set; }

    public static bool ShowRedPoint_NewMail() => HasNewMail?.Invoke() ?? false;
}
