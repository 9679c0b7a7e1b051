/*
 * Steps small scenes frame by frame through HeadlessHost and checks which lifecycle steps
 * components receive, and in what order. Most tests hand one journal list to several Recorder
 * components, step the host and compare the entries, clearing the list between phases so that each
 * comparison shows only what came since. Small private components cause the events under test from
 * inside a step: spawning, destroying, requesting a scene or throwing. The last class searches a
 * bare Scene for components and needs no host.
 */
using System.Collections;
using Skyhop.Engine;

namespace Skyhop.Engine.Tests.Core;

public class LifecycleTests
{
    private static Recorder Add(GameObject go, List<string> journal, string id)
    {
        // Journal and Id are set only after AddComponent returns. That works while a scene is
        // being built, because OnLoad runs later then; in a running scene OnLoad runs inside
        // AddComponent and would write to the recorder's own list.
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Id = id;
        return r;
    }

    [Fact]
    public void FirstFrameLoadsEnablesStartsThenRunsFrameSteps()
    {
        var journal = new List<string>();
        var host = new HeadlessHost().Use(scene =>
        {
            Add(scene.CreateObject("A"), journal, "a");
            Add(scene.CreateObject("B"), journal, "b");
        });
        host.Step();
        // Load and enabled run as a pair, object by object, while start, frame and after each pass
        // over all objects before the next step begins.
        Assert.Equal(
            new[] { "a.load", "a.enabled", "b.load", "b.enabled", "a.start", "b.start", "a.frame", "b.frame", "a.after", "b.after" },
            journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "a.frame", "b.frame", "a.after", "b.after" }, journal);
    }

    [Fact]
    public void InactiveObjectLoadsButIsNeitherEnabledNorStartedUntilShown()
    {
        var journal = new List<string>();
        GameObject? hidden = null;
        var host = new HeadlessHost().Use(scene =>
        {
            hidden = scene.CreateObject("Hidden");
            hidden.SetActive(false);
            Add(hidden, journal, "h");
        });
        host.Step(2);
        Assert.Equal(new[] { "h.load" }, journal);

        journal.Clear();
        // Enabling happens inside SetActive, before any frame runs; the start step waits for the
        // next frame.
        hidden!.SetActive(true);
        Assert.Equal(new[] { "h.enabled" }, journal);
        host.Step();
        Assert.Equal(new[] { "h.enabled", "h.start", "h.frame", "h.after" }, journal);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameStepsAndHidingAParentDisablesChildren()
    {
        var journal = new List<string>();
        GameObject? parent = null;
        Recorder? own = null;
        var host = new HeadlessHost().Use(scene =>
        {
            parent = scene.CreateObject("Parent");
            var child = scene.CreateObject("Child", parent: parent);
            own = Add(parent, journal, "p");
            Add(child, journal, "c");
        });
        host.Step();
        journal.Clear();

        // Switching off a component leaves its object active, so the child's recorder keeps
        // getting its steps.
        own!.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "p.disabled", "c.frame", "c.after" }, journal);

        journal.Clear();
        // The parent's own recorder is already disabled, so hiding the object reports only the
        // child and no second "p.disabled".
        parent!.SetActive(false);
        Assert.Equal(new[] { "c.disabled" }, journal);
        // ActiveInHierarchy follows the hidden parent, while ActiveSelf keeps the child's own
        // setting.
        Assert.False(parent.Children[0].ActiveInHierarchy);
        Assert.True(parent.Children[0].ActiveSelf);
        host.Step();
        Assert.Equal(new[] { "c.disabled" }, journal);
    }

    /// <summary>
    /// Adds a recorder to the running scene from within the frame pass, which is the moment when a
    /// list being iterated could change.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string> Journal = new();

        protected override void OnFrame()
        {
            // Frames count from 1, so this acts in the second step only and spawns a single
            // object.
            if (Clock.Frame != 2)
                return;
            var go = Scene.CreateObject("Spawned");
            // The recorder is filled in before it is added, since its OnLoad writes to Journal
            // during AddComponent.
            go.AddComponent(new Recorder { Journal = Journal, Id = "s" });
            Journal.Add("spawned");
        }
    }

    [Fact]
    public void ComponentAddedDuringAStepJoinsWithoutBreakingTheIteration()
    {
        var journal = new List<string>();
        var host = new HeadlessHost().Use(scene =>
        {
            scene.CreateObject("Spawner").AddComponent<Spawner>().Journal = journal;
        });
        host.Step(2);
        // OnLoad and OnEnabled run inside AddComponent; it joins the after-frame step of the same frame.
        Assert.Equal(new[] { "s.load", "s.enabled", "spawned", "s.after" }, journal);
        journal.Clear();
        // The start pass of frame 2 was over when the component joined, so its start comes here,
        // one frame after its first after step.
        host.Step();
        Assert.Equal(new[] { "s.start", "s.frame", "s.after" }, journal);
    }

    private sealed class Destroyer : Component
    {
        public GameObject? Victim;

        protected override void OnFrame()
        {
            if (Victim is not null && Clock.Frame == 2)
                Runtime.Destroy(Victim);
        }
    }

    [Fact]
    public void ObjectDestroyedDuringAStepGetsNoFurtherSteps()
    {
        var journal = new List<string>();
        var host = new HeadlessHost().Use(scene =>
        {
            // The destroyer is created before its victim, so in frame 2 it acts before the
            // victim's frame step. That is why the journal holds no "v.frame", only "v.disabled".
            var d = scene.CreateObject("Destroyer").AddComponent<Destroyer>();
            var victim = scene.CreateObject("Victim");
            Add(victim, journal, "v");
            d.Victim = victim;
        });
        host.Step();
        journal.Clear();
        host.Step(2);
        Assert.Equal(new[] { "v.disabled" }, journal);
        Assert.Null(host.Find("Victim"));
    }

    /// <summary>
    /// Tags each entry with the active scene index, which shows the scene a step ran in.
    /// </summary>
    private sealed class LoadRequester : Component
    {
        public List<string> Journal = new();

        protected override void OnLoad()
        {
            Journal.Add($"requester.load@{Scenes.ActiveIndex}");
            // Only scene 0 asks for a load; without this check the copy in scene 1 would request
            // its own scene again.
            if (Scenes.ActiveIndex == 0)
                Scenes.Load(1);
            // This entry shows that Load returns to its caller and does not cut the load step
            // short.
            Journal.Add("requester.after-request");
        }

        protected override void OnStart() => Journal.Add($"requester.start@{Scenes.ActiveIndex}");

        protected override void OnFrame() => Journal.Add($"requester.frame@{Scenes.ActiveIndex}");
    }

    /// <summary>Makes a child with a recorder of its own as it loads, and destroys another object as it is disabled.</summary>
    private sealed class Maker : Recorder
    {
        public GameObject? Victim;

        protected override void OnLoad()
        {
            base.OnLoad();
            // The child is added while its maker is still loading, so its load and enabled entries
            // fall between "m.load" and "m.enabled".
            GameObject.Scene!.CreateObject("Made", "", GameObject).AddComponent<MadeRecorder>();
        }

        protected override void OnDisabled()
        {
            base.OnDisabled();
            // Runs in the middle of an unload when the scene is replaced, so the victim is
            // destroyed while the objects around it are being taken down.
            if (Victim is not null)
                Runtime.Destroy(Victim);
        }
    }

    /// <summary>Writes into its maker's journal from its very first step.</summary>
    private sealed class MadeRecorder : Recorder
    {
        protected override void OnLoad()
        {
            // Takes the journal and name from the parent before calling the base, which writes the
            // first entry. The parent must therefore be set when the object is created, and it
            // must carry a Maker.
            var maker = GameObject.Parent!.GetComponent<Maker>()!;
            Journal = maker.Journal;
            Id = maker.Id + "-made";
            base.OnLoad();
        }
    }

    [Fact]
    public void Objects_made_while_a_scene_loads_and_destroyed_while_it_unloads_take_each_step_once_in_order()
    {
        var journal = new List<string>();
        var source = new CodeSceneSource()
            .Add("One", s =>
            {
                var maker = s.CreateObject("M").AddComponent<Maker>();
                maker.Journal = journal;
                maker.Id = "m";
                Add(s.CreateObject("After"), journal, "after");
                maker.Victim = s.CreateObject("Victim");
                Add(maker.Victim, journal, "victim");
            })
            .Add("Two", s => Add(s.CreateObject("Next"), journal, "next"));
        var host = new HeadlessHost().Use(source, new[] { "One", "Two" });

        host.Step();
        Assert.Equal(new[] { "m.load", "m-made.load", "m-made.enabled", "m.enabled", "after.load", "after.enabled", "victim.load", "victim.enabled" },
            journal.Where(j => j.EndsWith(".load") || j.EndsWith(".enabled")));
        // M, its child Made, After and Victim make 4; an object registered twice would raise the
        // sum.
        Assert.Equal(4, host.Scene!.Roots.Sum(CountObjects));

        journal.Clear();
        host.Runtime.Scenes.Load(1);
        host.Step();
        // The victim's entry follows the maker's at once because it is destroyed inside the
        // maker's disabled step. The unload reaches it later without disabling it a second time,
        // and all old objects are disabled before "next.load".
        Assert.Equal(new[] { "m.disabled", "victim.disabled", "m-made.disabled", "after.disabled", "next.load", "next.enabled" },
            journal.Where(j => j.EndsWith(".disabled") || j.EndsWith(".load") || j.EndsWith(".enabled")));
        Assert.Single(host.Scene!.Roots);
    }

    /// <summary>
    /// Counts an object and its whole subtree: M with its child Made gives 1 + 1 = 2.
    /// </summary>
    private static int CountObjects(GameObject go) => 1 + go.Children.Sum(CountObjects);

    [Fact]
    public void LoadRequestedInTheLoadStepReplacesTheSceneAfterTheFrame()
    {
        var journal = new List<string>();
        var source = new CodeSceneSource()
            .Add("One", s => s.CreateObject("R").AddComponent<LoadRequester>().Journal = journal)
            .Add("Two", s => s.CreateObject("R").AddComponent<LoadRequester>().Journal = journal);
        var host = new HeadlessHost().Use(source, new[] { "One", "Two" });

        host.Step();
        Assert.Equal(new[] { "requester.load@0", "requester.after-request", "requester.start@0", "requester.frame@0" }, journal);
        // The request was made during this frame, yet scene 0 still gets its start and frame steps
        // and stays active until the next step.
        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);

        journal.Clear();
        host.Step();
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(new[] { "requester.load@1", "requester.after-request", "requester.start@1", "requester.frame@1" }, journal);
    }

    [Fact]
    public void KeptObjectsSurviveEveryLoadAndEachLoadOfTheirSceneAddsOneMore()
    {
        var source = new CodeSceneSource()
            .Add("One", s => s.CreateObject("Keeper").AddComponent<Keeper>())
            .Add("Two", s => s.CreateObject("Plain"));
        var host = new HeadlessHost().Use(source, new[] { "One", "Two" });
        host.Step();
        host.Runtime.Scenes.Load(1);
        host.Step();
        host.Runtime.Scenes.Load(0);
        host.Step();
        host.Runtime.Scenes.Load(1);
        host.Step();
        // The scenes run One, Two, One, Two. One is loaded twice, and each load makes a new Keeper
        // that outlives its scene, hence two kept roots.
        Assert.Equal(2, host.Runtime.Scenes.Kept.Roots.Count);
        Assert.All(host.Runtime.Scenes.Kept.Roots, k => Assert.False(k.IsDestroyed));
        Assert.Equal("Two", host.Scene!.Path);
    }

    private sealed class Keeper : Component
    {
        /// <summary>
        /// Moves its own object to the kept scene from within its load step.
        /// </summary>
        protected override void OnLoad() => Scenes.KeepAcrossLoads(GameObject);
    }

    [Fact]
    public void BuildIndexOfIsNegativeForUnknownPaths()
    {
        var host = new HeadlessHost().Use(new CodeSceneSource().Add("A", _ => { }).Add("B", _ => { }), new[] { "A", "B" });
        Assert.Equal(1, host.Runtime.Scenes.BuildIndexOf("B"));
        Assert.True(host.Runtime.Scenes.BuildIndexOf("C") < 0);
        // Paths are compared with case, so "b" does not find "B".
        Assert.True(host.Runtime.Scenes.BuildIndexOf("b") < 0);
    }

    [Fact]
    public void FocusChangesAndQuitReachEnabledComponents()
    {
        var journal = new List<string>();
        var host = new HeadlessHost().Use(scene => Add(scene.CreateObject("A"), journal, "a"));
        host.Step();
        journal.Clear();
        host.Focus(false);
        host.Step();
        host.Focus(true);
        host.Step();
        // Quit reaches the components inside the call; no further step is needed for "a.quit" to
        // appear.
        host.Runtime.Quit();
        Assert.Equal(
            new[] { "a.focus:False", "a.frame", "a.after", "a.focus:True", "a.frame", "a.after", "a.quit" },
            journal);
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AFailingComponentIsLoggedAndTheOthersRunOn()
    {
        var sink = new RecordingLogSink();
        var journal = new List<string>();
        var host = new HeadlessHost(new Runtime(log: new Log(sink))).Use(scene =>
        {
            // The thrower comes first in the scene, so its exception is raised before the
            // recorder's frame step and would stop it if it were not caught per component.
            scene.CreateObject("T").AddComponent<Thrower>();
            Add(scene.CreateObject("A"), journal, "a");
        });
        host.Step();
        Assert.Contains("a.frame", journal);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("boom"));
    }

    /// <summary>
    /// Throws in the one step whose name equals the field and passes quietly through the others.
    /// </summary>
    private sealed class FailsIn : Component
    {
        public string step = "";

        protected override void OnLoad() => Fail("load");

        protected override void OnEnabled() => Fail("enabled");

        protected override void OnStart() => Fail("start");

        private void Fail(string now)
        {
            if (now == step)
                throw new InvalidOperationException("boom");
        }
    }

    [Theory]
    [InlineData("load")]
    [InlineData("enabled")]
    [InlineData("start")]
    public void A_failure_names_the_step_it_happened_in(string step)
    {
        var sink = new RecordingLogSink();
        // The field is set after AddComponent, which is early enough even for "load", as OnLoad
        // waits until the scene is built.
        var host = new HeadlessHost(new Runtime(log: new Log(sink))).Use(scene =>
            scene.CreateObject("T").AddComponent<FailsIn>().step = step);
        host.Step();
        // A single line also shows that one failure is logged once and that the later steps add no
        // errors.
        var line = Assert.Single(sink.Lines).Line;
        Assert.Equal($"FailsIn on 'T' failed in its {step} step: InvalidOperationException: boom", line);
    }
}

/// <summary>
/// Checks the search order of FindComponent on scenes that are never stepped.
/// </summary>
public sealed class FindComponentTests
{
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void The_first_live_component_in_file_order_is_found_parents_before_children()
    {
        var scene = new Scene("Test");
        var a = scene.CreateObject("A");
        var child = scene.CreateObject("A1", parent: a);
        var b = scene.CreateObject("B");
        var inChild = child.AddComponent<Marker>();
        var inB = b.AddComponent<Marker>();

        // The child of A wins over root B, so the search finishes one root's subtree before it
        // goes on to the next root.
        Assert.Same(inChild, scene.FindComponent<Marker>());
        a.AddComponent<Marker>();
        // The marker on A was added last but is found first: position in the tree decides, not the
        // order of adding.
        Assert.Same(a.GetComponent<Marker>(), scene.FindComponent<Marker>());
        Assert.Null(new Scene("Empty").FindComponent<Marker>());
        Assert.NotSame(inB, scene.FindComponent<Marker>());
    }
}
