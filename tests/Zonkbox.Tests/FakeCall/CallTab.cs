using Engine.Core;
using Engine.UI;
using Zonkbox.Core;
using Zonkbox.FakeCall;
using Zonkbox.TestSupport;
using static Zonkbox.FakeCall.PanelFakeCallController;

namespace Zonkbox.Tests.FakeCall;

/// <summary>The app run to its call tab, with the call tab's pieces at hand.</summary>
internal sealed class CallTab : IDisposable
{
    public const string ANDROID = GetContactDeviceController.ANDROID_SOUND;
    public const string IOS = GetContactDeviceController.IOS_SOUND;

    private CallTab(HeadlessHarness app) => App = app;

    public HeadlessHarness App { get; }

    /// <summary>Starts the app with <paramref name="contacts"/> stored (id, name, number, ringtone, path) and opens the call tab.</summary>
    public static CallTab Open(IEnumerable<(string Id, string[] Texts)>? contacts = null, Action<string>? prepareFolder = null, bool open = true)
    {
        var app = new HeadlessHarness(prepareFolder: prepareFolder);
        app.StartAppAtHome(seed: data =>
        {
            foreach ((string id, string[] texts) in contacts ?? [])
            {
                data._contact[id] = [.. texts];
            }
        });
        var tab = new CallTab(app);
        if (open)
        {
            tab.OpenTab();
        }
        return tab;
    }

    public void OpenTab()
    {
        App.Tap("#tabCall");
        App.Settle();
    }

    public static (string, string[]) Contact(int i, string ringtone = ANDROID, string path = "") =>
        ($"1/{i + 1}/2026 10:00:00 AM", [$"Caller {i}", $"555-{i:0000}", ringtone, path]);

    public static IEnumerable<(string, string[])> Contacts(int count) => Enumerable.Range(0, count).Select(i => Contact(i));

    public UserData Data => GameManager.Instance!.userData!;

    public PanelFakeCallController Panel => PanelFakeCallController.Instance!;

    public GetContactDeviceController Form => GetContactDeviceController.Instance!;

    public FakeCallBannerController Banner => FakeCallBannerController.Instance!;

    public TimeGroupController Timer => App.Find("callAfter").GetComponent<TimeGroupController>()!;

    public PanelSetTimeController TimeView => App.Find("panelSetTime").GetComponent<PanelSetTimeController>()!;

    public GameObject ListContent => App.Find("contactHolder");

    /// <summary>Whether the object (or "object/child") is active in the scene.</summary>
    public bool Active(string path) => Object(path).activeInHierarchy;

    public GameObject Object(string path)
    {
        string[] parts = path.Split('/');
        GameObject go = App.Find(parts[0]);
        foreach (string part in parts[1..])
        {
            go = go.transform.Find(part)?.gameObject ?? throw new Xunit.Sdk.XunitException($"no {part} under {go.name}");
        }
        return go;
    }

    public void Tap(string path) => App.Tap(Object(path));

    /// <summary>Types a name and number into the form and presses Done.</summary>
    public void Save(string name, string number)
    {
        App.Find("inputName").GetComponent<InputField>()!.text = name;
        App.Find("inputNunber").GetComponent<InputField>()!.text = number;
        App.Tap("#btnDone");
        App.Settle();
    }

    /// <summary>Children of the list as "R" (row) and "A" (ad slot).</summary>
    public string ListShape() => string.Concat(ListContent.children.Select(c => c.GetComponent<ContactController>() != null ? "R" : "A"));

    public FakeCallState State => fakeCall;

    public void Dispose() => App.Dispose();
}
