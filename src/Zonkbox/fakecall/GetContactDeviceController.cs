using Engine.Storage;
using System.Collections;
using Engine.Core;
using Engine.Imaging;
using Engine.Logging;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using Zonkbox.Core;
using Zonkbox.Core.Persistence.Nrbf;
using Zonkbox.Platform;

namespace Zonkbox.FakeCall;

/// <summary>
/// The contact form: name, number, picture and ringtone theme. The picked picture shows at once;
/// Done checks the form, keeps a bounded-size copy of the picture in the app's own folder, stores
/// the contact (replacing the one being edited in its place) and moves on to the time view.
/// Anything that cannot be done is said on the form and changes nothing.
/// </summary>
public class GetContactDeviceController : Singleton<GetContactDeviceController>
{
    public const string ANDROID_SOUND = "Samsung_original";
    public const string IOS_SOUND = "iPhone_Tone";

    /// <summary>Fade-in of the incomplete-form warning.</summary>
    public const float WARNING_SECONDS = 0.15f;

    public Image? profileImage;

    /// <summary>Scene reference; unused.</summary>
    public Label? soundName;

    /// <summary>The avatar of an empty form.</summary>
    public Sprite? defaultSprite;

    public InputField? inputName;

    /// <summary>The number field (spelled so).</summary>
    public InputField? inputNunber;

    /// <summary>The incomplete-form warning (the default view's warning).</summary>
    public FadeGroup? warning;

    /// <summary>Says why a picture or a save was refused; empty when all is well.</summary>
    public Label? message;

    public PanelSetTimeController? panelSetTimeController;
    public DefaultStateController? defaultState;

    /// <summary>Scene reference; unused.</summary>
    public PanelContactController? panelContactController;

    /// <summary>The id given to the last saved record.</summary>
    public string idContact = "";

    /// <summary>"Samsung_original" or "iPhone_Tone", written by the ringtone chooser.</summary>
    public string audioName = ANDROID_SOUND;

    /// <summary>The avatar file path, or empty text.</summary>
    public string FinalPath = "";

    /// <summary>The id of the record being edited.</summary>
    public string lastID = "";

    /// <summary>The image types the add-image button asks the picker for (a scene value).</summary>
    public string imageTypes = "png,jpg";

    /// <summary>Where copies of picked pictures go (the app's own folder unless a test sets another).</summary>
    internal AvatarStore? avatarStore;

    /// <summary>The record the contacts are stored in (the game manager's unless a scene sets its own).</summary>
    public UserData? userData;

    /// <summary>The largest player file the app reads back; a contact that would make the record larger is refused.</summary>
    internal int maxRecordBytes = RecordDecoder.MaxFileBytes;

    // The picked picture at its stored size, not yet copied into the app's folder.
    private Sprite? _picked;
    private int _pickRequest;
    private (int Request, string Path, Task<ImageLoadResult?> Task)? _loading;
    private Sprite? _shownBefore;

    private UserData? Data => userData ?? GameManager.Instance?.userData;

    private AvatarStore Avatars => avatarStore ??= AvatarStore.ForApp();

    private FakeCallBannerController? Banner => FakeCallBannerController.Instance;

    /// <summary>Opens the picker for pictures of <paramref name="typeFile"/> (one extension, or several separated by commas).</summary>
    public void LoadFile(string typeFile)
    {
        string[] types = (typeFile ?? "").Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries)
            .Select(FilePicker.ConvertExtensionToFileType).ToArray();
        FilePicker.PickFile(path =>
        {
            if (path == null)
            {
                Log.Info("Operation cancelled");
                return;
            }
            Log.Info("Picked file: " + path);
            LoadProfile(path);
        }, types);
    }

    /// <summary>The add-image button: pictures of the scene's image types.</summary>
    public void OnClickAddImage() => LoadFile(imageTypes);

    /// <summary>
    /// Shows the picked file at once (the browser's preview) and decodes it off the main thread at
    /// the stored size; a file that is no usable picture puts the form back as it was and says why.
    /// </summary>
    public void LoadProfile(string path)
    {
        int request = ++_pickRequest;
        ShowMessage("");
        _shownBefore ??= profileImage?.sprite;
        if (FilePicker.PreviewFor(path) is { } preview && profileImage != null)
        {
            profileImage.sprite = AvatarPictures.Square(preview);
        }
        Task<ImageLoadResult?> load = Task.Run(() => RegularFile.IsRegular(path)
            ? ImageDecoder.Load(path, new ImageDecodeOptions { MaxSide = AvatarStore.MAX_SIDE })
            : null);
        _loading = (request, path, load);
        load.ContinueWith(_ => MainThread.Post(() => Loaded(request)), TaskScheduler.Default);
    }

    /// <summary>True while a picked picture is still being decoded.</summary>
    public bool IsLoadingPicture => _loading != null;

    // Applies a finished (or, from Done, awaited) decode once; a newer pick or an emptied form wins.
    private bool Loaded(int request)
    {
        if (_loading is not { } loading || loading.Request != request || isDestroyed)
        {
            return true;
        }
        _loading = null;
        ImageLoadResult? result = loading.Task.IsCompletedSuccessfully ? loading.Task.Result : null;
        Sprite? before = _shownBefore;
        _shownBefore = null;
        if (result?.Sprite is not { } sprite)
        {
            string reason = result == null ? "it is not a file that can be opened." : Reason(result.Message);
            Log.Warning($"The picked file {loading.Path} was refused: {reason}");
            ShowMessage($"\"{Path.GetFileName(loading.Path)}\" can't be used as a picture: {reason}");
            if (profileImage != null)
            {
                profileImage.sprite = before;
            }
            return false;
        }
        FinalPath = loading.Path;
        _picked = sprite;
        if (profileImage != null)
        {
            profileImage.sprite = AvatarPictures.Square(sprite);
        }
        return true;
    }

    /// <summary>Blocks until the picked picture is decoded and applied (what Done does before it saves).</summary>
    internal void WaitForPicture() => FinishLoading();

    /// <summary>Waits for a decode still running and applies it; false when it was refused.</summary>
    private bool FinishLoading()
    {
        if (_loading is not { } loading)
        {
            return true;
        }
        try
        {
            loading.Task.Wait();
        }
        catch (AggregateException)
        {
            // Reported as a refusal below.
        }
        return Loaded(loading.Request);
    }

    private void ForgetLoading()
    {
        _loading = null;
        _shownBefore = null;
        _pickRequest++;
    }

    private static string Reason(string message)
    {
        int at = message.IndexOf("refused: ", StringComparison.Ordinal);
        return at >= 0 ? message[(at + "refused: ".Length)..] : message;
    }

    /// <summary>Done: checks the form and saves it (see the class summary).</summary>
    public void OnClickDone() => StartRoutine(Done());

    private IEnumerator Done()
    {
        string name = inputName?.text ?? "";
        string number = inputNunber?.text ?? "";
        if (!IsComplete(name, number))
        {
            warning?.TweenOpacity(1f, WARNING_SECONDS).SetEase(Ease.Linear);
            yield break;
        }
        // Done pressed right after a pick: the picture is finished now rather than saved without it.
        if (!FinishLoading())
        {
            // The picture just picked was refused: the user reads why before anything is saved.
            yield break;
        }
        UserData? data = Data;
        if (data == null)
        {
            yield break;
        }
        data._contact ??= new Dictionary<string, List<string>>();
        bool editing = Banner?.isEdit ?? false;
        if (!FitsRecord(data, editing ? lastID : null, name, number))
        {
            ShowMessage("There is no room for more contacts. Delete or shorten some to save this one.");
            yield break;
        }
        string path = FinalPath;
        if (_picked != null && !Avatars.Holds(path))
        {
            string? copy = Avatars.Save(_picked, out string? problem);
            if (copy == null)
            {
                ShowMessage(problem ?? "The picture could not be saved.");
                yield break;
            }
            path = copy;
        }
        ShowMessage("");
        if (editing && Banner is { } banner)
        {
            banner.isEdit = false;
            data._contact.Remove(lastID);
        }
        idContact = ContactIds.New(Engine.Timing.Time.localNow, data._contact.ContainsKey);
        data._contact[idContact] = [name, number, audioName, path];
        if (PanelFakeCallController.Instance is { } panel)
        {
            panel.FakeCall = PanelFakeCallController.FakeCallState.TIME_STATE;
        }
        PanelSetTimeController? time = panelSetTimeController;
        defaultState?.SwitchDefaultState(() => time?.ShowSetTime());
        time?.SetUpInfo(idContact, profileImage?.sprite, name, number, audioName, path);
        yield return Wait.EndOfFrame;
        RestState();
    }

    /// <summary>A name with something besides spaces, and any number that is not empty (spaces count).</summary>
    public static bool IsComplete(string? name, string? number) =>
        !string.IsNullOrEmpty((name ?? "").Replace(" ", "", StringComparison.Ordinal)) && !string.IsNullOrEmpty(number);

    // The record must stay small enough to be read back, or every later change would be lost.
    private bool FitsRecord(UserData data, string? replacing, string name, string number)
    {
        var trial = new UserData(data) { _contact = new Dictionary<string, List<string>>(data._contact) };
        if (replacing != null)
        {
            trial._contact.Remove(replacing);
        }
        string longestPath = Path.Combine(Avatars.Folder, Guid.NewGuid().ToString("N") + ".jpg");
        trial._contact[ContactIds.New(DateTime.MaxValue, trial._contact.ContainsKey)] = [name, number, IOS_SOUND, longestPath];
        try
        {
            return RecordEncoder.Encode(trial).Length <= maxRecordBytes;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Measuring the player record failed", e);
            return true;
        }
    }

    /// <summary>Empties the form: Android theme, empty fields and path, the default picture.</summary>
    public void RestState()
    {
        if (AddRingtonController.Instance is { } chooser)
        {
            chooser.IsAndroid = true;
        }
        else
        {
            audioName = ANDROID_SOUND;
        }
        inputName?.SetTextWithoutNotify("");
        inputNunber?.SetTextWithoutNotify("");
        FinalPath = "";
        _picked = null;
        ForgetLoading();
        ShowMessage("");
        if (profileImage != null)
        {
            profileImage.sprite = defaultSprite;
        }
    }

    /// <summary>Fills the form with a stored contact; its own picture, or the default one when it has none or it cannot be read.</summary>
    public void SetUpEdit(string _lastId, string _name, string _number, string _audio, string _imgPath)
    {
        inputName?.SetTextWithoutNotify(_name ?? "");
        inputNunber?.SetTextWithoutNotify(_number ?? "");
        FinalPath = _imgPath ?? "";
        _picked = null;
        ForgetLoading();
        ShowMessage("");
        if (profileImage != null)
        {
            profileImage.sprite = (FinalPath.Length > 0 ? AvatarPictures.LoadLarge(FinalPath) : null) ?? defaultSprite;
        }
        audioName = _audio ?? "";
        if (audioName == ANDROID_SOUND)
        {
            SetTheme(true);
        }
        else if (audioName == IOS_SOUND)
        {
            SetTheme(false);
        }
        lastID = _lastId ?? "";
    }

    private static void SetTheme(bool android)
    {
        if (AddRingtonController.Instance is { } chooser)
        {
            chooser.IsAndroid = android;
        }
    }

    /// <summary>Exports a small test file through the picker's save mode.</summary>
    public void SaveFile()
    {
        string file = Path.Combine(Engine.Platform.App.TemporaryCachePath, "test.txt");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "Hello world!");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The test file {file} could not be written: {e.Message}");
            Log.Info("File exporyed: False");
            return;
        }
        FilePicker.ExportFile(file, ok => Log.Info("File exporyed: " + (ok ? "True" : "False")));
    }

    private void ShowMessage(string text)
    {
        if (message != null)
        {
            message.text = text;
        }
    }
}
