using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Tweening;
using Zonkbox.Core;
using Zonkbox.UI;

namespace Zonkbox.FakeCall;

/// <summary>
/// The contact list's content: one row per stored contact in the stored order, native ad slots
/// after the 4th, 9th and 14th rows (or one after the last row of a list of 1 to 4), and the
/// placeholder when there is no contact. It mirrors the stored contacts each time it is rebuilt.
/// </summary>
public class PanelContactController : Singleton<PanelContactController>
{
    /// <summary>Resource path of the list's native ad slot.</summary>
    public const string NATIVE_PATH = "GameObject/Native/Contact_AdsNative";

    /// <summary>The empty-list placeholder; not a child of the list.</summary>
    public RectTransform? noContact;

    /// <summary>The stored contacts (the game manager's record unless a scene sets its own).</summary>
    public Dictionary<string, List<string>>? contacts;

    private Dictionary<string, List<string>> Contacts =>
        contacts ?? GameManager.Instance?.userData?._contact ?? new Dictionary<string, List<string>>();

    /// <summary>
    /// Rebuilds the whole list (the name is spelled so). The rows already there are filled again
    /// in order rather than made anew, so a long list rebuilds within a frame; the ad slots and any
    /// rows left over go, and missing rows are made from the template.
    /// </summary>
    public void IntanstiateContact()
    {
        List<ContactController> reusable = TakeRows();
        Template? row = ListChildren.LoadTemplate(MessageController.Paths.CALL_PATH);
        Template? native = ListChildren.LoadTemplate(NATIVE_PATH);
        Dictionary<string, List<string>> all = Contacts;
        int count = 1;
        int reused = 0;
        foreach ((string id, List<string> texts) in all)
        {
            if (count is 5 or 10 or 15)
            {
                ListChildren.AddNative(native, gameObject);
            }
            ContactController? existing = reused < reusable.Count ? reusable[reused++] : null;
            AddRow(existing, row, id, texts);
            count++;
        }
        for (int i = reused; i < reusable.Count; i++)
        {
            Destroy(reusable[i].gameObject);
        }
        if (noContact != null)
        {
            noContact.gameObject.SetActive(false);
            if (all.Count == 0)
            {
                noContact.localScale = Vector3.Zero;
                noContact.gameObject.SetActive(true);
                noContact.TweenScale(1f, 0.15f).SetEase(Ease.OutBack);
            }
        }
        if (all.Count is >= 1 and <= 4)
        {
            ListChildren.AddNative(native, gameObject);
        }
    }

    // Keeps the rows (in order, out of the list for now) and destroys everything else.
    private List<ContactController> TakeRows()
    {
        var rows = new List<ContactController>();
        for (int i = gameObject.childCount - 1; i >= 0; i--)
        {
            GameObject child = gameObject.GetChild(i);
            if (child.GetComponent<ContactController>() is { isDestroyed: false } row)
            {
                rows.Add(row);
            }
            else
            {
                Destroy(child);
            }
        }
        rows.Reverse();
        return rows;
    }

    private void AddRow(ContactController? existing, Template? template, string id, List<string> texts)
    {
        try
        {
            ContactController? row = existing;
            if (row != null)
            {
                // After the ad slots placed so far, as a new row would be.
                row.transform.SetAsLastSibling();
            }
            else if (template != null)
            {
                GameObject tile = template.Instantiate(gameObject);
                row = tile.GetComponent<ContactController>();
                if (row == null)
                {
                    Log.Warning($"The contact row template \"{template.name}\" has no row component");
                    return;
                }
            }
            if (row == null)
            {
                return;
            }
            ContactRecord record = ContactRecord.From(texts);
            row.idContact = id ?? "";
            row.nameContact = record.Name;
            row.numberContact = record.Number;
            row.soundName = record.Ringtone;
            row.imgaePath = record.AvatarPath;
            row.SetUpContact();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One bad record must not cost the user the rest of the list.
            Log.Error($"The contact \"{id}\" could not be shown", e);
        }
    }

    /// <summary>Destroys every row and ad slot.</summary>
    public void ResetContact() => ListChildren.DestroyAll(gameObject);
}
