/*
 * Pins down the order in which the engine calls components as objects are created, activated,
 * moved, destroyed and carried across scene changes. A test starts a headless host, adds Recorder
 * components that write their callbacks into a journal, steps the host frame by frame and compares
 * the journal with an expected list. The journal is often cleared between phases, so a list covers
 * just what happened since. Exceptions thrown inside callbacks do not reach the test; they end up
 * in the harness's Errors list.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;
using Zonkbox.TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// The tests use static engine state such as SceneLoader, Time and GameObject.Find, so they share a
/// collection and do not run in parallel with one another.
/// </summary>
[Collection("Engine")]
public class LifecycleTests
{
    [Fact]
    public void SceneLoadCreatesAndEnablesEverythingBeforeAnyStart()
    {
        using var t = new HeadlessHarness();
        var journal = new List<string>();
        SceneLoader.Register("A", () =>
        {
            var root = new GameObject("root");
            // The callback swaps in the shared journal before Awake runs; set afterwards, the
            // Awake entry would land in the recorder's own list.
            root.AddComponent<Recorder>(r => r.Journal = journal);
            var child = new GameObject("child", root);
            child.AddComponent<Recorder>(r => r.Journal = journal);
            var hidden = new GameObject("hidden", root);
            // Deactivated before the component is added, so the recorder gets no Awake until the
            // object is first activated.
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>(r => r.Journal = journal);
        });
        t.Host.Start("A");
        // Awake and OnEnable come as a pair per object, parent before child. No Start appears, as
        // that waits for the first step.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], journal);

        journal.Clear();
        t.Host.Step();
        // The phases run across the whole scene: both Starts, then both Updates, then both
        // LateUpdates. FixedUpdate is filtered out so the list does not depend on how many fixed
        // steps fall in the frame.
        Assert.Equal(["root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate"],
            journal.Where(j => !j.EndsWith("FixedUpdate")));

        // First activation of an object created inactive: created, then enabled, at once.
        journal.Clear();
        GameObject.Find("hidden", includeInactive: true)!.SetActive(true);
        Assert.Equal(["hidden.Awake", "hidden.OnEnable"], journal);
    }

    [Fact]
    public void ActivationInsideAHandlerAndDestroyDuringIteration()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var journal = new List<string>();
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<Recorder>(r => r.Journal = journal);
        var list = new GameObject("list");
        for (int i = 0; i < 3; i++)
        {
            new GameObject($"item{i}", list).AddComponent<Recorder>(r => r.Journal = journal);
        }
        // The first item's update activates the panel and destroys the second item.
        list.GetChild(0).GetComponent<Recorder>()!.On = (r, what) =>
        {
            // The frame check keeps the handler from destroying another child on a later frame,
            // when index 1 would be a different item.
            if (what == "Update" && Time.frameCount == 1)
            {
                panel.SetActive(true);
                GameObject.Destroy(list.GetChild(1));
                // The child leaves its parent's list at once, although its OnDisable and OnDestroy
                // arrive later in the frame.
                Assert.Equal(2, list.childCount);
            }
        };
        journal.Clear();
        t.Host.Step();
        var updates = journal.Where(j => j.EndsWith(".Update") || j.Contains("panel") || j.EndsWith("Destroy") || j.EndsWith("Disable")).ToList();
        // The destroyed item1 gets no Update though its turn had not come, and its teardown
        // follows LateUpdate. The panel wakes inside item0's Update, then gets Start and
        // LateUpdate in the same frame but no Update yet.
        Assert.Equal(["item0.Update", "panel.Awake", "panel.OnEnable", "item2.Update", "panel.Start", "panel.LateUpdate", "item1.OnDisable", "item1.OnDestroy"],
            updates);
        // The three left are item0, item2 and the panel.
        Assert.True(t.Host.Runtime.World.UpdateList.LiveCount == 3);
        // Also guards the assertion inside the handler: a failure there would be caught and logged
        // as a callback error instead of failing the test.
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void SceneChangeTearsDownTheOldSceneKeepsSurvivorsAndStartsNewObjectsAfterAllAreCreated()
    {
        using var t = new HeadlessHarness();
        var journal = new List<string>();
        SceneLoader.Register("Splash", () =>
        {
            var manager = new GameObject("manager");
            manager.AddComponent<Recorder>(r => r.Journal = journal);
            GameObject.DontDestroyOnLoad(manager);
            new GameObject("splash").AddComponent<Recorder>(r => r.Journal = journal);
        });
        SceneLoader.Register("Main", () =>
        {
            new GameObject("a").AddComponent<Recorder>(r => r.Journal = journal);
            new GameObject("b").AddComponent<Recorder>(r => r.Journal = journal);
        });
        t.Host.Start("Splash");
        t.Host.Step();
        journal.Clear();
        // The call only queues the change; the next step carries it out.
        SceneLoadOperation op = SceneLoader.LoadAsync("Main");
        t.Host.Step();
        Assert.True(op.isDone);
        // One step tears down the old scene, creates both new objects and then starts them. The
        // manager is absent from the list, so a survivor is neither disabled nor woken again.
        Assert.Equal(["splash.OnDisable", "splash.OnDestroy", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start"],
            journal.Where(j => !j.Contains("Update")));
        Assert.Equal("Main", SceneLoader.activeScene.name);
        Assert.Contains(SceneLoader.survivorScene.GetRootGameObjects(), g => g.name == "manager");
        Assert.Null(GameObject.Find("splash"));
    }

    [Fact]
    public void AppEventsReachActiveComponentsAndQuittingIsSentOnce()
    {
        // Declared outside the using block so that the entries written while the harness is
        // disposed can still be checked.
        var journal = new List<string>();
        using (var t = new HeadlessHarness())
        {
            t.Host.Start();
            new GameObject("on").AddComponent<Recorder>(r => r.Journal = journal);
            var off = new GameObject("off");
            off.AddComponent<Recorder>(r => r.Journal = journal);
            off.SetActive(false);
            journal.Clear();
            t.Host.SendToBackground();
            t.Host.BringToForeground();
            t.Host.SendFocus(true); // already focused: no second call
            t.Host.Step();
            t.Host.Runtime.SendQuitting();
            journal.RemoveAll(j => j.Contains("Update") || j.Contains("Start"));
            // Going to the background sends focus loss before pause, and coming back sends them in
            // reverse. The inactive object gets none of these.
            Assert.Equal(["on.Focus(False)", "on.Pause(True)", "on.Pause(False)", "on.Focus(True)", "on.Quit"], journal);
            journal.Clear();
        }
        // Disposing the host does not send quitting again; it tears the objects down.
        Assert.Equal(["on.OnDisable", "on.OnDestroy", "off.OnDestroy"], journal);
    }

    [Fact]
    public void ExceptionsInCallbacksAreLoggedWithObjectAndMethodAndTheLoopGoesOn()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var journal = new List<string>();
        var bad = new GameObject("bad");
        bad.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.On = (_, what) =>
            {
                if (what is "Start" or "Update")
                {
                    throw new InvalidOperationException("boom");
                }
            };
        });
        new GameObject("good").AddComponent<Recorder>(r => r.Journal = journal);
        t.Host.Step(3);
        Assert.Equal(3, journal.Count(j => j == "good.Update"));
        // Recorder writes its entry before it runs the handler that throws, so failed calls are
        // counted too. The failed Start does not stop the updates that follow.
        Assert.Equal(3, journal.Count(j => j == "bad.Update"));
        Assert.Contains(t.Errors, e => e.Contains("bad (Recorder).Start") && e.Contains("boom"));
        // The error is logged again on each of the three frames, not just the first time.
        Assert.Equal(3, t.Errors.Count(e => e.Contains("bad (Recorder).Update")));
    }

    [Fact]
    public void DisabledComponentGetsNoUpdatesButKeepsItsRoutinesWhileDeactivationStopsThem()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        int ticks = 0;
        // The routine runs up to its first yield inside this call, so ticks is already 1 before
        // the first step.
        Routine routine = r.StartRoutine(Count());
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        t.Host.Step();
        r.enabled = false;
        r.Journal.Clear();
        t.Host.Step(2);
        Assert.DoesNotContain("x.Update", r.Journal);
        // One tick at the start plus one for each of three steps makes 4; the last two ran while
        // the component was disabled.
        Assert.Equal(4, ticks);
        go.SetActive(false);
        t.Host.Step(2);
        // Deactivating the object ends the routine for good, which is why ticks stays at 4.
        Assert.True(routine.isDone);
        Assert.Equal(4, ticks);
        // Enabling while the object is inactive waits for the object.
        r.enabled = true;
        Assert.DoesNotContain("x.OnEnable", r.Journal);
        go.SetActive(true);
        Assert.Equal("x.OnEnable", r.Journal[^1]);
    }

    [Fact]
    public void LookupsFindComponentsByTypeOrInterfaceHonouringInactiveObjects()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root);
        var leaf = new GameObject("leaf", mid);
        var rec = leaf.AddComponent<Recorder>();
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        // Asking for the base type finds derived components as well, and nothing on root or mid
        // matches before rec.
        Assert.Same(rec, root.GetComponentInChildren<Component>());
        Assert.Same(rec, leaf.GetComponentInParent<Recorder>());
        Assert.Same(leaf, root.Find("mid/leaf"));
        // The leaf's own flag stays on; an inactive ancestor is enough to hide it from the default
        // lookups.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Recorder>());
        GameObject.Destroy(leaf);
        // No step has run since Destroy, so the mark and the parent's child count must change at
        // once.
        Assert.True(rec.isDestroyed);
        Assert.Equal(0, mid.childCount);
        // A reference held after Destroy is not null, so IsAlive is the test for whether it can
        // still be used.
        Assert.False(Component.IsAlive(rec));
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndRefusesCycles()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var child = new GameObject("child");
        var rec = child.AddComponent<Recorder>();
        child.SetParent(hidden);
        Assert.Equal("child.OnDisable", rec.Journal[^1]);
        Assert.False(child.activeInHierarchy);
        Assert.Equal(hidden, child.parent);
        // The child already sits under hidden, so this would close a loop. The move is refused
        // with a logged error, not an exception, and hidden stays a root.
        hidden.SetParent(child);
        Assert.Null(hidden.parent);
        Assert.Contains(t.Errors, e => e.Contains("own descendant"));
    }
}
