/*
 * Guards the isolation between tests in two ways. One test reads the compiled engine and game
 * assemblies with Mono.Cecil, picks out static fields through KeepsState, and demands that their
 * type registers a reset (RegistersReset) or that the field stands in Exempt with a reason. The
 * others run a HeadlessHost and look at the results: statics changed under it are restored,
 * leftovers from before it are dropped, connections are closed, and a failing reset does not stop
 * the rest. The statics and the reset registry belong to the whole process, so what one test
 * leaves behind can reach the next.
 */
using Corvale.Engine.App;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Render;
using Corvale.Engine.Storage;
using Corvale.Game.App;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Resources;
using Corvale.TestSupport;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Corvale.Game.Tests;

/// <summary>
/// Every piece of process state of the game and the engine is put back by the headless host: each type that
/// keeps state in a static registers its reset in its static constructor, and the host runs them all.
/// </summary>
public sealed class ResettableStateTests
{
    /// <summary>
    /// Statics that need no reset, and why. Anything else that can change must register its reset, so a test
    /// cannot forget one.
    /// </summary>
    private static readonly Dictionary<string, string> Exempt = new(StringComparer.Ordinal)
    {
        // Registries of what the code is, filled the same way by every run.
        ["Corvale.Engine.Layout.LayoutRegistry._default"] = "type table, the same in every run",
        ["Corvale.Engine.Objects.SceneObject.FieldCache"] = "reflection cache",
        ["Corvale.Game.Kernel.ReferencePool.s_ReferenceCollections"] = "pools of free event objects, no live state",
        ["Corvale.Game.Kernel.ReferencePool.s_Snapshot"] = "pools of free event objects, no live state",
        ["Corvale.Game.Kernel.ReferencePool.s_Generation"] = "pools of free event objects, no live state",
        ["Corvale.Game.Kernel.ReferencePool/TypeCache`1.s_Entry"] = "pools of free event objects, no live state",
        ["Corvale.Engine.Assets.AssetDecoders.ByKind"] = "decoder table, the same in every run",
        ["Corvale.Engine.Ui.UiColors.Names"] = "colour names, never written",
        ["Corvale.Game.Resources.BundleName.Reserved"] = "reserved names, never written",
        ["Corvale.Game.Ui.GameUi._typesRegistered"] = "guards the layout type table, which is kept for the run",
        ["Corvale.Game.Ui.ILayoutBound.BuiltBinders"] = "the binders' list written at build time, handed in as the assembly loads",
        ["Corvale.Game.Ui.ILayoutBound.s_rehearsing"] = "says the binders' rehearsal was started; it is kept for the process, like the binders",
        ["Corvale.Engine.App.ResettableState.Resets"] = "the registry itself",
        ["Corvale.Game.Resources.TableReader.s_registered"] = "generated table columns another assembly hands in as it loads, the same in every run",
        ["Corvale.Game.Resources.TableReader.s_columns"] = "generated table columns, found once for each row class, the same in every run",
        // Scratch buffers, cleared before each use.
        ["Corvale.Engine.Objects.SceneObject.s_changedLists"] = "scratch lists, emptied after each use",
        ["Corvale.Engine.Objects.SceneObject.s_componentLists"] = "scratch lists, emptied after each use",
        ["Corvale.Game.Kernel.CommonEmojiLabel.Corners"] = "scratch buffer",
        ["Corvale.Game.Kernel.CommonEmojiLabel.Indices"] = "scratch buffer",
        ["Corvale.Game.Kernel.Utility/Text._builder"] = "scratch buffer",
        ["Corvale.Game.Resources.UtilityTables.contentSB"] = "scratch buffer",
        // Handles that only grow: an id is never given out twice, so old ones cannot collide with new ones.
        ["Corvale.Engine.Render.FontRegistry._next"] = "ids only grow",
        ["Corvale.Engine.Render.TextureRegistry._next"] = "ids only grow",
        ["Corvale.Engine.Ui.UiLabel._fontVersion"] = "a counter labels compare against; only grows",
        ["Corvale.Engine.Objects.HierarchyVersion._current"] = "a counter the UI pass compares against; only grows",
        ["Corvale.Engine.Ui.UiAtlas._changes"] = "a counter the UI pass compares against; only grows",
        ["Corvale.Game.Kernel.EventIdSource.s_Last"] = "ids only grow",
        ["Corvale.Game.Resources.BundleTransfer.s_tempCounter"] = "temporary names only grow; a reset could reuse one an abandoned transfer still holds",
        // Threads that live for the process and take work as it comes.
        ["Corvale.Game.Resources.BundleWriters.s_started"] = "the writer threads, started once for the process; between downloads they hold no work",
        // The loaded fonts and textures are the backend's; the window tests own their lifetime.
        ["Corvale.Engine.Render.FontRegistry.ById"] = "the backend's loaded fonts",
        ["Corvale.Engine.Render.FontRegistry.ByName"] = "the backend's loaded fonts",
        ["Corvale.Engine.Ui.UiAtlas.ByName"] = "atlases stay known for the run, like the fonts and textures they draw from",
        ["Corvale.Engine.Render.TextureRegistry.ById"] = "the backend's loaded textures",
        ["Corvale.Engine.Render.FontRegistry.FaceChanged"] = "the backend listens for the whole run",
        ["Corvale.Engine.Render.TextureRegistry.Released"] = "the backend listens for the whole run",
        ["Corvale.Engine.Render.TextureRegistry.<AheadDecoder>k__BackingField"] = "the backend's decoder, installed once for the whole run",
        // The log's sinks are added and removed by whoever adds them (the executable, log recorders).
        ["Corvale.Engine.Diagnostics.Log.Sinks"] = "owned by each sink's adder",
        ["Corvale.Engine.Diagnostics.Log._sinkSnapshot"] = "owned by each sink's adder",
        ["Corvale.Engine.Diagnostics.Log.<MinimumLevel>k__BackingField"] = "set by the executable's options",
        ["Corvale.Engine.Diagnostics.Log.<ConsoleEnabled>k__BackingField"] = "set by the executable's options",
        ["Corvale.Engine.Ui.Localization.Changed"] = "labels listen for their lifetime and unsubscribe",
        ["Corvale.Engine.Ui.UiSystem.NoTouch"] = "an empty value, never written",
    };

    [Fact]
    public void EveryStaticThatKeepsStateRegistersItsReset()
    {
        var missing = new List<string>();
        // Records each state-keeping static met, exempt or not, so that the exemptions can be
        // checked for entries that no longer match a field.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(EngineLoop).Assembly, typeof(AppInterface).Assembly })
        {
            using var module = ModuleDefinition.ReadModule(assembly.Location);
            foreach (var type in module.GetTypes())
            {
                // Types whose names start with '<', and types nested under an outer one with such
                // a name, are made by the compiler (closures and cached lambdas) and cannot
                // register anything themselves.
                if (type.Name.StartsWith('<') || type.FullName.Contains("/<", StringComparison.Ordinal))
                {
                    continue;
                }

                // Registration is judged once for the whole type. After a type registers, a static
                // added to it later passes this test, so whoever adds the field must also extend
                // the reset.
                var registers = RegistersReset(type);
                foreach (var field in type.Fields)
                {
                    // Constants are static in metadata too, but IsLiteral marks them as fixed
                    // values, so they need no reset.
                    if (!field.IsStatic || field.IsLiteral || !KeepsState(field))
                    {
                        continue;
                    }

                    // Cecil's spelling is the key to Exempt: a nested type follows a slash and a
                    // generic one carries its arity, as in "ReferencePool/TypeCache`1.s_Entry". An
                    // auto-property is listed under its backing field.
                    var name = $"{type.FullName}.{field.Name}";
                    seen.Add(name);
                    if (!registers && !Exempt.ContainsKey(name))
                    {
                        missing.Add(name);
                    }
                }
            }
        }

        Assert.True(missing.Count == 0, "Register a reset (ResettableState.Register in the static constructor) for:\n" + string.Join("\n", missing));
        // An exemption goes stale when its field is renamed, removed or no longer counts as state.
        // Failing on it keeps an old entry from quietly excusing a new field that takes the same
        // name.
        var stale = Exempt.Keys.Where(k => !seen.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "No longer a static that keeps state, drop from the exemptions:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void TheHostPutsTheGameAndEngineStaticsBack()
    {
        // The block ends in the host's Dispose, so the assertions after it see the statics as the
        // resets left them. The values set inside differ from the expected ones, otherwise an
        // untouched static would pass as a restored one.
        using (var host = new HeadlessHost())
        {
            AppInterface.EventModule = new EventModule();
            // Emptying the list, rather than adding to it, proves that the reset fills the
            // built-in hooks in again: two are expected afterwards, and one in StartHooks.
            GameEnter.FrameHooks.Clear();
            GameEnter.ModulesStartedHooks.Add(static () => { });
            GameEnter.StartupGate = new ClosedGate();
            OtherModule.StartHooks.Clear();
            BundleLoader.HotPatching = static () => false;
            PackageConfig.BuildEdition = PackageEnum.Audit;
            TimerManager.AddTimer(1f, static () => { });
            Application.Version = "9.9.9";
            RenderSettings.Fog = true;
            TextMeasure.Current = new FixedTextMetrics(2f);
            Assert.Same(host.Mixer, AudioSettings.Mixer);
            Assert.Equal(host.DataPath, AppPaths.PersistentDataPath);
        }

        Assert.Null(AppInterface.EventModule);
        Assert.Equal(2, GameEnter.FrameHooks.Count);
        Assert.Empty(GameEnter.ModulesStartedHooks);
        Assert.IsType<OpenStartupGate>(GameEnter.StartupGate);
        Assert.Single(OtherModule.StartHooks);
        Assert.Equal(0, TimerManager.Count);
        Assert.NotEqual("9.9.9", Application.Version);
        Assert.False(RenderSettings.Fog);
        Assert.False(EngineLoop.HasCurrent);
        // The type alone would prove nothing, since the test also installs a FixedTextMetrics. The
        // advance tells them apart: 2 was set inside the block, 0.5 is expected after it.
        Assert.Equal(0.5f, Assert.IsType<FixedTextMetrics>(TextMeasure.Current).Advance);
        Assert.NotEqual(PackageEnum.Audit, PackageConfig.BuildEdition);
    }

    [Fact]
    public void AHostStartsFromAFreshProcessEvenAfterCodeThatUsedNoHost()
    {
        // Leaves a singleton, a timer and a loop behind with no host around to clean up. The
        // host's constructor therefore has to run the resets itself; relying on an earlier host's
        // Dispose would fail here.
        var before = NetworkManager.Instance;
        TimerManager.AddTimer(1f, static () => { });
        _ = new EngineLoop();

        using var host = new HeadlessHost();

        Assert.NotSame(before, NetworkManager.Instance);
        Assert.Equal(0, TimerManager.Count);
        Assert.Same(host.Loop, EngineLoop.Current);
    }

    [Fact]
    public void DisposingTheHostClosesWhatTheSingletonsHeld()
    {
        var host = new HeadlessHost();
        using var server = new Corvale.LocalServer.Game.GameServer { HeartbeatInterval = Timeout.InfiniteTimeSpan };
        // Port 0 lets the system choose a free port, read back from server.Port, so parallel runs
        // do not collide.
        server.Start(0);
        var manager = NetworkManager.Instance;
        manager.Init();
        manager.net.Connect("127.0.0.1", server.Port);
        // One deadline serves both waits: if connecting takes three seconds, about seven remain
        // for the close. Reaching it ends the loop, and the assertion after it reports the
        // failure.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (server.Sessions.Count(s => !s.IsClosed) == 0 && DateTime.UtcNow < limit)
        {
            // No frames are stepped in this test, so the manager is driven by hand until the
            // server lists an open session.
            manager.Update();
            Thread.Sleep(1);
        }

        // Needed for the last assertion to mean anything, because Assert.All passes on an empty
        // collection.
        Assert.True(server.Sessions.Count(s => !s.IsClosed) == 1, "the server never saw the client");

        // The server stays up: only the client closing its socket ends the session.
        host.Dispose();

        while (server.Sessions.Any(s => !s.IsClosed) && DateTime.UtcNow < limit)
        {
            Thread.Sleep(1);
        }

        Assert.All(server.Sessions, s => Assert.True(s.IsClosed));
    }

    [Fact]
    public void EveryResetRunsEvenWhenOneFails()
    {
        var ran = 0;
        var armed = false;
        // Nothing here takes these two resets out of the registry again, so they run for later
        // hosts as well. The counter does no harm there, and the second one throws only while
        // armed.
        ResettableState.Register(() => ran++);
        ResettableState.Register(() =>
        {
            if (armed)
            {
                // Disarms before throwing, so the exception comes once and later hosts in the same
                // process are not broken by it.
                armed = false;
                throw new InvalidOperationException("broken reset");
            }
        });
        var host = new HeadlessHost();
        // The constructor has already run the resets once. Arming comes after it, so that the
        // failure falls in Dispose and not in the set-up.
        Assert.Equal(1, ran);
        armed = true;

        // The broken reset runs first (last registered); everything registered before it still runs.
        var failure = Assert.Throws<AggregateException>(host.Dispose);

        Assert.Equal("broken reset", Assert.Single(failure.InnerExceptions).Message);
        // One run came from the constructor and one from Dispose. The counter was registered
        // before the broken reset and so runs after it; a stop at the exception would leave the
        // count at 1.
        Assert.Equal(2, ran);
        // The exception must surface only after the rest of the clean-up: the current loop is gone
        // and the host's folder deleted, although Dispose threw.
        Assert.False(EngineLoop.HasCurrent);
        Assert.False(Directory.Exists(host.Folder));
    }

    private sealed class ClosedGate : IStartupGate
    {
        /// <summary>
        /// Drops the callback, so this gate never reports a pass. The test only needs a type that
        /// can be told from OpenStartupGate.
        /// </summary>
        public void GetPackageInfo(Action onPassed)
        {
        }
    }

    /// <summary>
    /// Whether the static constructor (an explicit one, or the field initialisers) hands a reset to the registry,
    /// directly, through a module slot, or through a static method of the type's own that it calls.
    /// </summary>
    private static bool RegistersReset(TypeDefinition type)
    {
        var cctor = type.Methods.FirstOrDefault(static m => m.IsConstructor && m.IsStatic);
        // Without a static constructor nothing can register as the type loads, so each of its
        // state-keeping statics needs an entry in Exempt.
        if (cctor is null)
        {
            return false;
        }

        // Follows calls one level deep, into static methods of the same type. A registration
        // hidden behind a second helper, or inside a helper of another class, is not found.
        // Resolve turns a reference into its definition, which makes the comparison with the type
        // work for generic types too.
        var own = cctor.Body.Instructions
            .Where(i => i.OpCode == OpCodes.Call && i.Operand is MethodReference m && m.DeclaringType.Resolve() == type)
            .Select(i => ((MethodReference)i.Operand).Resolve())
            .Where(static m => m is { IsStatic: true, HasBody: true });
        // Matches by simple names, without the namespace, so renaming ResettableState,
        // AppInterface or either method means changing these strings as well.
        return new[] { cctor }.Concat(own!).Any(static m => m.Body.Instructions.Any(static i =>
            i.OpCode == OpCodes.Call && i.Operand is MethodReference r
            && r.DeclaringType.Name is "ResettableState" or "AppInterface" && r.Name is "Register" or "RegisterSlot"));
    }

    /// <summary>A static that can change: writable, or a read-only field holding a collection.</summary>
    private static bool KeepsState(FieldDefinition field)
    {
        // The prefix "<>" marks the compiler's own fields. A property's backing field, such as
        // "<MinimumLevel>k__BackingField", starts with '<' and a letter, so it goes on to the
        // checks below.
        if (field.Name.StartsWith("<>", StringComparison.Ordinal) || field.FieldType.FullName.StartsWith("System.Text.RegularExpressions", StringComparison.Ordinal))
        {
            return false;
        }

        // A writable static counts whatever its type, even a plain number, because any code with
        // access can assign it.
        if (!field.IsInitOnly)
        {
            return true;
        }

        // Read-only arrays are tables written once; read-only collections can still change.
        var t = field.FieldType;
        // Goes by the declared type: a read-only Dictionary or List counts, while an IReadOnlyList
        // or an int array does not.
        return t.Namespace == "System.Collections.Generic" && !t.Name.StartsWith("IReadOnly", StringComparison.Ordinal);
    }
}
