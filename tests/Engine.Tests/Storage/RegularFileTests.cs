/*
 * Checks that RegularFile opens only regular files and refuses those above a size limit. The first
 * test puts a file, pipe, folder, link or nothing at one path and compares the outcome of reading
 * it with the answers of IsRegular and IsOther. The second tries sizes on both sides of the limit.
 */
using Engine.Storage;
using Zonkbox.TestSupport;

namespace Engine.Tests.Storage;

/// <summary>The one check every file the app opens goes through: only a regular file is opened.</summary>
public class RegularFileTests
{
    /// <summary>
    /// IsOther is true only for a pipe or a link to one; a folder and a missing path are neither
    /// regular nor other. The link is judged by its target.
    /// </summary>
    [Theory]
    [InlineData("file", true, false, "read")]
    [InlineData("pipe", false, true, "NotRegularFileException")]
    [InlineData("folder", false, false, "NotRegularFileException")]
    [InlineData("missing", false, false, "FileNotFoundException")]
    [InlineData("link to pipe", false, true, "NotRegularFileException")]
    public void OnlyARegularFileIsOpened(string kind, bool regular, bool other, string outcome)
    {
        var dir = Directory.CreateTempSubdirectory("regular-");
        try
        {
            string path = Path.Combine(dir.FullName, "entry");
            switch (kind)
            {
                case "file": File.WriteAllText(path, "zonk"); break;
                case "pipe": Fifo.Make(path); break;
                case "folder": Directory.CreateDirectory(path); break;
                case "link to pipe":
                    Fifo.Make(path + ".pipe");
                    File.CreateSymbolicLink(path, path + ".pipe");
                    break;
            }

            // Turns each outcome into a word or an exception name, so one comparison serves all
            // the cases. Only the pipe cases hand Fifo.Run a path.
            string result = Fifo.Run(() =>
            {
                try
                {
                    // A null result, meaning too large, would also come out as "wrong bytes".
                    return RegularFile.ReadAllBytes(path, 100) is { } bytes && bytes.SequenceEqual("zonk"u8.ToArray()) ? "read" : "wrong bytes";
                }
                catch (IOException error)
                {
                    return error.GetType().Name;
                }
            }, kind.Contains("pipe") ? [path] : []);

            Assert.Equal(outcome, result);
            Assert.Equal(regular, RegularFile.IsRegular(path));
            Assert.Equal(other, RegularFile.IsOther(path));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void AFileLargerThanAskedForIsNotRead()
    {
        string path = Path.GetTempFileName();
        try
        {
            // With 101 bytes, a limit of 100 gives null and no exception, while a limit of exactly
            // 101 reads the file whole.
            File.WriteAllBytes(path, new byte[101]);
            Assert.Null(RegularFile.ReadAllBytes(path, 100));
            Assert.Equal(101, RegularFile.ReadAllBytes(path, 101)!.Length);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
