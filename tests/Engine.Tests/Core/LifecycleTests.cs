using Engine.Core;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Tests.Core;

[Collection("Engine")]
public class LifecycleTests
{
    [Fact]
    public void SceneLoadCreatesAndEnablesEverythingBeforeAnyStart()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        SceneLoader.Register("A", () =>
        {
            var root = new GameObject("root");
            root.AddComponent<Recorder>(r => r.Journal = journal);
            var child = new GameObject("child", root);
            child.AddComponent<Recorder>(r => r.Journal = journal);
            var hidden = new GameObject("hidden", root);
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>(r => r.Journal = journal);
        });
        t.Host.Start("A");
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], journal);

        journal.Clear();
        t.Host.Step();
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
        using var t = new TestHost();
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
            if (what == "Update" && Time.frameCount == 1)
            {
                panel.SetActive(true);
                GameObject.Destroy(list.GetChild(1));
                Assert.Equal(2, list.childCount);
            }
        };
        journal.Clear();
        t.Host.Step();
        var updates = journal.Where(j => j.EndsWith(".Update") || j.Contains("panel") || j.EndsWith("Destroy") || j.EndsWith("Disable")).ToList();
        Assert.Equal(["item0.Update", "panel.Awake", "panel.OnEnable", "item2.Update", "panel.Start", "panel.LateUpdate", "item1.OnDisable", "item1.OnDestroy"],
            updates);
        Assert.True(t.Host.Runtime.World.UpdateList.LiveCount == 3);
        Assert.Empty(t.Errors);
    }
}
