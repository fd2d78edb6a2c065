/*
 * Measures the time and extra memory needed to turn a large photo into a caller's picture. It
 * writes one synthetic 6000 x 4000 JPEG, then decodes and squares it several times while a second
 * thread samples the process's working set. Each run adds one time and one memory figure, and the
 * goals are judged on the worst of them.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Imaging;
using SkiaSharp;
using Zonkbox.FakeCall;

namespace Bench.FakeCall;

/// <summary>A 24-megapixel photo picked as a caller's picture: time to the form's picture and the memory it takes.</summary>
public sealed class AvatarPickBenchmark : IBenchmark
{
    public string Name => "call-avatar-pick";

    public string Description => "24 MP JPEG picked as an avatar: decode at the stored size, ms and extra MiB (goal < 300 ms, < 64 MiB) (args: [runs])";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 5;
        string dir = Directory.CreateTempSubdirectory("zonkbox-pick-").FullName;
        try
        {
            string photo = Path.Combine(dir, "photo.jpg");
            WritePhotoLike(photo, 6000, 4000);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  photo: 6000 x 4000, {new FileInfo(photo).Length / 1048576.0:0.0} MiB"));
            var process = Process.GetCurrentProcess();
            var ms = new List<double>();
            var mib = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                // Waiting for finalizers lets native memory held by the previous run's
                // unreferenced pictures go before the baseline is read.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                process.Refresh();
                long before = process.WorkingSet64;
                long peak = before;
                // Shared with the sampler thread, and read and written through Volatile so its
                // loop is sure to see the change and end.
                bool sampling = true;
                // The working set sampled while the decode runs: the memory it takes at its peak.
                var sampler = new Thread(() =>
                {
                    using var self = Process.GetCurrentProcess();
                    while (Volatile.Read(ref sampling))
                    {
                        self.Refresh();
                        peak = Math.Max(peak, self.WorkingSet64);
                        // The pause keeps the sampler from competing with the decode for processor
                        // time.
                        Thread.Sleep(1);
                    }
                });
                sampler.Start();
                // Covers all threads of the process, unlike the per-thread counter, so work the
                // decoder hands to others is included.
                long managed = GC.GetTotalAllocatedBytes(precise: true);
                var watch = Stopwatch.StartNew();
                // What the form does with a picked file: a bounded decode, then the round avatar's square.
                ImageLoadResult result = ImageDecoder.Load(photo, new ImageDecodeOptions { MaxSide = AvatarStore.MAX_SIDE });
                // Inside the timed span, because the form shows the squared picture. Either sprite
                // may be null, hence the null-conditional reads in the printout.
                Sprite? shown = AvatarPictures.Square(result.Sprite);
                watch.Stop();
                // The sampler must be stopped and joined before peak is read; until then that
                // thread may still be writing it.
                Volatile.Write(ref sampling, false);
                sampler.Join();
                process.Refresh();
                ms.Add(watch.Elapsed.TotalMilliseconds);
                // One last reading is compared with the sampled peak in case memory rose after the
                // final sample. From 200 MiB before and a peak of 245 the run counts 45.
                mib.Add(Math.Max(peak, process.WorkingSet64) / 1048576.0 - before / 1048576.0);
                if (i == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  decoded {result.Sprite?.Width} x {result.Sprite?.Height}, shown {shown?.Width} x {shown?.Height}, managed allocations {(GC.GetTotalAllocatedBytes(precise: true) - managed) / 1048576.0:0.0} MiB"));
                }
            }
            // Only the times are sorted, which the median and maximum rely on: with 5 runs the
            // median is index 2. The memory list keeps run order, so its first entry is the first
            // run.
            ms.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  time to the form's picture: median {ms[ms.Count / 2]:0.0} ms, max {ms[^1]:0.0} ms (goal < 300 ms) {(ms[^1] < 300 ? "holds" : "MISSED")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  extra memory (working set over the decode): first {mib[0]:0.0} MiB, max {mib.Max():0.0} MiB (goal < 64 MiB) {(mib.Max() < 64 ? "holds" : "MISSED")}"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A photo-like picture: soft gradients, shapes and grain, so the JPEG is as large as a camera's.</summary>
    private static void WritePhotoLike(string path, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        SKCanvas c = surface.Canvas;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
                   [SKColor.Parse("#87CEEB"), SKColor.Parse("#F4A460"), SKColor.Parse("#2E8B57")], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, width, height, paint);
        }
        // The fixed seed draws the same circles each time, so results from separate runs concern
        // the same picture.
        var random = new Random(3);
        using var dot = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 4000; i++)
        {
            // Alpha lies between 40 and 159, so overlapping circles blend into many shades instead
            // of covering each other.
            dot.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(40, 160));
            c.DrawCircle(random.Next(width), random.Next(height), random.Next(4, 120), dot);
        }
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Jpeg, 92);
        File.WriteAllBytes(path, data.ToArray());
    }
}
