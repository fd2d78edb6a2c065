/*
 * Checks how copies of a template are named, where they attach and when their components wake. One
 * scenario runs on a started headless host, and a journal shared with the recorder component shows
 * which callbacks have run so far. The steps build on each other, as later names depend on the
 * copies the list still holds.
 */
using Engine.Core;
using Engine.Resources;
using Zonkbox.TestSupport;

namespace Engine.Tests.Core;

[Collection("Engine")]
public class TemplateTests
{
    [Fact]
    public void CopiesAreNumberedPerTemplateAndParentAndCreatedWhenTheyLand()
    {
        using var t = new HeadlessHarness();
        t.Host.Start();
        var journal = new List<string>();
        var sound = new Template("Sound", root =>
        {
            root.AddComponent<Recorder>(r => r.Journal = journal);
            new GameObject("icon", root);
        });
        var ad = new Template("Native", _ => { });
        Assets.Register("GameObject/Sound", sound);
        var list = new GameObject("list");
        var other = new GameObject("other");

        Template loaded = Assets.Load<Template>("GameObject/Sound")!;
        GameObject s0 = loaded.Instantiate(list);
        Assert.Equal(["Sound 0.Awake", "Sound 0.OnEnable"], journal);
        loaded.Instantiate(list);
        // Numbers run per template within a parent, so Native gets 0 between Sound 1 and Sound 2.
        ad.Instantiate(list);
        loaded.Instantiate(list);
        loaded.Instantiate(other);
        Assert.Equal(["Sound 0", "Sound 1", "Native 0", "Sound 2"], list.children.Select(c => c.name));
        Assert.Equal("Sound 0", other.GetChild(0).name);
        Assert.Equal("icon", s0.GetChild(0).name);

        // A rebuilt list counts again from 0: destroyed copies leave the parent at once.
        foreach (GameObject c in list.children.ToArray())
        {
            // ToArray took a snapshot, since destroying a child shrinks the list being walked.
            GameObject.Destroy(c);
        }
        Assert.Equal("Sound 0", loaded.Instantiate(list).name);

        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // Emptied so that the check below proves a copy under an inactive parent gets neither
        // Awake nor OnEnable.
        journal.Clear();
        loaded.Instantiate(hidden);
        Assert.Empty(journal);

        GameObject dialog = new Template("UICanvas", _ => { }).InstantiateTopLevel();
        Assert.Null(dialog.parent);
        Assert.Contains(dialog, Engine.Scenes.SceneLoader.activeScene.GetRootGameObjects());
        Assert.Equal("UICanvas 0", dialog.name);
    }
}
