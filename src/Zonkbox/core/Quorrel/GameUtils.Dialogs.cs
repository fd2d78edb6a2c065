using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using Engine.Resources;
using Zonkbox.Core;

namespace Quorrel;

/// <summary>The utility layer's helpers; this part shows dialogs and opens the store page.</summary>
public static partial class GameUtils
{
    /// <summary>Resource path of the dialog template.</summary>
    public const string DIALOG_TEMPLATE_PATH = "UIs/UICanvas";

    /// <summary>Prefix of the store page link; the package id follows it.</summary>
    public const string STORE_LINK_PREFIX = "market://details?id=";

    /// <summary>
    /// A new copy of the dialog template at the top level of the scene, showing the variant of
    /// <paramref name="type"/> (switched on when its controller starts, before the next drawing).
    /// Null, with a log line, when the template or its controller is missing.
    /// </summary>
    public static PopupController? ShowDialog(PopupController.PopupType type)
    {
        Template? template = Assets.Exists(DIALOG_TEMPLATE_PATH) ? Assets.Load<Template>(DIALOG_TEMPLATE_PATH) : null;
        if (template == null)
        {
            Log.Warning($"ShowDialog({type}): no dialog template at \"{DIALOG_TEMPLATE_PATH}\"");
            return null;
        }
        GameObject copy = template.InstantiateTopLevel();
        PopupController? popup = copy.GetComponentInChildren<PopupController>(true);
        if (popup == null)
        {
            Log.Warning($"ShowDialog({type}): the dialog template has no PopupController");
            GameObject.Destroy(copy);
            return null;
        }
        popup.m_Type = type;
        // A dialog lives until one of its buttons closes it, also across the change from the splash
        // to the main scene (an answer of the backend can come in while the splash shows).
        GameObject.DontDestroyOnLoad(copy);
        return popup;
    }

    /// <summary>
    /// Opens the store page of the app: the "market:" link where the system has a handler for it,
    /// otherwise the configured https store page; with neither, a log line. The argument is not used:
    /// every caller passes the app's own package id.
    /// </summary>
    public static void OpenAppStoreGame(string gameId)
    {
        _ = gameId;
        string market = STORE_LINK_PREFIX + App.PackageId;
        if (App.HasLinkHandler(market))
        {
            App.OpenURL(market);
            return;
        }
        string page = ShellSettings.StorePageUrl;
        if (page.Length == 0)
        {
            Log.Info($"No store handler for \"{market}\" and no \"{ShellSettings.STORE_PAGE_URL}\" set: the store page is not opened");
            return;
        }
        if (!Uri.TryCreate(page, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"\"{ShellSettings.STORE_PAGE_URL}\" is not an https address (\"{page}\"): the store page is not opened");
            return;
        }
        App.OpenURL(page);
    }
}
