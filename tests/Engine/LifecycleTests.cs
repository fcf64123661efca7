/*
 * Checks when the runtime calls a component's hooks as scenes load, objects are switched on and
 * off, and frames pass, and also how objects are destroyed, found by tag and copied from
 * templates. The order tests register a scene through SceneWith, load it, step the runtime and
 * compare the lines that Recorder components wrote into one shared list. The others create objects
 * directly in a runtime and need no scene.
 */
using System.Numerics;
using Rollaway.Engine;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class LifecycleTests
{
    /// <summary>
    /// Writes one "id:hook" line for each hook call. Tests point the Lines of several recorders at
    /// the same list, so the order across objects can be read from it.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Lines = new();
        public string Id = "";
        public Action<Recorder>? WhenCreated;

        /// <summary>
        /// Logs before calling WhenCreated, so whatever the callback causes comes later in the
        /// list.
        /// </summary>
        protected override void OnCreated() { Lines.Add(Id + ":created"); WhenCreated?.Invoke(this); }
        protected override void OnEnabled() => Lines.Add(Id + ":enabled");
        protected override void OnFirstFrame() => Lines.Add(Id + ":first");
        protected override void OnFrame() => Lines.Add(Id + ":frame");
        protected override void OnAfterFrame() => Lines.Add(Id + ":after");
        protected override void OnPhysicsStep() => Lines.Add(Id + ":physics");
        protected override void OnDisabled() => Lines.Add(Id + ":disabled");
        protected override void OnDestroyed() => Lines.Add(Id + ":destroyed");
    }

    /// <summary>
    /// Only registers the scene, as number 0; nothing is built until the caller runs
    /// LoadSceneNow(0). The caller also owns the runtime and must dispose it.
    /// </summary>
    private static Runtime SceneWith(Action<SceneBuildContext> build)
    {
        var runtime = new Runtime();
        runtime.RegisterScene(0, new SceneDefinition("Test", build));
        return runtime;
    }

    [Fact]
    public void SceneLoad_RunsEveryCreatedStepBeforeAnyFirstFrameStep()
    {
        var log = new List<string>();
        using Runtime runtime = SceneWith(ctx =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Lines and Id are set after the component is added. That works because the
                // created step waits until the scene is built; if it ran inside AddComponent, its
                // line would go to the recorder's own list with an empty id.
                var r = ctx.Create("o" + i).AddComponent<Recorder>();
                r.Lines = log;
                r.Id = "o" + i;
            }
        });
        runtime.LoadSceneNow(0);
        runtime.Step(0.02f);

        // The last created line must come before the earliest first-frame line, which covers all
        // three objects with one comparison.
        int lastCreated = log.FindLastIndex(l => l.EndsWith(":created"));
        int firstFirst = log.FindIndex(l => l.EndsWith(":first"));
        Assert.Equal(3, log.Count(l => l.EndsWith(":created")));
        // Three objects write a created and an enabled line each, so six lines come before the
        // frame. The twelve after them are four hooks for three objects.
        Assert.True(lastCreated < firstFirst, string.Join(", ", log));
        // One frame: first frame, one physics step, per frame, after per frame, in that order
        Assert.Equal(new[] { "o0:first", "o1:first", "o2:first", "o0:physics", "o1:physics", "o2:physics",
            "o0:frame", "o1:frame", "o2:frame", "o0:after", "o1:after", "o2:after" }, log.Skip(6));
    }

    [Fact]
    public void ObjectActivatedLater_IsCreatedWhenActivated_AndDisabledEachTime()
    {
        var log = new List<string>();
        SceneObject? late = null;
        using Runtime runtime = SceneWith(ctx =>
        {
            late = ctx.Create("late");
            // Switched off before the recorder is added, so neither the load nor a whole frame may
            // call any hook on it.
            late.SetActive(false);
            var r = late.AddComponent<Recorder>();
            r.Lines = log;
            r.Id = "late";
        });
        runtime.LoadSceneNow(0);
        runtime.Step(0.02f);
        Assert.Empty(log);

        // Both hooks run inside SetActive, before any further step.
        late!.SetActive(true);
        Assert.Equal(new[] { "late:created", "late:enabled" }, log);
        runtime.Step(0.02f);
        // Off and on again between two frames adds one disabled and a second enabled line, but
        // must not repeat the created or first-frame step.
        late.SetActive(false);
        late.SetActive(true);
        runtime.Step(0.02f);

        Assert.Single(log, "late:created");
        Assert.Single(log, "late:first");
        Assert.Equal(2, log.Count(l => l == "late:enabled"));
        Assert.Single(log, "late:disabled");
    }

    [Fact]
    public void CreatedStep_CanHideOtherObjects_WhichThenAreNotCreated()
    {
        var log = new List<string>();
        using Runtime runtime = SceneWith(ctx =>
        {
            var hider = ctx.Create("hider").AddComponent<Recorder>();
            SceneObject hidden = ctx.Create("hidden");
            hider.Id = "hider";
            hider.Lines = log;
            // The hider is made first, so its created step comes first and switches the other
            // object off before that one's turn.
            hider.WhenCreated = _ => hidden.SetActive(false);
            var h = hidden.AddComponent<Recorder>();
            h.Id = "hidden";
            h.Lines = log;
        });
        runtime.LoadSceneNow(0);
        runtime.Step(0.02f);
        Assert.DoesNotContain("hidden:created", log);
        Assert.Contains("hider:frame", log);
    }

    [Fact]
    public void Destroy_HappensAtTheEndOfTheFrame_AndTheObjectStopsExisting()
    {
        var log = new List<string>();
        using Runtime runtime = SceneWith(ctx =>
        {
            SceneObject parent = ctx.Create("parent");
            // Only the child records, so its lines show that destroying the parent reaches down to
            // its children.
            var r = ctx.Create("child", parent).AddComponent<Recorder>();
            r.Lines = log;
            r.Id = "child";
        });
        runtime.LoadSceneNow(0);
        runtime.Step(0.02f);
        SceneObject parentObj = runtime.FindByName("parent")!;
        SceneObject childObj = runtime.FindByName("child")!;

        runtime.Destroy(parentObj);
        // Destroy leaves both objects alive until the next step has run; code later in the same
        // frame can still use them.
        Assert.True(parentObj.Exists);
        Assert.True(SceneObject.IsAlive(childObj));
        runtime.Step(0.02f);

        Assert.False(parentObj.Exists);
        Assert.False(SceneObject.IsAlive(childObj));
        Assert.Null(runtime.FindByName("child"));
        Assert.Equal(new[] { "child:disabled", "child:destroyed" }, log.TakeLast(2));
    }

    [Fact]
    public void FindByTag_ReturnsActiveObjectsInCreationOrder()
    {
        using var runtime = new Runtime();
        SceneObject a = runtime.CreateObject("a");
        SceneObject b = runtime.CreateObject("b");
        SceneObject c = runtime.CreateObject("c");
        SceneObject t = runtime.CreateTemplate("t");
        // The template carries the tag too, and a is switched off afterwards. Neither may be
        // found, which leaves b and then c.
        foreach (SceneObject o in new[] { a, b, c, t }) o.Tag = "Diamond";
        a.SetActive(false);

        Assert.Same(b, runtime.FindWithTag("Diamond"));
        Assert.Equal(new[] { b, c }, runtime.FindAllWithTag("Diamond"));
    }

    /// <summary>
    /// Holds each kind of reference a copy has to deal with: to a child, to the component itself,
    /// to a child within an array, and to an object outside the template.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Part;
        public Holder? Self;
        public SceneObject[] Parts = Array.Empty<SceneObject>();
        public SceneObject? Outside;
        public int CreatedCount;

        protected override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void Instantiate_CopiesChildrenAndComponents_AndCarriesInnerReferencesOver()
    {
        using var runtime = new Runtime();
        SceneObject outside = runtime.CreateObject("outside");
        SceneObject template = runtime.CreateTemplate("Broken");
        template.Tag = "BladeDisabler";
        SceneObject piece = runtime.CreateObject("piece", template).At(new Vector3(0, 1, 0));
        var holder = template.AddComponent<Holder>();
        holder.Part = piece;
        holder.Self = holder;
        holder.Parts = new[] { piece };
        holder.Outside = outside;
        // Components on a template don't get their created step, so the copy starts from 0 and its
        // own step brings it to 1.
        Assert.Equal(0, holder.CreatedCount);

        SceneObject copy = runtime.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);

        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("BladeDisabler", copy.Tag);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, h.CreatedCount);
        // References into the template must lead to the matching parts of the copy, array elements
        // included, while the outside object stays shared.
        Assert.NotSame(piece, h.Part);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, h.Part);
        Assert.Same(h, h.Self);
        Assert.Same(h.Part, h.Parts[0]);
        Assert.Same(outside, h.Outside);
        // The piece keeps its offset under the copied parent: (5, 0, 0) plus (0, 1, 0), with no
        // rotation, gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), h.Part!.Transform.Position);
        // The template has the same tag but is passed over.
        Assert.Same(copy, runtime.FindWithTag("BladeDisabler"));
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void DisabledComponent_GetsNoFrames_UntilEnabledAgain()
    {
        using var runtime = new Runtime();
        var c = runtime.CreateObject("o").AddComponent<Counter>();
        runtime.Step(0.02f);
        c.Enabled = false;
        runtime.Step(0.02f);
        c.Enabled = true;
        runtime.Step(0.02f);
        // The first and third steps count; the second, taken while disabled, does not.
        Assert.Equal(2, c.Frames);
    }
}
