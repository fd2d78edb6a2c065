namespace Zonkbox.Tests;

public class SmokeTests
{
    [Fact]
    public void MainReturnsZero() => Assert.Equal(0, Zonkbox.Program.Main(["--version"]));
}
