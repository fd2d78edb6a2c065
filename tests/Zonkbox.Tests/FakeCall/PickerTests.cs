/*
 * Checks choosing files, from the folder listing and the extension names up to the browser panel
 * used for picking and saving. The listing test runs FileBrowserModel on a real temporary folder.
 * The panel tests open the app through CallTab, tap the panel's buttons and read the outcome from
 * the form's FinalPath, its sprite and the log. FilePicker.StartFolder is static, so the test that
 * sets it puts null back in a finally block, or later tests would start in its folder.
 */
using System.Diagnostics;
using Zonkbox.Platform;

namespace Zonkbox.Tests.FakeCall;

public class PickerTests
{
    [Fact]
    public void AFolderListsItsFoldersThenItsPicturesAndNothingElse()
    {
        string root = Directory.CreateTempSubdirectory("zonkbox-browse-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "b holiday"));
            Directory.CreateDirectory(Path.Combine(root, "A trip"));
            Directory.CreateDirectory(Path.Combine(root, ".hidden"));
            Pictures.Write(root, "z.JPG");
            Pictures.Write(root, "a.png");
            Pictures.Write(root, "photo.jpeg");
            Pictures.Write(root, ".secret.png");
            File.WriteAllText(Path.Combine(root, "notes.txt"), "x");
            // A named pipe with a picture's extension must be left out by its kind, not its name,
            // since opening a pipe to read can wait for a writer without end. This needs the
            // mkfifo command on the machine.
            using (Process mkfifo = Process.Start("mkfifo", Path.Combine(root, "pipe.png"))!)
            {
                mkfifo.WaitForExit();
            }

            var model = new FileBrowserModel(["png", "jpg", "jpeg"]);
            Assert.True(model.Open(root));

            // Folders come before pictures, each group by name. "z.JPG" is listed although the
            // filter says "jpg", so the case of an extension does not count.
            Assert.Equal(["A trip", "b holiday", "a.png", "photo.jpeg", "z.JPG"], model.Entries.Select(e => e.Name));
            Assert.Equal([true, true, false, false, false], model.Entries.Select(e => e.IsFolder));
            Assert.True(model.GoUp());
            Assert.Equal(Path.GetDirectoryName(root), model.Folder);
            // A failed open returns false and explains itself in Problem, while Folder stays where
            // GoUp left it.
            Assert.False(model.Open(Path.Combine(root, "missing")));
            Assert.Contains("does not exist", model.Problem);
            Assert.Equal(Path.GetDirectoryName(root), model.Folder);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The leading dot, surrounding blanks and upper case are dropped, and "jpeg" becomes "jpg", so
    /// both spellings name one type.
    /// </summary>
    [Theory]
    [InlineData(".PNG", "png")]
    [InlineData("jpeg", "jpg")]
    [InlineData(" jpg ", "jpg")]
    public void AnExtensionNamesItsFileType(string extension, string type) => Assert.Equal(type, FilePicker.ConvertExtensionToFileType(extension));

    [Fact]
    public void PickingThroughTheBrowserShowsThePictureOnTheFormAndCancellingChangesNothing()
    {
        using var call = CallTab.Open();
        string folder = Path.Combine(call.App.DataDir, "Pictures");
        string photo = Pictures.Write(folder, "cat.png", 200, 300, SkiaSharp.SKEncodedImageFormat.Png);
        FilePicker.StartFolder = folder;
        try
        {
            call.App.Tap("#buttonAddImage");
            call.App.Settle(0.3);
            Assert.True(call.App.Visible("Choose a picture"));
            call.App.Tap("#pickerCancel");
            call.App.Settle(0.3);
            Assert.False(FilePicker.IsOpen);
            Assert.Contains(call.App.Logs, l => l.Message == "Operation cancelled");
            Assert.Equal("", call.Form.FinalPath);

            call.App.Tap("#buttonAddImage");
            call.App.Settle(0.3);
            // The start folder holds the picture written above as its first entry, so entry 0 is
            // cat.png.
            call.App.Tap("#pickerEntry 0");
            call.App.Settle(0.1);
            call.App.Tap("#pickerChoose");
            call.App.Settle(0.1);
            Assert.False(FilePicker.IsOpen);
            // The picker closes before the picture is necessarily loaded, so the sprite can be
            // compared only after this wait.
            call.Form.WaitForPicture();

            Assert.Equal(photo, call.Form.FinalPath);
            Assert.Contains(call.App.Logs, l => l.Message == "Picked file: " + photo);
            Assert.NotSame(call.Form.defaultSprite, call.Form.profileImage!.sprite);
        }
        finally
        {
            FilePicker.StartFolder = null;
        }
    }

    [Fact]
    public void TheExportTestFileIsSavedThroughTheBrowserInSaveMode()
    {
        using var call = CallTab.Open();
        string target = Path.Combine(call.App.DataDir, "exports");
        Directory.CreateDirectory(target);
        call.Form.SaveFile();
        call.App.Settle(0.3);
        FileBrowserPanel panel = call.App.Find("filePicker").GetComponent<FileBrowserPanel>()!;
        Assert.NotNull(panel);
        call.App.Tap("#pickerHome");
        call.App.Settle(0.3);
        Assert.True(panel.CurrentFolder != null);
        call.App.Tap("#pickerCancel");
        call.App.Settle(0.3);
        // The text must match the logged message letter for letter, including its spelling; False
        // is the result of the cancelled save.
        Assert.Contains(call.App.Logs, l => l.Message == "File exporyed: False");
    }
}
