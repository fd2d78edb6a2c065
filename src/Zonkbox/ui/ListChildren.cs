using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using Zonkbox.Ads;

namespace Zonkbox.UI;

/// <summary>What the lists share: clearing their children, loading tile templates, adding native ad tiles.</summary>
internal static class ListChildren
{
    private static readonly HashSet<string> s_missingReported = new(StringComparer.Ordinal);

    /// <summary>Destroys every child; they leave the list at once.</summary>
    public static void DestroyAll(GameObject list)
    {
        for (int i = list.childCount - 1; i >= 0; i--)
        {
            GameObject.Destroy(list.GetChild(i));
        }
    }

    /// <summary>Destroys the children that carry a native ad view; the other tiles stay.</summary>
    public static void DestroyNatives(GameObject list)
    {
        for (int i = list.childCount - 1; i >= 0; i--)
        {
            GameObject child = list.GetChild(i);
            if (child.GetComponentInChildren<VandryNativeAdController>(true) != null)
            {
                GameObject.Destroy(child);
            }
        }
    }

    /// <summary>The template registered at a path, or null (reported once) when there is none.</summary>
    public static Template? LoadTemplate(string path)
    {
        Template? template = Assets.Exists(path) ? Assets.Load<Template>(path) : null;
        if (template == null)
        {
            lock (s_missingReported)
            {
                if (s_missingReported.Add(path))
                {
                    Log.Warning($"No list tile template at \"{path}\"; the list is built without those tiles");
                }
            }
        }
        return template;
    }

    /// <summary>Creates a native ad tile as the list's next child and initialises its view.</summary>
    public static GameObject? AddNative(Template? native, GameObject list)
    {
        if (native == null)
        {
            return null;
        }
        GameObject tile = native.Instantiate(list);
        tile.GetComponentInChildren<VandryNativeAdController>(true)?.Init();
        return tile;
    }
}
