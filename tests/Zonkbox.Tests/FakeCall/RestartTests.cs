/*
 * Checks that contacts and their pictures outlive the app, by running it twice on one data folder.
 * The first run saves three contacts through the form and quits; the second opens the list and
 * reads its rows. The first harness must be disposed before the second starts, hence the inner
 * using block.
 */
using Engine.Imaging;
using Zonkbox.FakeCall;
using Zonkbox.TestSupport;

namespace Zonkbox.Tests.FakeCall;

public class RestartTests
{
    [Fact]
    public void ContactsComeBackAfterARestartInTheirOrderEachWithItsPicture()
    {
        string data = Directory.CreateTempSubdirectory("zonkbox-restart-").FullName;
        try
        {
            using (var first = new HeadlessHarness(dataDir: data))
            {
                first.StartAppAtHome();
                first.Tap("#tabCall");
                first.Settle();
                GetContactDeviceController form = GetContactDeviceController.Instance!;
                // The names are not in alphabetical order, so a list that sorted them would fail
                // the order check below.
                foreach (string name in new[] { "Zed", "Amy", "Mo" })
                {
                    form.LoadProfile(Pictures.Write(Path.Combine(data, "mine"), name + ".jpg"));
                    form.WaitForPicture();
                    form.inputName!.text = name;
                    form.inputNunber!.text = "1";
                    first.Tap("#btnDone");
                    first.Settle();
                    first.Tap("#buttonBack");
                    first.Settle();
                }
                first.Host.Runtime.SendQuitting();
            }
            // With the picked pictures gone, the second run can show only the copies kept under
            // "avatars".
            Directory.Delete(Path.Combine(data, "mine"), recursive: true);

            using var again = new HeadlessHarness(dataDir: data);
            again.StartAppAtHome();
            again.Tap("#tabCall");
            again.Settle();
            again.Tap("#contactTab");
            again.Settle();
            // A local function, so each use finds the rows as they are at that moment.
            ContactController[] rows() => again.Find("contactHolder").children.Select(c => c.GetComponent<ContactController>()).OfType<ContactController>().ToArray();
            Sprite? fallback = GetContactDeviceController.Instance!.defaultSprite;
            AvatarPictures.WaitForDecodes();
            again.Settle(0.2);
            Assert.All(rows(), r => Assert.NotSame(fallback, r.profileImg!.sprite));
            Assert.Equal(["Zed", "Amy", "Mo"], rows().Select(r => r.nameText!.text));
            Assert.Equal(3, Directory.GetFiles(Path.Combine(data, "avatars")).Length);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
