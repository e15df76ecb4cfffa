/*
 * Loads an action runner from layout JSON and checks how its steps are grouped, played, saved and
 * copied. The constructor fills a registry of its own with the runner type, the callback action
 * and four named callbacks; loading and saving both use that registry. Each callback writes its
 * name to _calls, so the order in that list is the order of play. The shared layout names five
 * steps, one of which has no object, in groups of one and three with the last step left over.
 */
using Corvale.Engine.Layout;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Tests.Ui.Actions;

/// <summary>A runner described in a layout: its steps start in order, and those grouped together start at once.</summary>
public sealed class ActionRunnerLayoutTests : AppTestScope
{
    /// <summary>
    /// Filled by the callbacks a to d, in the order in which the actions fire them.
    /// </summary>
    private readonly List<string> _calls = [];
    private readonly LayoutRegistry _registry = new();

    public ActionRunnerLayoutTests()
    {
        ActionRunner.RegisterLayout(_registry);
        CallbackAction.BindLayout(_registry);
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            // The names must be registered before a layout is loaded, as the layout refers to its
            // callbacks by name.
            _registry.Callbacks.Register(typeof(CallbackAction), name, _ => _calls.Add(name));
        }
    }

    // Four callbacks a quarter second apart at most: a; then b (after its delay) beside c; then d.
    private const string Layout = """
        {"name":"w","components":[{"type":"ActionRunner","fields":{"steps":[
            {"ref":"A","component":"CallbackAction"},{"ref":"B","component":"CallbackAction"},
            {"ref":"C","component":"CallbackAction"},{"ref":"Missing","component":"CallbackAction"},
            {"ref":"D","component":"CallbackAction"}],"together":[1,3]}}],
         "children":[
            {"name":"A","components":[{"type":"CallbackAction","fields":{"callback":["a"]}}]},
            {"name":"B","components":[{"type":"CallbackAction","fields":{"delaySeconds":0.5,"callback":["b"]}}]},
            {"name":"C","components":[{"type":"CallbackAction","fields":{"callback":["c"]}}]},
            {"name":"D","components":[{"type":"CallbackAction","fields":{"callback":["d"]}}]}]}
        """;

    [Fact]
    public void Grouped_steps_start_together_the_next_waits_for_all_of_them_and_a_missing_one_is_left_out()
    {
        // The recorder has to be open before the load, because the missing step is reported while
        // loading.
        using var log = new Corvale.Engine.Diagnostics.LogRecorder();
        var root = LayoutLoader.Load(Layout, null, "t", _registry)!;
        var runner = root.GetComponent<ActionRunner>()!;
        Assert.True(log.Contains("Missing"));
        // Five steps are listed, but the one without an object is dropped, leaving four.
        Assert.Equal(4, runner.NumOfExecutableActionEntry);
        var finished = 0;
        runner.OnFinishedAllActionsEvent += () => finished++;

        Assert.True(runner.Run());
        // The first step fires inside Run itself, before a frame has passed.
        Assert.Equal(["a"], _calls);
        Frames(1);
        // The second group starts: c fires at once while b is still counting down its 0.5 seconds.
        Assert.Equal(["a", "c"], _calls);
        Frames(1);
        // c is done but b is not, so d must still wait.
        Assert.Equal(["a", "c"], _calls);
        Frames(3);
        Assert.Equal(["a", "c", "b", "d"], _calls);
        Assert.Equal(1, finished);

        // Shown again, the sequence plays again from its start.
        runner.Stop();
        runner.Run();
        // Run fires the first step at once, so the newest call is a again.
        Assert.Equal("a", _calls[^1]);
    }

    [Fact]
    public void A_runners_sequence_is_written_back_without_the_missing_step()
    {
        var root = LayoutLoader.Load(Layout, null, "t", _registry)!;
        var saved = LayoutWriter.Save(root, _registry);
        var fields = saved["components"]![0]!["fields"]!;
        Assert.Equal(["A", "B", "C", "D"], fields["steps"]!.AsArray().Select(s => (string)s!["ref"]!));
        // The group of three shrinks to two without its missing member, and the leftover step D,
        // which the source did not count, is written as a group of one.
        Assert.Equal([1, 2, 1], fields["together"]!.AsArray().Select(n => (int)n!));
    }

    // A window copied from a template that has woken (its runner initialised) as well as from a sleeping one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_of_a_template_runs_its_own_steps_to_the_end_and_leaves_the_templates_alone(bool templateAwake)
    {
        var template = LayoutLoader.LoadTemplate(Layout, "t", _registry)!;
        // An awake template has a runner already initialised with its own actions; the copy must
        // not keep links to them.
        template.SetActive(templateAwake);
        var copy = Corvale.Engine.Objects.SceneObject.Instantiate(template);
        copy.SetActive(true);
        var runner = copy.GetComponent<ActionRunner>()!;
        var ran = new List<string>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var own = copy.Find(name)!.GetComponent<CallbackAction>()!;
            var theirs = template.Find(name)!.GetComponent<CallbackAction>()!;
            // Both sides are recorded under different prefixes, so a copy that drove the
            // template's actions would show up in the list.
            own.OnActionDone += () => ran.Add("copy " + name);
            theirs.OnActionDone += () => ran.Add("template " + name);
        }

        var finished = 0;
        runner.OnFinishedAllActionsEvent += () => finished++;
        Assert.Equal(4, runner.NumOfExecutableActionEntry);
        Assert.True(runner.Run());
        Frames(5);

        // No template entry appears, and C comes before B because of B's delay.
        Assert.Equal(["copy A", "copy C", "copy B", "copy D"], ran);
        Assert.Equal(ActionRunner.RunnerStatus.Stop, runner.Status);
        Assert.Equal(1, finished);
    }
}
