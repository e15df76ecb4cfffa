using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvale.Game.Ui.Actions;

/// <summary>
/// Plays a tree of actions: each entry steps from its own routine once per frame, a parallel block's children run
/// side by side, chains run one after the other and a block may loop. The finished event is raised when every
/// executable action has reported done. A layout describes the tree as <c>steps</c>, the actions in the order
/// they start, and <c>together</c>, how many consecutive steps start at once (one each where it says nothing):
/// a chain whose links are single actions or blocks of actions that run side by side.
/// </summary>
public sealed partial class ActionRunner : Behaviour, ILayoutBound, ILayoutHooks
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<ActionRunner>("ActionRunner")
            .String("description", c => c.description, (c, v) => c.description = v)
            .Bool("fastforwardOnDisable", c => c.fastforwardOnDisable, (c, v) => c.fastforwardOnDisable = v)
            .Field("together", c => c.together, (c, v) => c.together = v, ReadGroups, WriteGroups);

    /// <summary>The authored actions in the order they start (the layout's form of the tree).</summary>
    [Link] public List<IAction?> steps { get; private set; } = [];

    /// <summary>How many consecutive <see cref="steps"/> start at once; steps past the list start one by one.</summary>
    public List<int> together = [];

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

    // The entries are the template's, holding the template's actions: a copy runs the same sequence on its own.
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        var (actions, groups) = GetSequence();
        entryContainer = new ActionEntryContainer();
        isInitialized = false;
        Status = RunnerStatus.Stop;
        SetSequence([.. actions.Select(a => a is null ? null : map.Remap(a))], groups);
    }

    void ILayoutHooks.OnAfterLoad()
    {
        if (steps.Count > 0)
        {
            SetSequence(steps, together);
        }
    }

    void ILayoutHooks.OnBeforeSave() => (steps, together) = GetSequence();

    /// <summary>
    /// Makes the tree a chain: each group of <paramref name="groups"/> consecutive actions (one where the list
    /// ends) is one link, a single action or a block whose actions run side by side. Missing actions are left out.
    /// </summary>
    public void SetSequence(IReadOnlyList<IAction?> actions, IReadOnlyList<int> groups)
    {
        entryContainer.RemoveAllEntries();
        ActionEntry? last = null;
        for (int at = 0, g = 0; at < actions.Count; g++)
        {
            var n = Math.Min(g < groups.Count ? Math.Max(1, groups[g]) : 1, actions.Count - at);
            var members = new List<IAction>(n);
            for (var k = 0; k < n; k++)
            {
                if (actions[at + k] is { } a)
                {
                    members.Add(a);
                }
            }

            at += n;
            if (members.Count == 0)
            {
                continue;
            }

            var entry = members.Count == 1
                ? new ActionEntry { primaryAction = members[0] }
                : new ActionEntry { entryType = ActionEntryType.ParallelBlock };
            if (last is null)
            {
                entryContainer.AddEntry(entry);
            }
            else
            {
                entryContainer.AppendEntryTo(entry, last);
            }

            if (members.Count > 1)
            {
                foreach (var a in members)
                {
                    entryContainer.InsertChildEntryTo(new ActionEntry { primaryAction = a }, entry);
                }
            }

            last = entry;
        }

        if (isInitialized)
        {
            ReInitialize();
        }
    }

    /// <summary>The top chain as steps and group sizes; blocks count their direct members only.</summary>
    public (List<IAction?> Steps, List<int> Together) GetSequence()
    {
        var list = new List<IAction?>();
        var groups = new List<int>();
        var seen = new HashSet<int>();
        for (var e = entryContainer.RootEntry; e is not null && seen.Add(e.id); e = e.HasNext ? entryContainer.GetEntry(e.nextId) : null)
        {
            if (e.entryType == ActionEntryType.ParallelBlock)
            {
                var members = e.GetChildEntries(entryContainer).Where(c => c.primaryAction is not null).Select(c => c.primaryAction).ToList();
                list.AddRange(members);
                groups.Add(members.Count);
            }
            else if (e.primaryAction is not null)
            {
                list.Add(e.primaryAction);
                groups.Add(1);
            }
        }

        return (list, groups);
    }

    private static List<int> ReadGroups(JsonElement e, LayoutReadContext context)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("'together' is an array of step counts");
        }

        var list = new List<int>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var n) || n < 1)
            {
                context.Warn($"ActionRunner.together: {item.GetRawText()} is not a count of steps; 1 is used.");
                n = 1;
            }

            list.Add(n);
        }

        return list;
    }

    private static JsonNode WriteGroups(List<int> groups, LayoutWriteContext context)
    {
        var a = new JsonArray();
        foreach (var n in groups)
        {
            a.Add((JsonNode)n);
        }

        return a;
    }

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
