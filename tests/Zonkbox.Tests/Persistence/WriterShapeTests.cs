/*
 * Pins the output of RecordEncoder from two sides: its bytes must equal stored fixture files, and
 * other readers must get the same data back out of them. Each scenario name selects both the
 * record to build and the fixture to compare with, so a new scenario needs its own userdata
 * fixture before the byte comparison can pass. Whole records are compared through the text that
 * RecordScenarios.Describe gives, not by object equality.
 */
using System.Formats.Nrbf;
using Zonkbox.Core;
using Zonkbox.Core.Persistence.Nrbf;

namespace Zonkbox.Tests.Persistence;

/// <summary>Our writer against the standard binary formatter's own output for the same records.</summary>
public class WriterShapeTests
{
    public static TheoryData<string> Scenarios => new(RecordScenarios.Names);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void UserDataBytesEqualTheDotnetFormatters(string scenario)
    {
        byte[] ours = RecordEncoder.Encode(RecordScenarios.Build(scenario));
        byte[] theirs = Fixtures.Read("Dotnet", $"userdata-{scenario}.nrbf");
        Assert.Equal(Convert.ToHexString(theirs), Convert.ToHexString(ours));
    }

    [Fact]
    public void SettingsBytesEqualTheDotnetFormatters() =>
        Assert.Equal(Fixtures.Read("Dotnet", "settings.nrbf"), RecordEncoder.Encode(RecordScenarios.Settings()));

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void OurFilesLoadInTheRealFormatterAndTheSafeDecoder(string scenario)
    {
        var record = RecordScenarios.Build(scenario);
        byte[] bytes = RecordEncoder.Encode(record);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("UserData", root.TypeName.FullName);

        // The Guid keeps cases and parallel runs from writing to each other's file, and the
        // finally block removes it even when the loader or the assert throws.
        string file = Path.Combine(Path.GetTempPath(), $"zonkbox-writer-{Guid.NewGuid():N}.nrbf");
        try
        {
            File.WriteAllBytes(file, bytes);
            Assert.Equal(RecordScenarios.Describe(record), Fixtures.LoadWithRealFormatter("read-userdata", file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void FaultyValuesInMemoryStillSaveAndLoseNothingElse()
    {
        var record = RecordScenarios.Full();
        // A lone high surrogate has no UTF-8 form and comes back as U+FFFD; a null string comes
        // back as "" and a null list as an empty one. Full() must not itself hold "broken" or 27,
        // since removing them below would take real data away.
        record._contact.Add("broken", ["half an emoji \ud83d", null!, "iPhone_Tone", ""]);
        record._loveDictionary.Add(27, null!);
        record._hotDictionary.Add(27, null!);

        var loaded = RecordDecoder.DecodeUserData(RecordEncoder.Encode(record)).Value!;

        Assert.Equal(["half an emoji \ufffd", "", "iPhone_Tone", ""], loaded._contact["broken"]);
        Assert.Empty(loaded._loveDictionary[27]);
        Assert.Empty(loaded._hotDictionary[27]);
        // Without the three faulty entries, the loaded record must describe exactly like a newly
        // built Full(), which shows that no neighbouring value was disturbed.
        loaded._contact.Remove("broken");
        loaded._loveDictionary.Remove(27);
        loaded._hotDictionary.Remove(27);
        Assert.Equal(RecordScenarios.Describe(RecordScenarios.Full()), RecordScenarios.Describe(loaded));
    }

    [Fact]
    public void TheCopyConstructorCopiesFlagsAndSharesTheMaps()
    {
        var source = RecordScenarios.Full();
        var copy = new UserData(source);
        Assert.Equal(RecordScenarios.Describe(source), RecordScenarios.Describe(copy));
        // Checked by reference: a change made to a map through the copy also shows in the source.
        Assert.Same(source._hotDictionary, copy._hotDictionary);
        Assert.Same(source._loveDictionary, copy._loveDictionary);
        Assert.Same(source._contact, copy._contact);
    }
}
