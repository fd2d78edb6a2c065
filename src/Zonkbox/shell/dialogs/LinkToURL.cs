using System.Text;
using Engine.Core;
using Engine.Logging;
using Engine.Platform;
using Engine.UI;
using Zonkbox.Core;

namespace Quorrel;

/// <summary>
/// The consent text of the privacy dialog with its two blue links (the terms of service and the
/// privacy policy). A click on a link opens its page in the system's browser; only web pages and
/// the app's own shipped pages are opened.
/// </summary>
public class LinkToURL : Component, IPointerClickHandler
{
    public Label? privacyText;

    public string myText = "";

    /// <summary>Where a clicked link goes; null: the engine's safe launcher.</summary>
    public Func<string, bool>? openLink;

    protected override void Start()
    {
        myText = string.Empty;
        myText += "<color=black>To continue playing, you need to confirm that you agree our</color>";
        myText += "<color=blue><link=" + MarkupSafe(ShellSettings.TermsUrl) + " > Terms of Service</link></color>";
        myText += "<color=black> and have read our</color>";
        myText += "<color=blue><link=" + MarkupSafe(ShellSettings.PrivacyUrl) + " > Privacy Policy" + new string(' ', 37) + "</link></color>";
        if (privacyText != null)
        {
            privacyText.richText = true;
            privacyText.text = myText;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.pointerClick == null || privacyText == null)
        {
            return;
        }
        string? link = privacyText.FindLink(eventData.position);
        if (link != null)
        {
            OpenLink(link.Trim());
        }
    }

    /// <summary>Opens a consent link: http and https pages, and file links (the launcher keeps those inside the app's folder).</summary>
    public bool OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https" or "file"))
        {
            Log.Warning($"Consent link \"{url}\" is not a web page or one of the app's own pages; it is not opened");
            return false;
        }
        return openLink != null ? openLink(url) : App.OpenURL(url);
    }

    /// <summary>An address that would break the markup (blanks, angle brackets) is written percent-encoded.</summary>
    private static string MarkupSafe(string url)
    {
        var s = new StringBuilder(url.Length);
        foreach (char c in url)
        {
            if (c is '<' or '>' or '"' || char.IsWhiteSpace(c) || char.IsControl(c))
            {
                foreach (byte b in Encoding.UTF8.GetBytes(c.ToString()))
                {
                    s.Append('%').Append(b.ToString("X2"));
                }
            }
            else
            {
                s.Append(c);
            }
        }
        return s.ToString();
    }
}
