using Engine.Storage;
using Engine.Imaging;
using Engine.Logging;

namespace Zonkbox.Platform;

/// <summary>
/// The device file picker: pick one file of the allowed types, or export a file, through the app's
/// own file browser. Picking answers with the path of a regular file, or null when the user
/// cancels; exporting answers whether the file was written. One browser is open at a time; a
/// request made while it is open is answered at once as cancelled.
/// </summary>
public static class FilePicker
{
    private static FileBrowserPanel? s_open;

    /// <summary>Where the browser opens first (a test or the scene may set it); null: the pictures folder, else home.</summary>
    public static string? StartFolder { get; set; }

    public static bool IsOpen => s_open is { isDestroyed: false };

    /// <summary>The platform's file type for an extension: the extension in lower case without its dot;
    /// "jpg" and "jpeg" name the same type.</summary>
    public static string ConvertExtensionToFileType(string extension)
    {
        string e = (extension ?? "").Trim().TrimStart('.').ToLowerInvariant();
        return e == "jpeg" ? "jpg" : e;
    }

    /// <summary>The extensions a file type covers.</summary>
    public static IEnumerable<string> ExtensionsOf(string fileType) =>
        fileType == "jpg" ? ["jpg", "jpeg"] : [fileType];

    /// <summary>Opens the browser on files of <paramref name="allowedFileTypes"/>; the callback runs on the main thread.</summary>
    public static void PickFile(Action<string?> callback, params string[] allowedFileTypes)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsOpen)
        {
            Log.Warning("The file browser is already open; the new pick request is answered as cancelled");
            callback(null);
            return;
        }
        string[] extensions = allowedFileTypes.Select(ConvertExtensionToFileType).Where(t => t.Length > 0).SelectMany(ExtensionsOf).ToArray();
        s_open = FileBrowserPanel.Open(FileBrowserPanel.Mode.Pick, extensions, StartingFolder(), null,
            path => callback(path), _ => { });
    }

    /// <summary>Opens the browser in save mode for a copy of <paramref name="path"/>; answers true once it is written.</summary>
    public static void ExportFile(string path, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsOpen || !RegularFile.IsRegular(path))
        {
            Log.Warning(IsOpen ? "The file browser is already open; the export is refused" : $"Nothing to export: {path} is not a file");
            callback(false);
            return;
        }
        s_open = FileBrowserPanel.Open(FileBrowserPanel.Mode.Save, [], FileBrowserModel.HomeFolder, path, _ => { }, callback);
    }

    private static string StartingFolder()
    {
        if (StartFolder is { Length: > 0 } start && Directory.Exists(start))
        {
            return start;
        }
        string pictures = FileBrowserModel.PicturesFolder;
        return Directory.Exists(pictures) ? pictures : FileBrowserModel.HomeFolder;
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="folder"/> under <paramref name="name"/>
    /// (a free name when taken) through a temporary file, so a failure never leaves half a file; the written path or null.</summary>
    public static string? CopyInto(string source, string folder, string name, out string? problem)
    {
        problem = null;
        string clean = Path.GetFileName(name.Trim());
        if (clean.Length == 0 || clean is "." or "..")
        {
            problem = "Give the file a name.";
            return null;
        }
        string target = Path.Combine(folder, clean);
        string stem = Path.GetFileNameWithoutExtension(clean), ext = Path.GetExtension(clean);
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = Path.Combine(folder, $"{stem} ({n}){ext}");
        }
        string temp = Path.Combine(folder, "." + clean + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            File.Copy(source, temp, overwrite: false);
            File.Move(temp, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"The file could not be written in {folder} ({e.Message}).";
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing was written, or the folder refuses even that.
            }
            return null;
        }
    }

    private static (string Path, Sprite Sprite)? s_preview;

    /// <summary>The preview the browser showed for <paramref name="path"/> before it was picked, so the caller can show it at once; null when there was none.</summary>
    public static Sprite? PreviewFor(string? path) => s_preview is { } p && p.Path == path ? p.Sprite : null;

    internal static void RememberPreview(string path, Sprite sprite) => s_preview = (path, sprite);

    internal static void Closed(FileBrowserPanel panel)
    {
        if (ReferenceEquals(s_open, panel))
        {
            s_open = null;
        }
    }
}
