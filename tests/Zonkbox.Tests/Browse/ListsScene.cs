using System.Numerics;
using Engine.Core;
using Engine.Resources;
using Engine.UI;
using Zonkbox.Ads;
using Zonkbox.Catalog;
using Zonkbox.Core;
using Zonkbox.Scenes.Home;
using Zonkbox.Tests.Catalog;
using Zonkbox.UI;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.Browse;

/// <summary>
/// The four lists on a headless canvas without the rest of the app: one Airhorn category with
/// <c>sounds</c> records, a grid of as many categories, and the catalog builder wired to the hot and
/// favourites holders, whose pages start inactive as in the scene.
/// </summary>
internal sealed class ListsScene : IDisposable
{
    private readonly HeadlessHarness _host = new HeadlessHarness().Start();

    public ListsScene(int sounds, IEnumerable<int>? favourites = null)
    {
        var paths = new PathResources();
        Assets.Register(paths.PRANK_SOUND + "/01", new PrankSoundScriptable { prankType = PrankType.AIRHORN, _idPrank = 1 });
        for (int i = 1; i <= sounds; i++)
        {
            Assets.Register($"{paths.AIRHORN_PATH}/{i:000}", new SoundAirhornScriptable { _idSound = i, _nameSound = $"Horn {i}", _sound = $"Horn_{i}" });
        }
        ListTileTemplates.Register();
        Data = new UserData();
        if (favourites != null)
        {
            Data._loveDictionary[1] = favourites.ToList();
        }
        _host.AddGameManager(Data);
        new GameObject("EventManager").AddComponent<EventManager>();

        Canvas canvas = UiFactory.CreateCanvas("canvas");
        canvas.matchWidthOrHeight = 1f;
        Grid = Holder<PrankHolderController>(canvas.gameObject, "grid", active: true, 3, p =>
            p.pranks = Enumerable.Range(0, sounds).Select(_ => new Prank { prankSound = new PrankSoundScriptable() }).ToList());
        SoundHolderController.Prank = PrankType.AIRHORN;
        Sounds = Holder<SoundHolderController>(canvas.gameObject, "sounds", active: true, 2, null);
        Hot = Holder<HotHolderController>(canvas.gameObject, "hot", active: false, 1, null);
        Love = Holder<LoveHolderController>(canvas.gameObject, "love", active: false, 2, null);
        Catalog = new GameObject("AutoGenerateController").AddComponent<AutoGenerateController>(a =>
        {
            a.hotHolderController = Hot;
            a.loveHolderController = Love;
        });
        // Start: the grid builds, the catalog ranks the hot list and rebuilds the favourites.
        Host.Step();
    }

    public Engine.Hosting.HeadlessHost Host => _host.Host;

    public UserData Data { get; }

    public PrankHolderController Grid { get; }

    public SoundHolderController Sounds { get; }

    public HotHolderController Hot { get; }

    public LoveHolderController Love { get; }

    public AutoGenerateController Catalog { get; }

    /// <summary>Opens a page the way a tab does: its list's own set-up runs as it becomes active.</summary>
    public void Open(Component holder)
    {
        holder.transform.parent!.gameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>"T" for a tile and "N" for a native ad tile, child by child.</summary>
    public static string Layout(Component holder) =>
        string.Concat(holder.gameObject.children.Select(c => c.GetComponent<VandryNativeAdController>() != null ? 'N' : 'T'));

    private static T Holder<T>(GameObject canvas, string name, bool active, int columns, Action<T>? init) where T : Component, new()
    {
        var page = new GameObject(name + "Page", canvas);
        page.transform.Stretch();
        page.SetActive(active);
        var content = new GameObject(name, page);
        content.transform.Stretch();
        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = columns;
            g.cellSize = new Vector2(300, 200);
            g.spacing = new Vector2(20, 40);
            g.padding = new RectOffset(0, 0, 100, 0);
        });
        return content.AddComponent(init);
    }

    public void Dispose() => _host.Dispose();
}
