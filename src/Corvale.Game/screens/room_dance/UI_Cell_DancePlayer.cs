using System.Globalization;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One dancer's row of the live ranking: its rank badge on its background, name, progress and score.</summary>
public sealed partial class UI_Cell_DancePlayer : Behaviour, ILayoutBound
{
    [Link] public UiSprite? spBG { get; private set; }
    [Link] public UiSprite? spRankBG { get; private set; }
    [Link] public UiSprite? spRank { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblRatio { get; private set; }
    [Link] public UiLabel? lblScore { get; private set; }

    public uint RoleID;
    public int CurrentScore;
    public int RoomPos;
    public float currMaxRatio;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(RoomPlayerInfo player, int index)
    {
        SceneObject.SetActive(true);
        (RoleID, RoomPos, CurrentScore, currMaxRatio) = (player.m_nRoleID, index, 0, 0);
        UIPanelBase.SetPlayerText(lblName, player.m_strRoleName);
        SetScore(0);
        ShowRatio(0);
    }

    public void SetScore(int score)
    {
        CurrentScore = score;
        if (lblScore is not null)
        {
            lblScore.Text = score.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The progress never goes back: a ratio below the best shown is ignored.</summary>
    public void RefreshProgressRatio(float ratio)
    {
        if (!IsShown || ratio < currMaxRatio)
        {
            return;
        }

        currMaxRatio = Math.Clamp(ratio, 0, 1);
        ShowRatio(currMaxRatio);
    }

    /// <summary>Seconds a row takes to move to its new rank.</summary>
    public const float MoveTime = 0.4f;

    /// <summary>Moves the row to <paramref name="position"/> over <see cref="MoveTime"/>, while it is shown.</summary>
    public void PlayMoveAnimation(System.Numerics.Vector3 position)
    {
        if (IsShown)
        {
            TweenPosition.Begin(SceneObject, MoveTime, position);
        }
    }

    /// <summary>The leader's row stands out from the others: its background and rank badge are gold.</summary>
    public void RefreshRankLabel(int rank)
    {
        spBG?.SpriteName = rank == 0 ? "dance/Bf_3" : "dance/Bf_4";
        spRank?.SpriteName = string.Format(CultureInfo.InvariantCulture, "dance/text_{0}", rank + 1);
        spRankBG?.SpriteName = rank == 0 ? "dance/Bf_1" : "dance/Bf_2";
    }

    private void ShowRatio(float ratio)
    {
        if (lblRatio is not null)
        {
            lblRatio.Text = string.Format(CultureInfo.InvariantCulture, "{0:D}%", (int)(ratio * 100));
        }
    }
}
