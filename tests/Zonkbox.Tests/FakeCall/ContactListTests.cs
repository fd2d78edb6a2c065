/*
 * Checks the contact list of the fake-call tab: where ad slots fall, what damaged records show,
 * how rows scale and how tall the content is, and what a rebuild does. Tests that need the screen
 * open the app through CallTab with chosen contacts, tap the contact tab, settle, and read the
 * resulting objects. Pictures are decoded off the main thread, so tests that compare sprites wait
 * for the decodes and settle again first. The theories on scale and height call static functions
 * and need no app.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.UI;
using Zonkbox.FakeCall;

namespace Zonkbox.Tests.FakeCall;

public class ContactListTests
{
    /// <summary>
    /// R is a contact row and A an ad slot. With 16 contacts the ads follow rows 4, 9 and 14 and
    /// two rows remain; with 3 the list never reaches row 4, so one ad closes it; with none there
    /// is no ad.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "RRRA")]
    [InlineData(5, "RRRRAR")]
    [InlineData(16, "RRRRARRRRRARRRRRARR")]
    public void AdSlotsSitAfterTheFourthNinthAndFourteenthRowsOrAfterAShortList(int contacts, string shape)
    {
        using var call = CallTab.Open(CallTab.Contacts(contacts));
        call.App.Tap("#contactTab");
        call.App.Settle();

        Assert.Equal(shape, call.ListShape());
        Assert.Equal(contacts == 0, call.Active("noContact"));
        if (contacts == 0)
        {
            Assert.Equal(Vector3.One, call.App.Find("noContact").transform.localScale);
            Assert.True(call.App.Visible("No callers yet"));
        }
        else
        {
            // Rows in the stored order, each named by its count among the rows.
            Assert.Equal(Enumerable.Range(0, contacts).Select(i => $"Caller {i}"),
                call.ListContent.children.Select(c => c.GetComponent<ContactController>()).OfType<ContactController>().Select(r => r.nameText!.text));
            // The last child may be an ad slot, as with 3 contacts, so the search skips children
            // without a ContactController. Object names count from zero: 5 contacts end at
            // "Contact 4".
            Assert.Equal("Contact " + (contacts - 1), call.ListContent.children.Last(c => c.GetComponent<ContactController>() != null).name);
        }
    }

    [Fact]
    public void ADamagedRecordShowsWhatItHasAndAMissingPictureKeepsTheDefault()
    {
        using var call = CallTab.Open(
        [
            ("a", ["Only a name"]),
            ("b", []),
            ("c", ["Gone picture", "555", CallTab.ANDROID, "/nonexistent/zonkbox/avatar.jpg"]),
            ("d", ["Not a picture", "556", CallTab.IOS, "/etc/hostname"]),
            ("e", ["Last", "557", CallTab.ANDROID, ""]),
        ]);
        call.App.Tap("#contactTab");
        call.App.Settle();
        // Both unreadable pictures have been tried (off the main thread) and refused.
        AvatarPictures.WaitForDecodes();
        call.App.Settle(0.2);
        // Only "c" and "d" name a picture, so just these two can be refused.
        Assert.Equal(2, call.App.Logs.Count(l => l.Message.Contains("default picture is shown", StringComparison.Ordinal)));

        ContactController[] rows = call.ListContent.children.Select(c => c.GetComponent<ContactController>()).OfType<ContactController>().ToArray();
        Assert.Equal(["Only a name", "", "Gone picture", "Not a picture", "Last"], rows.Select(r => r.nameText!.text));
        Assert.Equal(["", "", "555", "556", "557"], rows.Select(r => r.numberText!.text));
        // The last record has an empty picture path, so its sprite is the default the other rows
        // are compared with, by identity.
        Sprite? template = rows[^1].profileImg!.sprite;
        Assert.NotNull(template);
        Assert.All(rows, r => Assert.Same(template, r.profileImg!.sprite));
    }

    /// <summary>
    /// Full size holds from -3.2 to 3.6 and falls to nothing at -4.6 and 5.0. The halves lie
    /// midway: 4.3 between 3.6 and 5.0, -3.9 between -3.2 and -4.6.
    /// </summary>
    [Theory]
    [InlineData(5.2f, 0f)]
    [InlineData(5.0f, 0f)]
    [InlineData(4.3f, 0.5f)]
    [InlineData(3.6f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-3.2f, 1f)]
    [InlineData(-3.9f, 0.5f)]
    [InlineData(-4.6f, 0f)]
    [InlineData(-5f, 0f)]
    public void ARowShrinksTowardsTheBandLimits(float y, float scale)
    {
        float scaler = Math.Clamp(ContactController.EdgeScale(y, 0f), 0f, ContactController.rangeScale);
        Assert.Equal(scale, scaler / ContactController.rangeScale, 2);
    }

    /// <summary>
    /// The height is twice the top padding plus rows times cell and spacing, less one spacing. Five
    /// children in two columns fill 3 rows: 3 * 55 - 5 = 160. No children still give 40 - 10 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 20f, 100f, 10f, 30f)]
    [InlineData(3, 1, 20f, 100f, 10f, 40f + 330f - 10f)]
    [InlineData(5, 2, 0f, 50f, 5f, 3 * 55f - 5f)]
    public void TheContentIsAsTallAsItsRows(int children, int columns, float top, float cell, float spacing, float height)
    {
        Assert.Equal(height, ContactContentController.ContentHeight(children, columns, top, cell, spacing));
    }

    [Fact]
    public void TheListsContentFollowsItsChildren()
    {
        using var call = CallTab.Open(CallTab.Contacts(3));
        call.App.Tap("#contactTab");
        call.App.Settle();
        GridLayoutGroup grid = call.ListContent.GetComponent<GridLayoutGroup>()!;
        // Three contacts make four children, because the closing ad slot takes a cell too.
        Assert.Equal(ContactContentController.ContentHeight(4, 1, grid.padding.top, grid.cellSize.Y, grid.spacing.Y),
            call.ListContent.transform.sizeDelta.Y);
    }

    [Fact]
    public void ARebuildFollowsTheRecordsAsTheyAreNow()
    {
        using var call = CallTab.Open(CallTab.Contacts(5));
        string picture = Pictures.Write(Path.Combine(call.App.DataDir, "mine"), "p.jpg");
        call.Data._contact[CallTab.Contact(0).Item1] = ["Pictured", "1", CallTab.ANDROID, picture];
        call.App.Tap("#contactTab");
        call.App.Settle();
        AvatarPictures.WaitForDecodes();
        call.App.Settle(0.2);
        ContactController first = call.App.Find("Contact 0").GetComponent<ContactController>()!;
        // Row 1 supplies the default sprite, which row 0 must show again once its record has no
        // picture.
        Sprite? template = call.App.Find("Contact 1").GetComponent<ContactController>()!.profileImg!.sprite;
        Assert.NotSame(template, first.profileImg!.sprite);

        call.Data._contact.Remove(CallTab.Contact(3).Item1);
        call.Data._contact.Remove(CallTab.Contact(4).Item1);
        call.Data._contact[CallTab.Contact(0).Item1] = ["Plain", "2", CallTab.ANDROID, ""];
        // The records were changed directly in the data; this call makes the list read them again.
        // With three left, the ad moves from after row 4 to the end.
        DefaultStateController.Instance!.ShowDefaultState();
        call.App.Settle();

        Assert.Equal("RRRA", call.ListShape());
        ContactController[] rows = call.ListContent.children.Select(c => c.GetComponent<ContactController>()).OfType<ContactController>().ToArray();
        Assert.Equal(["Contact 0", "Contact 1", "Contact 2"], rows.Select(r => r.name));
        Assert.Equal(["Plain", "Caller 1", "Caller 2"], rows.Select(r => r.nameText!.text));
        Assert.Same(template, rows[0].profileImg!.sprite);
        Assert.All(rows, r => Assert.Equal(Vector3.One, r.transform.localScale));
    }
}
