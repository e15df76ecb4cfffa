using System.Collections;

namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Plays a tree of actions: each entry steps from its own routine once per frame, a parallel block's children run
/// side by side, chains run one after the other and a block may loop. The finished event is raised when every
/// executable action has reported done.
/// </summary>
public sealed class ActionRunner : Behaviour
{
    public enum RunnerStatus
    {
        Stop = 0,
        Play = 1,
        Pause = 2,
    }

    public string description = "";
    public ActionEntryContainer entryContainer = new();
    public bool fastforwardOnDisable;

    private int numOfExecutableActionEntry;
    private int numOfFinishedActionEntry;
    private bool isInitialized;

    public event Action? OnFinishedAllActionsEvent;

    public RunnerStatus Status { get; private set; } = RunnerStatus.Stop;

    public ActionEntryContainer EntryContainer
    {
        get => entryContainer;
        set => entryContainer = value;
    }

    public string Description
    {
        get => description;
        set => description = value;
    }

    public bool FastforwardOnDisable
    {
        get => fastforwardOnDisable;
        set => fastforwardOnDisable = value;
    }

    public int NumOfExecutableActionEntry => numOfExecutableActionEntry;

    public int NumOfFinishedActionEntry => numOfFinishedActionEntry;

    protected override void Awake() => Initialize();

    protected override void OnDisable()
    {
        if (fastforwardOnDisable && Status == RunnerStatus.Play)
        {
            FastForward();
        }
        else
        {
            StopAllRoutines();
        }
    }

    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        Status = RunnerStatus.Stop;
        numOfExecutableActionEntry = 0;
        numOfFinishedActionEntry = 0;
        foreach (var (_, entry) in entryContainer.entryDict)
        {
            if (entry.entryType == ActionEntryType.Executable && entry.primaryAction is not null)
            {
                numOfExecutableActionEntry++;

                // Once per action, however often the runner is initialised again: a second handler would count each report twice.
                entry.primaryAction.OnActionDone -= OnActionDone;
                entry.primaryAction.OnActionDone += OnActionDone;
            }
        }
    }

    public void ReInitialize()
    {
        isInitialized = false;
        Initialize();
    }

    public bool Run()
    {
        if (IsDestroyed || SceneObject.IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var root = entryContainer.RootEntry;
        if (root is null)
        {
            return false;
        }

        switch (Status)
        {
            case RunnerStatus.Stop:
                numOfFinishedActionEntry = 0;
                Status = RunnerStatus.Play;
                PrepareEntry(root);
                StartRoutine(Step(root));
                break;
            case RunnerStatus.Pause:
                Status = RunnerStatus.Play;
                break;
        }

        return true;
    }

    public void Pause()
    {
        if (Status == RunnerStatus.Play)
        {
            Status = RunnerStatus.Pause;
        }
    }

    public void Stop()
    {
        StopAllRoutines();
        ResetRunner();
    }

    public void Abort()
    {
        if (Status == RunnerStatus.Stop)
        {
            return;
        }

        StopAllRoutines();
        OnFinishedAllActionsEvent?.Invoke();
        numOfFinishedActionEntry = 0;
        Status = RunnerStatus.Stop;
    }

    public void FastForward()
    {
        if (Status != RunnerStatus.Stop)
        {
            StopAllRoutines();
        }

        ResetRunner();
        if (entryContainer.RootEntry is { } root)
        {
            TraverseFromEntry(root, static e =>
            {
                if (e.entryType == ActionEntryType.Executable && e.primaryAction is not null)
                {
                    e.primaryAction.FinalizeAction(true);
                }
            });
        }
    }

    public void PrepareRunner()
    {
        numOfFinishedActionEntry = 0;
        Status = RunnerStatus.Stop;
    }

    public void ResetRunner()
    {
        numOfFinishedActionEntry = 0;
        Status = RunnerStatus.Stop;
        foreach (var (_, entry) in entryContainer.entryDict)
        {
            entry.ResetAction();
        }
    }

    private void PrepareEntry(ActionEntry entry)
    {
        foreach (var child in entry.GetChildEntries(entryContainer))
        {
            PrepareEntry(child);
        }

        entry.PrepareAction();
    }

    private IEnumerator Step(ActionEntry entry)
    {
        foreach (var child in entry.GetChildEntries(entryContainer))
        {
            StartRoutine(Step(child));
        }

        while (entry.IsPlayable)
        {
            entry.StepAction(GameTime.DeltaTime, Status == RunnerStatus.Pause);
            yield return null;
        }

        if (entry.HasNext)
        {
            if (entry.entryType == ActionEntryType.ParallelBlock)
            {
                while (!entry.IsParallelBlockFinished(entryContainer))
                {
                    yield return null;
                }
            }

            if (entryContainer.GetEntry(entry.nextId) is { } next)
            {
                PrepareEntry(next);
                StartRoutine(Step(next));
            }
        }

        if (entry.entryType == ActionEntryType.ParallelBlock && entry.entryWrapMode == ActionEntry.ActionEntryWrapMode.Loop)
        {
            while (true)
            {
                var finished = entry.IsParallelBlockFinished(entryContainer);
                yield return null;
                if (finished)
                {
                    break;
                }
            }

            TraverseFromEntry(entry, static e => e.ResetAction());
            PrepareEntry(entry);
            StartRoutine(Step(entry));
        }
    }

    /// <summary>Visits the entry, then each child's sub-tree and chain, then the entry's own chain; each entry once.</summary>
    private void TraverseFromEntry(ActionEntry start, Action<ActionEntry> procedure)
    {
        var visited = new HashSet<int>();
        Visit(start);

        void Visit(ActionEntry entry)
        {
            if (!visited.Add(entry.id))
            {
                return;
            }

            procedure(entry);
            foreach (var child in entry.GetChildEntries(entryContainer))
            {
                Visit(child);
            }

            if (entry.HasNext && entryContainer.GetEntry(entry.nextId) is { } next)
            {
                Visit(next);
            }
        }
    }

    private void OnActionDone()
    {
        numOfFinishedActionEntry++;
        if (numOfFinishedActionEntry == numOfExecutableActionEntry)
        {
            numOfFinishedActionEntry = 0;
            Status = RunnerStatus.Stop;
            OnFinishedAllActionsEvent?.Invoke();
        }
    }
}
