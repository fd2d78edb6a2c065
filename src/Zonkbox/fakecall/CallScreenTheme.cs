using Engine.Core;
using Engine.Imaging;
using Engine.UI;

namespace Zonkbox.FakeCall;

/// <summary>
/// Dresses the call screen in the contact's ringtone theme when it opens: the Android-style screen
/// for "Samsung_original", the iPhone-style screen for "iPhone_Tone" (any other name: Android). The
/// caller's name, number and picture, copied onto the Android screen at Set, are mirrored onto the
/// iPhone screen.
/// </summary>
public class CallScreenTheme : Component
{
    public GameObject? android;
    public GameObject? ios;
    public GameObject? androidBackground;
    public GameObject? iosBackground;

    // Where the caller was copied at Set.
    public Label? phoneName;
    public Label? phoneNumber;
    public Image? backImgae;

    // Their places on the iPhone screen.
    public Label? iosName;
    public Label? iosNumber;
    public Image? iosPicture;

    /// <summary>The default picture, drawn when the caller has none.</summary>
    public Sprite? defaultPicture;

    public void Apply(string soundName)
    {
        bool isIos = soundName == GetContactDeviceController.IOS_SOUND;
        android?.SetActive(!isIos);
        ios?.SetActive(isIos);
        androidBackground?.SetActive(!isIos);
        iosBackground?.SetActive(isIos);
        Sprite? picture = backImgae?.sprite ?? defaultPicture;
        if (backImgae != null && backImgae.sprite == null)
        {
            backImgae.sprite = picture;
        }
        if (iosName != null)
        {
            iosName.text = phoneName?.text ?? "";
        }
        if (iosNumber != null)
        {
            iosNumber.text = phoneNumber?.text ?? "";
        }
        if (iosPicture != null)
        {
            iosPicture.sprite = picture;
        }
    }
}
