using Engine.Storage;

namespace Zonkbox.Platform;

/// <summary>One line of a folder listing: a folder to open or a file to pick.</summary>
public readonly record struct FileBrowserEntry(string Name, string Path, bool IsFolder);

/// <summary>
/// What the in-app file browser shows: the entries of one folder (folders first, then the regular
/// files of the allowed types, each group by name; hidden entries left out), going up, and the
/// starting points. A folder that cannot be read keeps the browser where it was, with a message.
/// </summary>
public sealed class FileBrowserModel
{
    /// <summary>Entries listed at most; a folder of more shows the first ones and says so.</summary>
    public const int MaxEntries = 2000;

    private readonly HashSet<string> _extensions;
    private readonly bool _foldersOnly;
    private List<FileBrowserEntry> _entries = new();

    /// <param name="extensions">Allowed file types without dots ("png"); empty allows every file.</param>
    /// <param name="foldersOnly">Lists folders only (choosing where to save).</param>
    public FileBrowserModel(IEnumerable<string> extensions, bool foldersOnly = false)
    {
        _extensions = new HashSet<string>(extensions.Select(e => e.TrimStart('.').ToLowerInvariant()).Where(e => e.Length > 0),
            StringComparer.Ordinal);
        _foldersOnly = foldersOnly;
    }

    public string? Folder { get; private set; }

    public IReadOnlyList<FileBrowserEntry> Entries => _entries;

    /// <summary>Why the last folder asked for is not shown, or why the listing is cut short; null when all is well.</summary>
    public string? Problem { get; private set; }

    public bool CanGoUp => Folder != null && Path.GetDirectoryName(Folder) != null;

    public bool GoUp() => CanGoUp && Open(Path.GetDirectoryName(Folder!)!);

    /// <summary>Lists <paramref name="folder"/>; false (with <see cref="Problem"/>) when it cannot be read.</summary>
    public bool Open(string folder)
    {
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            if (full.Length == 0)
            {
                full = Path.GetPathRoot(Path.GetFullPath(folder)) ?? "/";
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Problem = $"\"{folder}\" is not a folder path.";
            return false;
        }
        var folders = new List<FileBrowserEntry>();
        var files = new List<FileBrowserEntry>();
        bool cut = false;
        try
        {
            if (!Directory.Exists(full))
            {
                Problem = $"The folder {full} does not exist.";
                return false;
            }
            foreach (FileSystemInfo info in new DirectoryInfo(full).EnumerateFileSystemInfos())
            {
                if (folders.Count + files.Count >= MaxEntries)
                {
                    cut = true;
                    break;
                }
                if (info.Name.StartsWith('.'))
                {
                    continue;
                }
                if (info is DirectoryInfo)
                {
                    folders.Add(new FileBrowserEntry(info.Name, info.FullName, IsFolder: true));
                }
                else if (!_foldersOnly && Allowed(info.Name) && RegularFile.IsRegular(info.FullName))
                {
                    files.Add(new FileBrowserEntry(info.Name, info.FullName, IsFolder: false));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Problem = $"The folder {full} cannot be read ({e.Message}).";
            return false;
        }
        folders.Sort(ByName);
        files.Sort(ByName);
        _entries = [.. folders, .. files];
        Folder = full;
        Problem = cut ? $"Only the first {MaxEntries} entries of this folder are shown." : null;
        return true;
    }

    public bool Allowed(string fileName)
    {
        if (_extensions.Count == 0)
        {
            return true;
        }
        string ext = Path.GetExtension(fileName).TrimStart('.').ToLowerInvariant();
        return _extensions.Contains(ext);
    }

    private static int ByName(FileBrowserEntry a, FileBrowserEntry b)
    {
        int c = string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
        return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
    }

    /// <summary>The user's home folder.</summary>
    public static string HomeFolder
    {
        get
        {
            string home = Environment.GetEnvironmentVariable("HOME") ?? "";
            if (home.Length == 0)
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }
            return home.Length > 0 ? home : Path.GetPathRoot(Environment.CurrentDirectory) ?? "/";
        }
    }

    /// <summary>The user's pictures folder: the desktop's own setting, else "Pictures" in the home folder.</summary>
    public static string PicturesFolder
    {
        get
        {
            string home = HomeFolder;
            string? configured = XdgPicturesFolder(home);
            return configured ?? Path.Combine(home, "Pictures");
        }
    }

    private static string? XdgPicturesFolder(string home)
    {
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (!RegularFile.IsRegular(file) || new FileInfo(file).Length > 64 * 1024)
            {
                return null;
            }
            foreach (string line in File.ReadLines(file))
            {
                string t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                {
                    continue;
                }
                string value = t["XDG_PICTURES_DIR=".Length..].Trim('"');
                value = value.Replace("$HOME", home, StringComparison.Ordinal);
                return Path.IsPathRooted(value) ? value : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return null;
    }
}
