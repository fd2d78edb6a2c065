using Engine.Platform;
using Engine.Storage;

namespace Zonkbox.Core;

/// <summary>
/// The addresses the shell uses, from the stored settings: the backend, the three connectivity
/// check addresses, the legal pages, the store page, and the backend timeout. Empty means none.
/// </summary>
public static class ShellSettings
{
    public const string BACKEND_BASE_URL = "BackendBaseUrl";
    public const string CONNECTIVITY_URL = "ConnectivityUrl";
    public const string CONNECTIVITY_URL_FA = "ConnectivityUrlFa";
    public const string CONNECTIVITY_URL_ZH = "ConnectivityUrlZh";
    public const string TERMS_URL = "TermsUrl";
    public const string PRIVACY_URL = "PrivacyUrl";
    public const string STORE_PAGE_URL = "StorePageUrl";
    public const string BACKEND_TIMEOUT_MS = "BackendTimeoutMs";
    public const int DEFAULT_TIMEOUT_MS = 10000;

    public const string TermsPage = "legal/terms.html";
    public const string PrivacyPage = "legal/privacy.html";

    /// <summary>The backend address for this run only (--backend); null: the stored setting.</summary>
    public static string? BackendOverride { get; set; }

    public static string BackendBaseUrl => BackendOverride ?? Read(BACKEND_BASE_URL);

    public static string ConnectivityUrl => Read(CONNECTIVITY_URL);

    public static string ConnectivityUrlFa => Read(CONNECTIVITY_URL_FA);

    public static string ConnectivityUrlZh => Read(CONNECTIVITY_URL_ZH);

    public static string StorePageUrl => Read(STORE_PAGE_URL);

    /// <summary>The stored timeout, kept within 100 ms .. 2 min; anything else gives the default.</summary>
    public static int BackendTimeoutMs
    {
        get
        {
            int ms = StoredSettings.GetInt(BACKEND_TIMEOUT_MS, DEFAULT_TIMEOUT_MS);
            return ms is >= 100 and <= 120_000 ? ms : DEFAULT_TIMEOUT_MS;
        }
    }

    public static string TermsUrl => Read(TERMS_URL) is { Length: > 0 } url ? url : OwnPage(TermsPage);

    public static string PrivacyUrl => Read(PRIVACY_URL) is { Length: > 0 } url ? url : OwnPage(PrivacyPage);

    /// <summary>The file link of a page shipped beside the app.</summary>
    public static string OwnPage(string relative) => new Uri(Path.Combine(App.AppFolder, relative)).AbsoluteUri;

    private static string Read(string key) => StoredSettings.GetString(key, "").Trim();
}
