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

    /// <summary>Rebuilds the whole list (the name is spelled so).</summary>
    public void IntanstiateContact()
    {
        ResetContact();
        Template? row = ListChildren.LoadTemplate(MessageController.Paths.CALL_PATH);
        Template? native = ListChildren.LoadTemplate(NATIVE_PATH);
        Dictionary<string, List<string>> all = Contacts;
        int count = 1;
        foreach ((string id, List<string> texts) in all)
        {
            if (count is 5 or 10 or 15)
            {
                ListChildren.AddNative(native, gameObject);
            }
            AddRow(row, id, texts);
            count++;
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

    private void AddRow(Template? template, string id, List<string> texts)
    {
        if (template == null)
        {
            return;
        }
        try
        {
            GameObject tile = template.Instantiate(gameObject);
            if (tile.GetComponent<ContactController>() is not { } row)
            {
                Log.Warning($"The contact row template \"{template.name}\" has no row component");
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
