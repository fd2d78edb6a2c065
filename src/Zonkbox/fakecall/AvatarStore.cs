using Engine.Imaging;
using Engine.Platform;
using SkiaSharp;
using Zonkbox.Core.Persistence;

namespace Zonkbox.FakeCall;

/// <summary>
/// The callers' pictures the app keeps for itself, in "avatars/" of the private data folder: a
/// bounded-size copy of each picked picture under a new unique name, written through a temporary
/// file and a rename, so a record's path stays readable whatever happens to the original and a
/// failed write never leaves half a file. Pictures no record refers to are removed at start.
/// </summary>
internal sealed class AvatarStore
{
    public const string FOLDER = "avatars";

    /// <summary>Longest side of a stored picture, pixels: sharp on the call screen, small on disk.</summary>
    public const int MAX_SIDE = 640;

    private const int JpegQuality = 90;
    private const string TempSuffix = ".tmp";

    private readonly IFileSystem _files;

    public AvatarStore(string dataFolder, IFileSystem? files = null)
    {
        Folder = Path.GetFullPath(Path.Combine(dataFolder, FOLDER));
        _files = files ?? PhysicalFileSystem.Instance;
    }

    /// <summary>The store of the running app's data folder.</summary>
    public static AvatarStore ForApp() => new(App.DataPath);

    public string Folder { get; }

    /// <summary>True when <paramref name="path"/> is one of this store's pictures (it needs no new copy).</summary>
    public bool Holds(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        try
        {
            string full = Path.GetFullPath(path);
            return string.Equals(Path.GetDirectoryName(full), Folder, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>Writes <paramref name="picture"/> as a new picture of the store; its absolute path, or null with <paramref name="problem"/> set.</summary>
    public string? Save(Sprite picture, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(picture);
        problem = null;
        byte[] bytes;
        try
        {
            bytes = Encode(picture.Image);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "The picture could not be prepared for saving.";
            Engine.Logging.Log.Error("Encoding a caller picture failed", e);
            return null;
        }
        string name = Guid.NewGuid().ToString("N") + ".jpg";
        string target = Path.Combine(Folder, name);
        string temp = target + TempSuffix;
        try
        {
            _files.CreateDirectory(Folder);
            _files.WriteDurably(temp, bytes);
            _files.Move(temp, target);
            _files.SyncDirectory(Folder);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "The picture could not be saved: the app's data folder is full or read-only.";
            Engine.Logging.Log.Error($"Writing the caller picture {target} failed: {e.Message}");
            TryDelete(temp);
            return null;
        }
    }

    /// <summary>Removes every file of the folder that no record's avatar path names (left-over temporary files too); how many went.</summary>
    public int RemoveUnreferenced(IReadOnlyDictionary<string, List<string>>? contacts)
    {
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        foreach (List<string> texts in contacts?.Values ?? Enumerable.Empty<List<string>>())
        {
            string path = ContactRecord.From(texts).AvatarPath;
            if (Holds(path))
            {
                referenced.Add(Path.GetFullPath(path));
            }
        }
        string[] present;
        try
        {
            if (!Directory.Exists(Folder))
            {
                return 0;
            }
            present = Directory.GetFiles(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning($"The caller pictures in {Folder} could not be listed: {e.Message}");
            return 0;
        }
        int removed = 0;
        foreach (string file in present)
        {
            if (!referenced.Contains(Path.GetFullPath(file)) && TryDelete(file))
            {
                removed++;
            }
        }
        return removed;
    }

    private bool TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>JPEG on white: photos stay small, and a transparent picture shows on the same white as the default avatar.</summary>
    private static byte[] Encode(SKImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no surface for the picture");
        surface.Canvas.Clear(SKColors.White);
        surface.Canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
        using SKImage flat = surface.Snapshot();
        using SKData data = flat.Encode(SKEncodedImageFormat.Jpeg, JpegQuality) ?? throw new InvalidOperationException("JPEG encoding failed");
        return data.ToArray();
    }
}
