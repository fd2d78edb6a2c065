/*
 * Encodes a bitmap to PNG in memory and passes the bytes to AtomicFile, turning any exception into
 * a logged false.
 */
using Engine.Logging;
using Engine.Storage;
using SkiaSharp;

namespace Engine.Hosting;

/// <summary>PNG writing for screenshots.</summary>
public static class Png
{
    public static bool Write(SKBitmap bitmap, string path)
    {
        try
        {
            using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            // A failed encode yields null, which throws here and so also ends as false.
            AtomicFile.Write(path, data.AsSpan());
            Log.Info($"Screenshot written: {path} ({bitmap.Width}x{bitmap.Height})");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot {path} could not be written", e);
            return false;
        }
    }
}
