/*
 * Checks which views the fake-call panel shows in each state and how taps move it between the
 * form, the list, the edit and the time view. Each test opens the app through CallTab, sets a
 * state or taps, settles so that the change takes effect, and reads the active flags of named
 * objects. The click count and the isCreate and isStart flags are static, so the click test
 * compares with a count taken beforehand instead of assuming zero.
 */
using Engine.Core;
using Zonkbox.Catalog;
using Zonkbox.FakeCall;
using static Zonkbox.FakeCall.PanelFakeCallController;

namespace Zonkbox.Tests.FakeCall;

public class PanelStateTests
{
    // Tab banner, default view, form group, edit group, time group.
    [Theory]
    [InlineData(FakeCallState.DEFAULT_STATE, true, true, true, false, false)]
    [InlineData(FakeCallState.EDIT_STATE, false, true, true, true, false)]
    [InlineData(FakeCallState.TIME_STATE, false, false, false, false, true)]
    public void EachStateShowsItsViews(FakeCallState state, bool banner, bool view, bool form, bool edit, bool time)
    {
        using var call = CallTab.Open(CallTab.Contacts(2));
        // With the create tab chosen, the default state shows the form and not the list, which the
        // expected form column depends on.
        call.Banner.IsCreate = true;
        call.App.Settle();
        call.Panel.FakeCall = state;
        call.App.Settle();

        Assert.Equal(
            (banner, view, form, edit, time),
            (call.Active("fakeCallBanner"), call.Active("defaultState"), call.Active("createContact"), call.Active("editState"), call.Active("timeState")));
    }

    [Fact]
    public void TheFirstActivationListsTheContactsThenTheStartShowsTheForm()
    {
        // The page is left closed so that the test can activate it itself and look between
        // activation and start.
        using var call = CallTab.Open(CallTab.Contacts(2), open: false);
        GameObject page = call.App.Find("bannerCall");
        var shown = new List<string>();
        // Activating the page runs the panel's becomes-active step at once, before its start.
        page.SetActive(true);
        shown.Add(call.Active("contact") ? "list" : call.Active("createContact") ? "form" : "none");
        // Only rows are counted, because the shape also holds an A for the ad slot.
        Assert.Equal(2, call.ListShape().Count(c => c == 'R'));
        // Settling runs the frames in which the panel's start happens, and the start replaces the
        // list with the form.
        call.App.Settle();
        shown.Add(call.Active("contact") ? "list" : call.Active("createContact") ? "form" : "none");

        Assert.Equal(["list", "form"], shown);
        Assert.True(FakeCallBannerController.isCreate);
        Assert.Equal(FakeCallState.DEFAULT_STATE, call.State);
    }

    [Fact]
    public void ATabTapCountsOnceAndTheSelectedTabCountsNothing()
    {
        using var call = CallTab.Open(CallTab.Contacts(1));
        int before = AutoGenerateController.CountClick;

        // The create tab is already selected after opening, so this tap must leave the count as it
        // was.
        call.App.Tap("#createContactTab");
        call.App.Settle();
        Assert.Equal(before, AutoGenerateController.CountClick);

        call.App.Tap("#contactTab");
        call.App.Settle();
        Assert.Equal(before + 1, AutoGenerateController.CountClick);
        Assert.True(call.Active("contact"));
        Assert.False(call.Active("createContact"));
        Assert.True(call.Active("contactTab/border"));
        Assert.False(call.Active("createContactTab/border"));

        call.App.Tap("#contactTab");
        call.App.Settle();
        Assert.Equal(before + 1, AutoGenerateController.CountClick);
    }

    [Fact]
    public void AnEditFromARowReturnsToTheListAndOneFromTheTimeViewReturnsToTheTimeView()
    {
        using var call = CallTab.Open(CallTab.Contacts(2));
        call.App.Tap("#contactTab");
        call.App.Settle();

        call.Tap("Contact 1/btnEdit");
        call.App.Settle();
        Assert.Equal(FakeCallState.EDIT_STATE, call.State);
        Assert.True(call.Active("createContact"));
        Assert.True(call.Active("editContact"));
        Assert.Equal("Caller 1", call.Form.inputName!.text);
        call.App.Tap("#back");
        call.App.Settle();
        Assert.Equal(FakeCallState.DEFAULT_STATE, call.State);
        Assert.True(call.Active("contact"));
        // Going back must empty the form, or Caller 1's name would still stand in it for the next
        // contact.
        Assert.Equal("", call.Form.inputName!.text);

        // A tap on the row itself opens the time view, while the row's edit button above opened
        // the form.
        call.App.Tap("#Contact 0");
        call.App.Settle();
        Assert.Equal(FakeCallState.TIME_STATE, call.State);
        Assert.Equal("Caller 0", call.TimeView.nameText!.text);
        call.App.Tap("#buttonEdit");
        call.App.Settle();
        Assert.Equal(FakeCallState.EDIT_STATE, call.State);
        // This flag marks an edit begun in the time view. It is what separates this return, to
        // TIME_STATE, from the earlier one to DEFAULT_STATE.
        Assert.True(call.Banner.isLastSetTime);
        Assert.Equal("555-0000", call.Form.inputNunber!.text);
        call.App.Tap("#back");
        call.App.Settle();
        Assert.Equal(FakeCallState.TIME_STATE, call.State);
        Assert.True(call.Active("panelSetTime"));
        Assert.Equal("Caller 0", call.TimeView.nameText!.text);
    }

    [Fact]
    public void LeavingTheCallTabDuringACountdownAndComingBackResumesIt()
    {
        using var call = CallTab.Open(CallTab.Contacts(1));
        call.App.Tap("#contactTab");
        call.App.Settle();
        call.App.Tap("#Contact 0");
        call.App.Settle();
        call.App.Tap("#btn30s");
        call.App.Tap("#set");
        call.App.Run(5);

        call.App.Tap("#tabHome");
        call.App.Settle();
        Assert.False(call.Active("callAfter"));
        float left = call.Timer.time;
        // Five of the thirty seconds have run, so about 25 remain; the range leaves room for the
        // frames spent settling.
        Assert.InRange(left, 20f, 26f);
        call.App.Run(10);
        // Ten seconds on the home tab must not take anything off, so the times are compared
        // exactly.
        Assert.Equal(left, call.Timer.time);

        call.OpenTab();
        Assert.True(call.Active("panelSetTime"));
        Assert.Equal("Caller 0", call.TimeView.nameText!.text);
        call.App.Run(5);
        // Back on the tab, five more seconds run off, give or take one for settling: from 25 to
        // about 20.
        Assert.InRange(call.Timer.time, left - 6f, left - 4f);
        Assert.True(TimeGroupController.isStart);
    }
}
