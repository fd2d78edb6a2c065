/*
 * Times how long the sound library takes to come back from its cache file. One cold call into a
 * fresh temporary folder renders the library and writes the cache, and the later steps depend on
 * that file. The raw file read, the copy into clips and a full collection are then timed apart, to
 * show where a warm start spends its time. Last come the repeated warm loads, whose median is held
 * against the goal.
 */
using System.Diagnostics;
using Zonkbox;
using Library = Zonkbox.Sounds.SoundLibrary;
using Zonkbox.Sounds;

namespace Bench.Catalog;

/// <summary>Warm start of the library: the cache read and the copy into the audio clips.</summary>
public sealed class LibraryCacheBench : IBenchmark
{
    public string Name => "catalog-cache-warm";
    public string Description => "load the sound library from a warm cache into the clips: [runs=5] (goal < 200 ms)";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        // A new GUID gives a folder that holds no cache yet, so the first load has to render.
        string folder = Path.Combine(Path.GetTempPath(), "zonkbox-bench-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new List<string>();
            var sw = Stopwatch.StartNew();
            RenderedLibrary? rendered = SoundLibraryLoader.LoadOrRender(folder, null, log.Add);
            Console.WriteLine($"cold render and cache write: {sw.ElapsedMilliseconds} ms, cache {new FileInfo(SoundLibraryCache.PathIn(folder)).Length / 1048576.0:0.0} MB");

            // The two halves of a warm start apart: reading the file, and copying samples into the clips.
            sw.Restart();
            long read = File.ReadAllBytes(SoundLibraryCache.PathIn(folder)).LongLength;
            Console.WriteLine($"raw read of the cache file: {sw.ElapsedMilliseconds} ms ({read / 1048576.0:0.0} MB)");
            var fillClips = new SoundLibraryClips(Library.Definitions);
            sw.Restart();
            fillClips.Fill(rendered!);
            Console.WriteLine($"copy into the clips: {sw.ElapsedMilliseconds} ms");
            // Dropping the reference lets the collection below reclaim the rendered samples, so
            // the timed runs start without them on the heap.
            rendered = null;
            sw.Restart();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Console.WriteLine($"full collection after the copy: {sw.ElapsedMilliseconds} ms");

            var times = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                // Cleared for each run, so the search for "Rendered" and log[0] concern this load
                // alone.
                log.Clear();
                var clips = new SoundLibraryClips(Library.Definitions);
                sw.Restart();
                SoundLibraryPreload.LoadInto(clips, folder, null, log.Add);
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
                bool reRendered = log.Any(l => l.StartsWith("Rendered", StringComparison.Ordinal));
                Console.WriteLine($"run {i + 1}: {sw.Elapsed.TotalMilliseconds:0} ms{(reRendered ? " — the cache was NOT used: " + log[0] : "")}, clips ready {clips.AllReady}");
            }
            // The median is the element at Count / 2 of the sorted times: the third of 5, and also
            // the third of 4. At least one run is needed, as Min throws on an empty list.
            Console.WriteLine($"best {times.Min():0} ms, median {times.Order().ElementAt(times.Count / 2):0} ms; goal median under 200 ms: {Goals.Verdict(times.Order().ElementAt(times.Count / 2) < 200)}");
        }
        finally
        {
            // Deleting a folder that was never created throws DirectoryNotFoundException, which is
            // an IOException and so is swallowed here too.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
