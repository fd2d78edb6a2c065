/*
 * Runs the screenshot tour into temporary folders and checks its exit code and the PNG files it
 * leaves, including the code returned when the output folder cannot be created.
 */
namespace Zonkbox.Tests.Browse;

public class ScreenshotTourTests
{
    [Fact]
    public void TheTourWritesAPictureOfEveryMainScreen()
    {
        // A new GUID gives each run its own folder, so leftover or parallel runs cannot supply the
        // pictures.
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-tour-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, ScreenshotTour.Run(dir));
            foreach (string screen in ScreenshotTour.Screens)
            {
                byte[] png = File.ReadAllBytes(Path.Combine(dir, screen));
                Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
                // Width and height from the header: the phone-shaped 540 × 960.
                Assert.Equal(540, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
                Assert.Equal(960, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            }
        }
        finally
        {
            // The folder may be missing if the run failed early, and deleting it then would hide
            // the real failure.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsReportedWithoutARun()
    {
        // A path below an existing file can never become a folder.
        string file = Path.GetTempFileName();
        try
        {
            Assert.Equal(2, ScreenshotTour.Run(Path.Combine(file, "shots")));
            Assert.Equal(2, ScreenshotTour.Run(" "));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
