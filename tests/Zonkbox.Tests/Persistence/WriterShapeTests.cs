using System.Formats.Nrbf;
using Zonkbox.Persistence.Nrbf;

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
}
