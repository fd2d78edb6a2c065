using Engine.Storage;
using Engine.Imaging;
using Engine.Logging;
using Engine.Routines;
using Zonkbox.Platform;

namespace Zonkbox.FakeCall;

/// <summary>
/// Callers' pictures as the screens draw them: small thumbnails for the list rows, decoded off the
/// main thread and cached, so rebuilding a long list never waits on the disk; and the large picture
/// for the time view and the call screen. A picture that cannot be read gives null, and the caller
/// keeps its default picture.
/// </summary>
public static class AvatarPictures
{
    /// <summary>Longest side of a row's thumbnail, pixels.</summary>
    public const int THUMB_SIDE = 128;

    /// <summary>Longest side of the large picture, pixels.</summary>
    public const int LARGE_SIDE = AvatarStore.MAX_SIDE;

    /// <summary>Thumbnails kept at most; the least recently asked for go first.</summary>
    public const int MAX_THUMBNAILS = 4096;

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, LinkedListNode<(string Path, Sprite? Sprite)>> s_thumbs = new(StringComparer.Ordinal);
    private static readonly LinkedList<(string Path, Sprite? Sprite)> s_order = new();
    private static readonly Dictionary<string, List<Action<Sprite?>>> s_pending = new(StringComparer.Ordinal);
    private static readonly List<Task> s_decoding = new();

    /// <summary>Blocks until every thumbnail decode begun so far has finished; their pictures arrive with the next frame.</summary>
    internal static void WaitForDecodes()
    {
        Task[] running;
        lock (s_gate)
        {
            running = s_decoding.ToArray();
        }
        Task.WaitAll(running);
    }

    /// <summary>
    /// Hands the thumbnail of <paramref name="path"/> to <paramref name="done"/>: at once when cached,
    /// else on the main thread once decoded (null when the file cannot be read as a picture).
    /// </summary>
    public static void Thumbnail(string path, Action<Sprite?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (string.IsNullOrEmpty(path))
        {
            done(null);
            return;
        }
        bool hit = false;
        Sprite? cached = null;
        lock (s_gate)
        {
            if (s_thumbs.TryGetValue(path, out var node))
            {
                s_order.Remove(node);
                s_order.AddFirst(node);
                cached = node.Value.Sprite;
                hit = true;
            }
            else if (s_pending.TryGetValue(path, out var waiting))
            {
                waiting.Add(done);
                return;
            }
            else
            {
                s_pending[path] = [done];
            }
        }
        if (hit)
        {
            done(cached);
            return;
        }
        Task decoding = Task.Run(() => Decode(path, THUMB_SIDE)).ContinueWith(t =>
        {
            Sprite? sprite = t.IsCompletedSuccessfully ? t.Result : null;
            MainThread.Post(() => Deliver(path, sprite));
        }, TaskScheduler.Default);
        lock (s_gate)
        {
            s_decoding.RemoveAll(t => t.IsCompleted);
            s_decoding.Add(decoding);
        }
    }

    /// <summary>The large picture of <paramref name="path"/>, decoded now; null when it cannot be read.</summary>
    public static Sprite? LoadLarge(string path) => string.IsNullOrEmpty(path) ? null : Decode(path, LARGE_SIDE);

    /// <summary>Forgets every cached thumbnail (a picture file was replaced under the same name).</summary>
    public static void Clear()
    {
        lock (s_gate)
        {
            s_thumbs.Clear();
            s_order.Clear();
        }
    }

    private static void Deliver(string path, Sprite? sprite)
    {
        List<Action<Sprite?>> waiting;
        lock (s_gate)
        {
            if (!s_thumbs.ContainsKey(path))
            {
                s_thumbs[path] = s_order.AddFirst((path, sprite));
                while (s_thumbs.Count > MAX_THUMBNAILS && s_order.Last is { } last)
                {
                    s_order.RemoveLast();
                    s_thumbs.Remove(last.Value.Path);
                }
            }
            if (!s_pending.Remove(path, out waiting!))
            {
                return;
            }
        }
        foreach (Action<Sprite?> done in waiting)
        {
            try
            {
                done(sprite);
            }
            catch (Exception e)
            {
                Log.Error("Showing a caller's picture failed", e);
            }
        }
    }

    /// <summary>The middle square of <paramref name="picture"/>: what a round avatar shows without squeezing a wide or tall photo.</summary>
    public static Sprite? Square(Sprite? picture)
    {
        if (picture == null || picture.Width == picture.Height)
        {
            return picture;
        }
        int side = Math.Min(picture.Width, picture.Height);
        var rect = SkiaSharp.SKRectI.Create((picture.Width - side) / 2, (picture.Height - side) / 2, side, side);
        return picture.Image.Subset(rect) is { } square ? new Sprite(square, name: picture.Name) : picture;
    }

    private static Sprite? Decode(string path, int side)
    {
        if (!RegularFile.IsRegular(path))
        {
            Log.Warning($"The caller picture {path} is missing or not a file; the default picture is shown");
            return null;
        }
        ImageLoadResult result = ImageDecoder.Load(path, new ImageDecodeOptions { MaxSide = side });
        if (!result.Success)
        {
            Log.Warning(result.Message + " The default picture is shown.");
        }
        return Square(result.Sprite);
    }
}
