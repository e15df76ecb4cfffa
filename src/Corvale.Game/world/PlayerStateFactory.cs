/*
 * Hands out character states, reusing objects that were given back. A Get method takes a pooled or
 * new state and writes the inputs of its coming use; the state controller enters it and later
 * disposes it, which brings it back through DisposeState. A pooled object keeps whatever its Exit
 * did not clear, so inputs have to be written on each Get.
 */
using System.Numerics;

namespace Corvale.Game.World;

/// <summary>Pools of state objects, one queue per pooled type, shared by every character.</summary>
public static class PlayerStateFactory
{
    private static readonly Dictionary<PlayerStateType, Queue<PlayerState>> Pools = [];

    /// <summary>
    /// The reset empties the queues, so states pooled before it are not handed out afterwards.
    /// </summary>
    static PlayerStateFactory() => ResettableState.Register(() => Pools.Clear());

    public static int PooledCount(PlayerStateType type) => Pools.TryGetValue(type, out var q) ? q.Count : 0;

    /// <summary>
    /// The type must be the one T reports as its State, because DisposeState files objects under
    /// that value; a mismatched pair would fail the cast once the queue holds something.
    /// </summary>
    private static T Take<T>(PlayerStateType type) where T : PlayerState, new() =>
        Pools.TryGetValue(type, out var queue) && queue.Count > 0 ? (T)queue.Dequeue() : new T();

    public static PlayerIdleState GetIdleState() => Take<PlayerIdleState>(PlayerStateType.Idle);

    public static PlayerOnlyIdleState GetOnlyIdleState() => Take<PlayerOnlyIdleState>(PlayerStateType.OnlyIdle);

    public static PlayerDancingState GetDanceAnimState(DanceAnimData animConfig, float animTime, float bpm, Action? callback)
    {
        var state = Take<PlayerDancingState>(PlayerStateType.DanceAnim);
        state.AnimationConfig = animConfig;
        state.DanceTime = animTime;
        state.MusicBPM = bpm;
        // Written even when null, so a reused state does not keep the callback of its previous
        // dance.
        state.FinishCallback = callback;
        return state;
    }

    public static PlayerMoveState GetMoveState(Vector3 target)
    {
        var state = Take<PlayerMoveState>(PlayerStateType.Move);
        // IsRemote needs no write here, since the move state's Exit sets it back to false.
        state.TargetPos = target;
        return state;
    }

    /// <summary>Always a new one: hold states are not pooled.</summary>
    public static PlayerOnceHoldState GetOnceHoldState(string animName) => new() { AnimName = animName };

    public static PlayerOnceActionState GetOnceActionState(string animName)
    {
        var state = Take<PlayerOnceActionState>(PlayerStateType.OnceAction);
        state.AnimName = animName;
        return state;
    }

    public static SitDownState GetSitDownState(SceneFlagBase? flag)
    {
        var state = Take<SitDownState>(PlayerStateType.Siting);
        state.FlagBase = flag;
        return state;
    }

    public static AskerActionBeginState GetAskerBeginState(PlayerActionCard? card) => Card(Take<AskerActionBeginState>(PlayerStateType.AskerActionBegin), card);

    public static AskerActionIdleState GetAskerIdleState(PlayerActionCard? card) => Card(Take<AskerActionIdleState>(PlayerStateType.AskerActionIdle), card);

    public static AskerActionMoveState GetAskerMoveState(PlayerActionCard? card, Vector3 dest)
    {
        var state = Card(Take<AskerActionMoveState>(PlayerStateType.AskerActionMove), card);
        state.DestPosition = dest;
        return state;
    }

    public static AskerActionEndState GetAskerEndState(PlayerActionCard? card) => Card(Take<AskerActionEndState>(PlayerStateType.AskerActionEnd), card);

    public static ReceiveActionBeginState GetReceiveBeginState(PlayerActionCard? card) => Card(Take<ReceiveActionBeginState>(PlayerStateType.ReceiveActionBegin), card);

    public static ReceiveActionIdleState GetReceiveIdleState(PlayerActionCard? card) => Card(Take<ReceiveActionIdleState>(PlayerStateType.ReceiveActionIdle), card);

    public static ReceiveActionMoveState GetReceiveMoveState(PlayerActionCard? card) => Card(Take<ReceiveActionMoveState>(PlayerStateType.ReceiveActionMove), card);

    public static ReceiveActionEndState GetReceiveEndState(PlayerActionCard? card) => Card(Take<ReceiveActionEndState>(PlayerStateType.ReceiveActionEnd), card);

    /// <summary>
    /// Returns the state in its own type, so GetAskerMoveState can go on to set DestPosition. A
    /// null card is stored too and replaces the one from the last use.
    /// </summary>
    private static T Card<T>(T state, PlayerActionCard? card) where T : PlayerActionCardState
    {
        state.Card = card;
        return state;
    }

    public static void DisposeState(PlayerStateType type, PlayerState state)
    {
        switch (type)
        {
            // The range takes in the card states by value, 25 to 32, so a type numbered between
            // them is pooled as well. Types that match no case, such as OnceHold, are simply
            // dropped.
            case PlayerStateType.Idle or PlayerStateType.OnlyIdle or PlayerStateType.DanceAnim or PlayerStateType.Move
                or PlayerStateType.OnceAction or PlayerStateType.Siting
                or (>= PlayerStateType.AskerActionBegin and <= PlayerStateType.ReceiveActionEnd):
                if (!Pools.TryGetValue(type, out var queue))
                {
                    Pools[type] = queue = new Queue<PlayerState>();
                }

                // A second return of the same object is ignored; queued twice, it could be handed
                // to two characters at once. The check scans the whole queue.
                if (!queue.Contains(state))
                {
                    queue.Enqueue(state);
                }

                break;
        }
    }
}
