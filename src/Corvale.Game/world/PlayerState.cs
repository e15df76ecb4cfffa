namespace Corvale.Game.World;

/// <summary>The base of a character's states. Clip loads report back only while the state is still entered.</summary>
public abstract class PlayerState
{
    public Player PlayerCtrl { get; internal set; } = null!;

    public abstract PlayerStateType State { get; }

    public bool IsEnter { get; private set; }

    public virtual void Enter()
    {
        IsEnter = true;
        _asks++;
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void Exit() => IsEnter = false;

    public virtual void Dispose() => PlayerStateFactory.DisposeState(State, this);

    /// <summary>Engine time in seconds (scaled).</summary>
    protected static float Now => EngineLoop.HasCurrent ? (float)EngineLoop.Current.Time.Time : 0;

    protected static float UnscaledDelta => EngineLoop.HasCurrent ? EngineLoop.Current.Time.UnscaledDeltaTime : 0;

    /// <summary>
    /// Loads a clip and cross-fades to it (fade 0, the default) while this state is still entered. A clip already on
    /// the clip player plays at once without a callback object, so state changes in a steady scene allocate nothing;
    /// <paramref name="then"/> should be a delegate the state keeps, not a new lambda per call.
    /// </summary>
    protected void PrepareAndPlay(string name, Action<AnimationState?>? then = null)
    {
        // Only the newest ask plays: a clip that comes in after the state has asked for another one (new clothes
        // while walking) must not cross-fade back to the old clip.
        var ask = ++_asks;
        if (PlayerCtrl.IsAnimReady(name))
        {
            var state = PlayerCtrl.CharacterCrossAnim(name, 0);
            then?.Invoke(state);
            return;
        }

        PrepareThenPlay(name, then, ask);
    }

    // Apart from the ready path, so the closure is made only when a clip has to load.
    private void PrepareThenPlay(string name, Action<AnimationState?>? then, int ask) =>
        PlayerCtrl.PrepareAnim(name, () =>
        {
            if (IsEnter && ask == _asks)
            {
                var state = PlayerCtrl.CharacterCrossAnim(name, 0);
                then?.Invoke(state);
            }
        });

    private int _asks;
}
