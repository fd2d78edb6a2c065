/*
 * Runs the program in-process through Program.Main for 30 headless frames in a temporary directory
 * of its own, then checks the exit code and that the screenshot begins with the PNG signature.
 */
namespace Zonkbox.Tests;

public class SmokeTests
{
    [Fact]
    public void HeadlessRunOfTheFirstSceneEndsCleanlyAndWritesAScreenshot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            string shot = Path.Combine(dir, "shot.png");
            Assert.Equal(0, Program.Main(["--headless", "--frames", "30", "--data-dir", dir, "--screenshot", shot]));
            byte[] png = File.ReadAllBytes(shot);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
