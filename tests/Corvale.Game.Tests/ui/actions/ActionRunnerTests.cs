/*
 * Tests the action runner, which plays a graph of entries: chains run one after another, blocks
 * run their child chains side by side. A test builds entries with Exec and Block, links them
 * through the container C, and calls ReInitialize before Run so the runner takes up the new graph.
 * StepAction stands in for real actions, counting steps and calls and logging to the shared _log.
 * Run makes the first step itself and Frames the later ones, so expected counts are one for Run
 * plus one per frame. The last tests cover the container, its saved map and a window that uses a
 * runner.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Tests.Ui.Actions;

/// <summary>An action that needs a number of unpaused steps; it writes what happens to it into a shared log.</summary>
public sealed class StepAction : IAction
{
    /// <summary>
    /// The number of unpaused steps needed; Done counts up to it and decides IsDone.
    /// </summary>
    public int Steps = 1;
    public int Done;
    public int Prepared;
    public int Resets;
    public int Finalised;
    public List<string>? Log;

    public override void FinalizeAction(bool isFastforward)
    {
        // Filling the counter makes IsDone true even for an action that was never stepped, and the
        // done event tells listeners as a normal finish would.
        Done = Steps;
        Finalised++;
        Log?.Add($"end {description}");
        CallOnActionDoneEvent();
    }

    public override bool IsDone() => Done >= Steps;

    public override void OnStep(float deltaTime, bool shouldPause)
    {
        // A paused runner still calls this each frame, so the action itself has to hold its
        // progress.
        if (shouldPause)
        {
            return;
        }

        Done++;
        Log?.Add($"step {description}");
        // The event goes out in the same step that reaches the target, so listeners hear of it
        // without waiting a frame.
        if (Done >= Steps)
        {
            CallOnActionDoneEvent();
        }
    }

    public override void ResetStatus()
    {
        // Clears progress like Prepare, but has its own counter, so tests can tell a reset from a
        // fresh start.
        Done = 0;
        Resets++;
    }

    public override void Prepare()
    {
        // Starting over from 0 lets the same action be played in a second run.
        Done = 0;
        Prepared++;
        Log?.Add($"prep {description}");
    }
}

public sealed class ActionRunnerTests : AppTestScope
{
    private readonly List<string> _log = [];
    private readonly SceneObject _obj;
    private readonly ActionRunner _runner;
    private int _finished;

    public ActionRunnerTests()
    {
        _obj = new SceneObject("runner");
        _runner = _obj.AddComponent<ActionRunner>();
        // Counts finish reports over the whole test, so later expectations include the earlier
        // runs.
        _runner.OnFinishedAllActionsEvent += () => _finished++;
    }

    private ActionEntryContainer C => _runner.entryContainer;

    /// <summary>
    /// An entry that plays one action; with one step it is done at its first step.
    /// </summary>
    private ActionEntry Exec(string name, int steps = 1) => new()
    {
        primaryAction = Act(name, steps),
    };

    private StepAction Act(string name, int steps)
    {
        // The actions all sit on the runner's object, so switching that object off affects them
        // too.
        var a = _obj.AddComponent<StepAction>();
        a.description = name;
        a.Steps = steps;
        a.Log = _log;
        return a;
    }

    /// <summary>
    /// An entry without an action of its own; it is done when its child chains are. Looping is
    /// asked for here through the wrap mode.
    /// </summary>
    private static ActionEntry Block(bool loop = false) => new()
    {
        entryType = ActionEntryType.ParallelBlock,
        entryWrapMode = loop ? ActionEntry.ActionEntryWrapMode.Loop : ActionEntry.ActionEntryWrapMode.Clamp,
    };

    private StepAction A(ActionEntry e) => (StepAction)e.primaryAction!;

    [Fact]
    public void An_empty_runner_does_not_run_and_fast_forward_only_resets()
    {
        Assert.False(_runner.Run());
        // With no entries, the last id given stands one below the root id, so the first entry will
        // get 0.
        Assert.Equal((0, -1), (C.rootId, C.latestId));
        _runner.FastForward();
        Assert.Equal(ActionRunner.RunnerStatus.Stop, _runner.Status);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void The_first_step_happens_inside_run_and_a_chain_hands_over_on_the_next_frame()
    {
        var a = Exec("a");
        var b = Exec("b", 2);
        C.AddEntry(a);
        C.AppendEntryTo(b, a);
        _runner.ReInitialize();

        Assert.True(_runner.Run());
        // a is prepared and stepped inside Run. It is already done, but b waits for the next
        // frame.
        Assert.Equal(["prep a", "step a"], _log);

        Frames(1);
        Assert.Equal(["prep a", "step a", "prep b", "step b"], _log);
        Assert.Equal(0, _finished);
        // b needs two steps: one in the frame it starts and one here, after which the runner stops
        // by itself.
        Frames(1);
        Assert.Equal(1, _finished);
        Assert.Equal(ActionRunner.RunnerStatus.Stop, _runner.Status);
    }

    [Fact]
    public void A_block_holds_its_successor_until_every_child_chain_is_done()
    {
        var block = Block();
        var p = Exec("p", 1);
        var p2 = Exec("p2", 1);
        // q is the longest child: one step in Run, one in the next frame, and its third after
        // that, so r cannot start by the first check.
        var q = Exec("q", 3);
        var r = Exec("r", 1);
        C.AddEntry(block);
        C.InsertChildEntryTo(p, block);
        C.AppendEntryTo(p2, p);
        C.InsertChildEntryTo(q, block);
        C.AppendEntryTo(r, block);
        _runner.ReInitialize();

        _runner.Run();
        Frames(1);
        Assert.DoesNotContain("prep r", _log);
        Frames(3);
        Assert.Contains("prep r", _log);
        Assert.True(_log.IndexOf("prep r") > _log.LastIndexOf("step q"));
        Assert.True(_log.IndexOf("prep r") > _log.IndexOf("step p2"));
        // The block itself does not count as executable; p, p2, q and r do.
        Assert.Equal(4, _runner.NumOfExecutableActionEntry);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void An_empty_block_is_finished_at_once_and_its_successor_starts_in_the_same_slice()
    {
        var block = Block();
        C.AddEntry(block);
        C.AppendEntryTo(Exec("next"), block);
        _runner.ReInitialize();

        _runner.Run();

        // The block has nothing to wait for, so the first step of the next entry still happens
        // inside Run.
        Assert.Equal(["prep next", "step next"], _log);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Pause_steps_the_actions_with_the_pause_flag_and_run_resumes()
    {
        var a = Exec("a", 3);
        C.AddEntry(a);
        _runner.ReInitialize();
        _runner.Run();
        _runner.Pause();
        Frames(3);
        // One step was made by Run. Three paused frames add none.
        Assert.Equal(1, A(a).Done);
        Assert.Equal(ActionRunner.RunnerStatus.Pause, _runner.Status);

        // Run on a paused runner goes on from step 1 without preparing again, so two frames
        // complete the three steps.
        Assert.True(_runner.Run());
        Frames(2);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Stop_resets_the_actions_and_abort_keeps_their_state_but_reports_finished()
    {
        var a = Exec("a", 5);
        C.AddEntry(a);
        _runner.ReInitialize();

        _runner.Run();
        Frames(1);
        _runner.Abort();
        // One step from Run and one from the frame; Abort leaves them in place and counts as
        // finished.
        Assert.Equal(2, A(a).Done);
        Assert.Equal(1, _finished);
        Assert.Equal(ActionRunner.RunnerStatus.Stop, _runner.Status);
        Frames(2);
        Assert.Equal(2, A(a).Done);

        _runner.Run();
        // Stop clears the progress and, unlike Abort, sends no finish report.
        _runner.Stop();
        Assert.Equal(0, A(a).Done);
        Assert.Equal(1, _finished);
        // The runner is already stopped, so this Abort reports nothing.
        _runner.Abort();
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Fast_forward_finalises_every_entry_once_and_reports_finished_once()
    {
        var block = Block();
        var p = Exec("p", 4);
        var p2 = Exec("p2", 4);
        var q = Exec("q", 4);
        var r = Exec("r", 4);
        C.AddEntry(block);
        C.InsertChildEntryTo(p, block);
        C.AppendEntryTo(p2, p);
        C.InsertChildEntryTo(q, block);
        C.AppendEntryTo(r, block);
        _runner.ReInitialize();
        _runner.Run();
        // At this point p and q are half done, while p2 and r have not started; fast-forward has
        // to finalise both kinds.
        Frames(1);

        _runner.FastForward();

        Assert.All(new[] { p, p2, q, r }, e => Assert.Equal(1, A(e).Finalised));
        Assert.Equal(1, _finished);
        // More frames show that nothing of the old run is left to step or report again.
        Frames(3);
        Assert.Equal(1, _finished);
        Assert.Equal(ActionRunner.RunnerStatus.Stop, _runner.Status);
    }

    [Fact]
    public void A_looping_block_starts_again_a_frame_after_it_finished_and_reports_each_round()
    {
        var block = Block(loop: true);
        var p = Exec("p", 1);
        C.AddEntry(block);
        C.InsertChildEntryTo(p, block);
        _runner.ReInitialize();

        _runner.Run();
        // The single step of p completes the first round inside Run, and a round counts as
        // finished although the block will loop.
        Assert.Equal(1, _finished);
        Frames(1);
        Assert.Equal(2, A(p).Prepared);
        Assert.Equal(2, _finished);
        // Between two rounds the child is reset once and then prepared again.
        Assert.Equal(1, A(p).Resets);
        Frames(1);
        Assert.Equal(3, A(p).Prepared);
    }

    [Fact]
    public void Loop_on_an_executable_entry_does_nothing()
    {
        var a = Exec("a");
        // The wrap mode is honoured on blocks; on an entry with an action it is ignored, so a is
        // prepared once.
        a.entryWrapMode = ActionEntry.ActionEntryWrapMode.Loop;
        C.AddEntry(a);
        _runner.ReInitialize();
        _runner.Run();
        Frames(3);
        Assert.Equal(1, A(a).Prepared);
    }

    [Fact]
    public void Disabling_a_playing_runner_fast_forwards_it_only_when_asked_to()
    {
        var a = Exec("a", 10);
        C.AddEntry(a);
        _runner.ReInitialize();
        _runner.Run();
        _obj.SetActive(false);
        // Without the option, disabling leaves the status at Play and finalises nothing.
        Assert.Equal(ActionRunner.RunnerStatus.Play, _runner.Status);
        _obj.SetActive(true);
        Assert.True(_runner.Run());
        Frames(2);
        // Run returns true for a runner still marked as playing, but the count stays at the one
        // step made before the disable.
        Assert.Equal(1, A(a).Done);

        // Stop brings the runner back to a known state, so the next Run starts afresh with the
        // option on.
        _runner.Stop();
        _runner.fastforwardOnDisable = true;
        _runner.Run();
        _obj.SetActive(false);
        Assert.Equal(1, A(a).Finalised);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Initialising_again_does_not_count_done_reports_twice()
    {
        var a = Exec("a");
        var b = Exec("b", 3);
        C.AddEntry(a);
        C.AppendEntryTo(b, a);
        _runner.ReInitialize();
        // The second call must not attach the done handlers again, or the end of a could count for
        // b as well and finish the run early.
        _runner.ReInitialize();

        _runner.Run();
        Frames(1);
        Assert.Equal(0, _finished);
        Frames(3);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Run_fails_on_an_inactive_object()
    {
        C.AddEntry(Exec("a"));
        _runner.ReInitialize();
        _obj.SetActive(false);
        // Run refuses before it prepares anything, which the empty log confirms.
        Assert.False(_runner.Run());
        Assert.Empty(_log);
    }

    [Fact]
    public void Ids_are_handed_out_from_the_root_id_and_links_are_kept_when_entries_go()
    {
        var c = new ActionEntryContainer { rootId = 5 };
        var block = Block();
        var x = new ActionEntry();
        var y = new ActionEntry();
        c.AddEntry(block);
        c.InsertChildEntryTo(x, block);
        c.AppendEntryTo(y, x);
        // The first entry takes the root id, and later ones count up from it: 5, 6, 7.
        Assert.Equal((5, 6, 7), (block.id, x.id, y.id));

        c.RemoveEntry(x);

        // y takes the place of x as first child of the block. It keeps its id 7, has no
        // predecessor (-1) and has the block, 5, as parent.
        Assert.Equal([7], block.childEntryIds);
        Assert.Equal((-1, 5), (y.prevId, y.parentId));
        Assert.Null(c.GetEntry(6));
        // Children belong to blocks and actions to the other entries; mixing them throws.
        Assert.Throws<InvalidOperationException>(() => c.InsertChildEntryTo(new ActionEntry(), y));
        Assert.Throws<InvalidOperationException>(() => block.PrimaryAction = null);
    }

    [Fact]
    public void Removing_the_root_makes_its_successor_the_root()
    {
        var c = new ActionEntryContainer();
        var a = new ActionEntry();
        var b = new ActionEntry();
        c.AddEntry(a);
        c.AppendEntryTo(b, a);
        c.RemoveEntry(a);
        // The successor moves up and loses its link back, so the container never points at a
        // removed root.
        Assert.Same(b, c.RootEntry);
        Assert.False(b.HasPrev);
    }

    [Fact]
    public void A_saved_map_reloads_from_its_lists_and_refuses_lists_of_different_lengths()
    {
        var map = new ActionEntryDictionary { { 1, new ActionEntry { id = 1 } }, { 2, new ActionEntry { id = 2 } } };
        // The map is saved as two parallel lists, which this call fills and the next one turns
        // back into entries.
        map.OnBeforeSerialize();
        Assert.Equal([1, 2], map.keys);
        map.OnAfterDeserialize();
        Assert.Equal(2, map.Count);

        // One key without a value makes the lists uneven, so the reload must refuse them.
        map.keys.Add(3);
        var e = Assert.Throws<InvalidOperationException>(map.OnAfterDeserialize);
        Assert.Equal("The count of keys doesn't match that of values", e.Message);
        // The old content is gone even though the reload failed.
        Assert.Empty(map);
    }

    [Fact]
    public void Back_and_forth_window_starts_its_show_runner_once_the_object_is_active()
    {
        C.AddEntry(Exec("show"));
        _runner.ReInitialize();
        var shown = 0;
        var holder = new SceneObject("wnd");
        holder.SetActive(false);
        // The runner sits under the inactive window, where Run would fail, so Show has to be held
        // over until the window is active.
        _obj.Transform.SetParent(holder.Transform, false);
        var baf = holder.AddComponent<BackAndForthWindow>();
        baf.m_showAnim = _runner;
        baf.OnShow = () => shown++;
        baf.Show();

        holder.SetActive(true);
        Frames(2);

        // The check allows more than one call of OnShow; what matters is that it came and that the
        // runner stepped.
        Assert.True(shown >= 1);
        Assert.Contains("step show", _log);
    }
}
