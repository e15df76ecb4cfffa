using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Corvale.Engine.Frame;
using Corvale.Engine.Routines;

namespace Corvale.Engine.Objects;

/// <summary>
/// A component with lifecycle hooks. Order per behaviour: <see cref="Awake"/> when its object first becomes
/// active, <see cref="OnEnable"/>, <see cref="Start"/> before its first update, then <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while it is enabled and its object is active; <see cref="OnDisable"/>
/// and <see cref="OnDestroy"/> at the end.
/// </summary>
/// <remarks>Every behaviour keeps its methods for the engine loop, which looks up whether it overrides the updates.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal int LoopIndex = -1;
    internal int UpdateIndex = -1;
    internal int LateUpdateIndex = -1;
    internal EngineLoop? Loop;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            TouchTree();
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                // Wakes it first when its object has just been switched on and its turn has not come yet.
                Loop?.Activate(this);
            }
            else
            {
                Loop?.DisableBehaviour(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine on this behaviour. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var loop = Loop ?? EngineLoop.Current;
        return loop.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine hosted by this behaviour.</summary>
    public void StopAllRoutines() => (Loop ?? EngineLoop.Current).Routines.StopAll(this);

    internal void ResetLifecycle()
    {
        Awoken = false;
        Started = false;
        EnableCalled = false;
        LoopIndex = -1;
        UpdateIndex = -1;
        LateUpdateIndex = -1;
        Loop = null;
        IsDestroyed = false;
    }
}
