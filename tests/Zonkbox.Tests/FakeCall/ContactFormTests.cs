/*
 * Fills in the call tab's contact form in a headless app and checks what ends up in _contact,
 * where an id leads to name, number, ringtone and picture path, in that order. Most tests open a
 * CallTab, type and press Done through its Save, then read the data, the state and the labels.
 * Pictures enter through LoadProfile, and WaitForPicture has to follow before the outcome is read.
 * The failure tests use bad files, a refusing file system or a small size limit, and expect the
 * stored contacts to stay as they were.
 */
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.Core.Persistence;
using Zonkbox.FakeCall;
using static Zonkbox.FakeCall.PanelFakeCallController;

namespace Zonkbox.Tests.FakeCall;

public class ContactFormTests
{
    /// <summary>
    /// Day 24 cannot be taken for a month, so the ids built from this show that the month comes
    /// first; hour 12 must come out as PM, and second 5 as 05.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 0, 5);

    /// <summary>
    /// Spaces count differently in the two fields: a name of spaces alone is refused, while a
    /// number of spaces alone is accepted.
    /// </summary>
    [Theory]
    [InlineData("Bob", "555", true)]
    [InlineData("Bob", "   ", true)]
    [InlineData("  B o b ", "1", true)]
    [InlineData("   ", "555", false)]
    [InlineData("", "555", false)]
    [InlineData("Bob", "", false)]
    public void TheFormIsCompleteWithANameBesidesSpacesAndANumber(string name, string number, bool complete)
    {
        using var call = CallTab.Open();
        call.Save(name, number);

        // The rule is asked directly as well as through Done, so that the two cannot drift apart.
        Assert.Equal(complete, GetContactDeviceController.IsComplete(name, number));
        Assert.Equal(complete ? 1 : 0, call.Data._contact.Count);
        Assert.Equal(complete ? FakeCallState.TIME_STATE : FakeCallState.DEFAULT_STATE, call.State);
        Assert.Equal(complete ? 0f : 1f, call.App.Find("warning").GetComponent<FadeGroup>()!.alpha);
        if (complete)
        {
            // Stored exactly as typed; the form is emptied and the time view shows the new contact.
            Assert.Equal([name, number, CallTab.ANDROID, ""], call.Data._contact.Values.Single());
            Assert.Equal(name, call.TimeView.nameText!.text);
            Assert.Equal("", call.Form.inputName!.text);
        }
        else
        {
            // After a refusal the typed text stays in the form, so the user can complete it.
            Assert.Equal(name, call.Form.inputName!.text);
        }
    }

    [Fact]
    public void IdsAreTheSaveTimeInOneFixedFormAndStayUniqueWithinASecond()
    {
        using var call = CallTab.Open();
        string[] names = ["First", "Second", "Third"];
        foreach (string name in names)
        {
            // Set again in each round because the app's clock moves on while it runs; this puts
            // all three saves in the same second.
            call.App.Host.Clock.SetLocalTime(Noon);
            call.Save(name, "1");
            // A save leads on to the time view, so the form has to be reopened for the next name.
            call.App.Tap("#buttonBack");
            call.App.Settle();
        }

        // The order is compared too: contacts stay in the order they were saved, and the first id
        // carries no suffix.
        Assert.Equal(["12/24/2026 12:00:05 PM", "12/24/2026 12:00:05 PM (2)", "12/24/2026 12:00:05 PM (3)"], call.Data._contact.Keys);
        Assert.Equal(names, call.Data._contact.Values.Select(v => v[0]));
    }

    [Theory]
    [InlineData("1/2/2026 3:04:05 AM", "1/2/2026 3:04:05 AM (2)")]
    [InlineData("", "1/2/2026 3:04:05 AM")]
    public void AnIdTakenGetsTheNextFreeSuffix(string taken, string expected)
    {
        // The id ending in (3) is taken in both cases. It must not push the result to (4): the
        // search starts at the plain id, then tries (2), and takes the first one free.
        var ids = new HashSet<string> { taken, "1/2/2026 3:04:05 AM (3)" };
        Assert.Equal(expected, ContactIds.New(new DateTime(2026, 1, 2, 3, 4, 5), ids.Contains));
    }

    [Fact]
    public void AnEditReplacesItsRecordInPlaceAndKeepsItsTheme()
    {
        // The middle one of three is edited, so a record that was removed and added again at the
        // end would show up as a changed order.
        using var call = CallTab.Open([CallTab.Contact(0), CallTab.Contact(1, CallTab.IOS), CallTab.Contact(2)]);
        call.App.Tap("#contactTab");
        call.App.Settle();
        call.Tap("Contact 1/btnEdit");
        call.App.Settle();
        // The form has taken the theme from the stored record; the save below relies on that to
        // keep the ringtone.
        Assert.Equal("Iphone", call.App.Find("ringtonText").GetComponent<Label>()!.text);

        call.App.Host.Clock.SetLocalTime(Noon);
        call.Save("Renamed", "999");

        Assert.Equal(["Caller 0", "Renamed", "Caller 2"], call.Data._contact.Values.Select(v => v[0]));
        // The edited contact gets a new id from the time of this save, at the old position, and
        // the old id goes. Code that holds on to an id across an edit would no longer find the
        // contact.
        Assert.Equal("12/24/2026 12:00:05 PM", call.Data._contact.Keys.ElementAt(1));
        Assert.DoesNotContain(CallTab.Contact(1).Item1, call.Data._contact.Keys);
        Assert.Equal(CallTab.IOS, call.Data._contact.Values.ElementAt(1)[2]);
        Assert.False(call.Banner.isEdit);
        Assert.Equal(FakeCallState.TIME_STATE, call.State);
    }

    [Fact]
    public void TheThemeChooserOpensClosesAndChoosesTheRingtone()
    {
        using var call = CallTab.Open();
        // One button both opens and closes the chooser, and Done is hidden for as long as it is
        // open.
        call.App.Tap("#btnAddRingtone");
        call.App.Settle();
        Assert.True(AddRingtonController.isShowed);
        Assert.False(call.Active("btnDone"));
        call.App.Tap("#btnAddRingtone");
        call.App.Settle();
        Assert.False(AddRingtonController.isShowed);
        Assert.True(call.Active("btnDone"));

        call.App.Tap("#btnAddRingtone");
        call.App.Settle();
        call.App.Tap("#iosTheme");
        call.App.Settle();
        Assert.Equal(("Iphone", CallTab.IOS), (call.App.Find("ringtonText").GetComponent<Label>()!.text, call.Form.audioName));
        call.Save("Boss", "1");

        Assert.Equal(CallTab.IOS, call.Data._contact.Values.Single()[2]);
        Assert.Equal(CallTab.IOS, call.TimeView.soundName);
        // The emptied form is back on Android.
        Assert.Equal(("Android", CallTab.ANDROID), (call.App.Find("ringtonText").GetComponent<Label>()!.text, call.Form.audioName));
    }

    [Fact]
    public void APickedPictureShowsAtOnceAndDoneStoresABoundedCopyInTheAppsFolder()
    {
        using var call = CallTab.Open();
        // The picture is three to two and larger than the limit, so the preview's square crop and
        // the copy's scaling can both be seen.
        string picked = Pictures.Write(Path.Combine(call.App.DataDir, "mine"), "photo.jpg", 2400, 1600);
        call.Form.LoadProfile(picked);
        call.Form.WaitForPicture();
        // Until Done is pressed the form points at the user's own file; the copy is made by the
        // save.
        Assert.Equal(picked, call.Form.FinalPath);
        Assert.NotSame(call.Form.defaultSprite, call.Form.profileImage!.sprite);
        Assert.Equal(call.Form.profileImage.sprite!.Width, call.Form.profileImage.sprite.Height);

        call.Save("Photo", "1");
        // With the picked file gone, the stored path can only load if it leads to a separate copy.
        File.Delete(picked);

        string stored = call.Data._contact.Values.Single()[3];
        Assert.Equal(Path.Combine(call.App.DataDir, "avatars"), Path.GetDirectoryName(stored));
        Assert.True(Path.IsPathRooted(stored));
        ImageLoadResult copy = ImageDecoder.Load(stored);
        Assert.True(copy.Success, copy.Message);
        Assert.Equal(AvatarStore.MAX_SIDE, copy.SourceWidth);
        // The copy keeps the whole picture and its proportions: two thirds of a 640 pixel side is
        // 426.67, so rounding either way passes.
        Assert.InRange(copy.SourceHeight, 426, 427);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(stored)!, "*.tmp"));
    }

    /// <summary>
    /// Each case fails differently: text under a picture's name, a JPEG that breaks off halfway, a
    /// PNG made to claim 900 million pixels, and a file with no bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "notes.png", "not a picture at all"u8.ToArray() },
        { "cut.jpg", Truncated() },
        { "huge.png", Pictures.PngClaiming(30000, 30000) },
        { "empty.jpg", [] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatIsNoUsablePictureIsRefusedOnTheFormAndChangesNothing(string name, byte[] bytes)
    {
        using var call = CallTab.Open();
        // A usable picture is loaded first, so that a refusal has something to leave unchanged,
        // both the path and the very same sprite.
        string good = Pictures.Write(Path.Combine(call.App.DataDir, "mine"), "good.png", format: SkiaSharp.SKEncodedImageFormat.Png);
        call.Form.LoadProfile(good);
        call.Form.WaitForPicture();
        Sprite? shown = call.Form.profileImage!.sprite;

        call.Form.LoadProfile(Pictures.WriteBytes(Path.Combine(call.App.DataDir, "mine"), name, bytes));
        call.Form.WaitForPicture();

        Assert.Equal(good, call.Form.FinalPath);
        Assert.Same(shown, call.Form.profileImage.sprite);
        Assert.StartsWith($"\"{name}\" can't be used as a picture:", call.App.Find("formMessage").GetComponent<Label>()!.text);
    }

    /// <summary>
    /// Encodes a real JPEG and returns its first half, so the start of the file is genuine and only
    /// the rest is missing. It uses a temp folder of its own because the test data is built without
    /// an app or its data folder.
    /// </summary>
    private static byte[] Truncated()
    {
        string folder = Directory.CreateTempSubdirectory("zonkbox-cut-").FullName;
        try
        {
            byte[] whole = File.ReadAllBytes(Pictures.Write(folder, "whole.jpg", 400, 400));
            return whole[..(whole.Length / 2)];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AFolderThatRefusesTheCopySaysSoAndLeavesNoHalfWrittenFile()
    {
        using var call = CallTab.Open();
        var disk = new RefusingFileSystem();
        // The store is swapped before Done is pressed, since that is when the copy is written.
        call.Form.avatarStore = new AvatarStore(call.App.DataDir, disk);
        call.Form.LoadProfile(Pictures.Write(Path.Combine(call.App.DataDir, "mine"), "photo.jpg"));
        call.Form.WaitForPicture();

        call.Save("Photo", "1");

        Assert.Empty(call.Data._contact);
        Assert.Equal(FakeCallState.DEFAULT_STATE, call.State);
        Assert.Contains("full or read-only", call.App.Find("formMessage").GetComponent<Label>()!.text);
        Assert.Equal("Photo", call.Form.inputName!.text);
        string avatars = Path.Combine(call.App.DataDir, "avatars");
        // Creating the folder is allowed by the fake disk, so either no folder or an empty one is
        // a proper outcome.
        Assert.True(!Directory.Exists(avatars) || Directory.GetFiles(avatars).Length == 0);
        // Shows that the save really got as far as writing; a refusal before that would leave no
        // file either and prove nothing.
        Assert.True(disk.Wrote);
    }

    [Fact]
    public void AContactThatWouldMakeTheRecordTooLargeToReadBackIsRefused()
    {
        using var call = CallTab.Open(CallTab.Contacts(2));
        // The limit is set 40 bytes above the size of the two stored contacts, too little for a
        // third with its id, four texts and their encoding.
        call.Form.maxRecordBytes = Zonkbox.Core.Persistence.Nrbf.RecordEncoder.Encode(call.Data).Length + 40;
        call.Save("One too many", "1");

        Assert.Equal(2, call.Data._contact.Count);
        Assert.Contains("no room", call.App.Find("formMessage").GetComponent<Label>()!.text);
        Assert.Equal(FakeCallState.DEFAULT_STATE, call.State);
    }

    [Fact]
    public void NamesAndNumbersOfAnyScriptAreStoredExactly()
    {
        using var call = CallTab.Open();
        // Joined emoji, right-to-left text, 300 accented letters and, in the number, a direction
        // override and Arabic digits: trimming, filtering, shortening or normalising would break
        // the exact match.
        string name = "👩‍👩‍👧 مرحبا 名前 " + new string('é', 300);
        string number = "\u202E+1 (555) ٠١٢";
        call.Save(name, number);
        Assert.Equal([name, number], call.Data._contact.Values.Single()[..2]);
        Assert.Equal(name, call.TimeView.nameText!.text);
    }

    [Fact]
    public void EditingAContactWithoutAPictureShowsTheDefaultOneNotAnEarlierPick()
    {
        using var call = CallTab.Open(CallTab.Contacts(1));
        // This pick is never saved. If it stayed in the form, saving the edit would give contact 0
        // a picture meant for another.
        call.Form.LoadProfile(Pictures.Write(Path.Combine(call.App.DataDir, "mine"), "photo.jpg"));
        call.Form.WaitForPicture();
        call.App.Tap("#contactTab");
        call.App.Settle();
        call.Tap("Contact 0/btnEdit");
        call.App.Settle();

        Assert.Same(call.Form.defaultSprite, call.Form.profileImage!.sprite);
        Assert.Equal("", call.Form.FinalPath);
    }

    [Fact]
    public void PicturesNoRecordRefersToAreRemovedAtStart()
    {
        // The files are put in place before the app starts: one that a record will name, one that
        // none names, and an unfinished temporary file. Only the first may survive.
        using var app = new Zonkbox.TestSupport.HeadlessHarness(prepareFolder: data =>
        {
            string avatars = Path.Combine(data, "avatars");
            Pictures.Write(avatars, "kept.jpg");
            Pictures.Write(avatars, "orphan.jpg");
            File.WriteAllText(Path.Combine(avatars, "cut.jpg.tmp"), "half");
        });
        string kept = Path.Combine(app.DataDir, "avatars", "kept.jpg");
        // The record has to be seeded with the full path, as that is what ties it to the file in
        // the avatars folder.
        app.StartAppAtHome(seed: d => d._contact["x"] = ["Kept", "1", CallTab.ANDROID, kept]);

        Assert.Equal(["kept.jpg"], Directory.GetFiles(Path.Combine(app.DataDir, "avatars")).Select(Path.GetFileName));
    }

    /// <summary>A data folder that is full: the temporary file is begun, then the write fails.</summary>
    private sealed class RefusingFileSystem : IFileSystem
    {
        public bool Wrote { get; private set; }
        public bool FileExists(string path) => File.Exists(path);
        public byte[]? ReadFile(string path, int maxBytes) => PhysicalFileSystem.Instance.ReadFile(path, maxBytes);
        public void CreateDirectory(string path) => Directory.CreateDirectory(path);

        /// <summary>
        /// Leaves a third of the bytes on disk before it throws, 100 of 300 for instance, so the
        /// store has a real remnant to clear away. Delete works normally to make that possible.
        /// </summary>
        public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            Wrote = true;
            File.WriteAllBytes(path, bytes[..(bytes.Length / 3)].ToArray());
            throw new IOException("No space left on device");
        }

        public void Replace(string source, string destination, string backup) => throw new IOException("No space left on device");
        public void Move(string source, string destination) => File.Move(source, destination);
        public void Delete(string path) => File.Delete(path);
        public bool SyncDirectory(string path) => true;
    }
}
