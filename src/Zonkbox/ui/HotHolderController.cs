using Engine.Core;
using Engine.Logging;
using Zonkbox.Catalog;
using Zonkbox.FakeCall;

namespace Zonkbox.UI;

/// <summary>The hot list's holder: one ranked tile per sound of the catalog's hot list, and a native ad tile.</summary>
public class HotHolderController : Component
{
    /// <summary>Resource path of the hot list's native ad tile.</summary>
    public const string NATIVE_PATH = "GameObject/Native/Hot_AdsNative";

    private static List<SoundRecord> HotList => AutoGenerateController.Instance?.listHot ?? new List<SoundRecord>();

    /// <summary>Rebuilds the tiles from the hot list, most played first; the native tile goes too.</summary>
    public void ShowListHot()
    {
        if (gameObject.childCount > 0)
        {
            ListChildren.DestroyAll(gameObject);
        }
        Template? template = ListChildren.LoadTemplate(MessageController.Paths.HOT_PATH);
        if (template == null)
        {
            return;
        }
        List<SoundRecord> hot = HotList;
        for (int i = 0; i < hot.Count; i++)
        {
            int rank = i + 1;
            GameObject tile = template.Instantiate(gameObject);
            if (tile.GetComponent<HotBannerController>() is not { } banner)
            {
                Log.Warning($"The hot tile template \"{template.name}\" has no hot tile component");
                continue;
            }
            banner.currentCriptableObject = hot[i];
            banner.rankSound = rank;
            banner.SetUpHotBanner(rank);
        }
    }

    protected override void OnEnable() => AddNative();

    /// <summary>Replaces the native ad tile: after the fourth hot tile, or at the end of a shorter list.</summary>
    public void AddNative()
    {
        ListChildren.DestroyNatives(gameObject);
        Template? native = ListChildren.LoadTemplate(NATIVE_PATH);
        List<SoundRecord> hot = HotList;
        for (int i = 0; i < hot.Count; i++)
        {
            if (i == SoundHolderController.NATIVE_INDEX)
            {
                ListChildren.AddNative(native, gameObject)?.SetSiblingIndex(SoundHolderController.NATIVE_INDEX);
            }
        }
        if (hot.Count <= SoundHolderController.NATIVE_INDEX)
        {
            ListChildren.AddNative(native, gameObject);
        }
    }
}
