/*
 * Times the engine's frame loop on a headless host, with 1,000 objects in a shallow tree, their
 * update components and 500 looping tweens. The scene is built first, then stepped unmeasured to
 * warm up, and only then stepped under a stopwatch and an allocation counter. The printed figures
 * are means per frame.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tweening;

namespace Bench.EngineBench;

/// <summary>Engine overhead per frame with many active objects and running tweens (no drawing).</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "engine-frame-loop";

    public string Description => "ms per frame: 1,000 active objects with updates, 500 running tweens (goal < 0.5 ms)";

    private sealed class Ticker : Component
    {
        public float Acc;

        protected override void Update() => Acc += 1f;
    }

    private sealed class FixedTicker : Component
    {
        public float Acc;

        protected override void FixedUpdate() => Acc += 1f;
    }

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 5000;
        Log.WriteToStderr = false;
        string dir = Path.Combine(Path.GetTempPath(), "zonkbox-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            host.Start();
            var root = new GameObject("root");
            for (int i = 0; i < 1000; i++)
            {
                // Every tenth object hangs from the root and the nine after it become children of
                // that one, which makes 100 groups of ten. Object 0 goes to the root, so GetChild
                // has a child to return from object 1 on.
                var go = new GameObject($"o{i}", i % 10 == 0 ? root : root.GetChild(root.childCount - 1));
                go.AddComponent<Ticker>();
                // Every fourth object gives the 250 fixed-step components named in the output;
                // every second one below gives the 500 tweens.
                if (i % 4 == 0)
                {
                    go.AddComponent<FixedTicker>();
                }
                if (i % 2 == 0)
                {
                    // Durations run from 0.5 to 1.1 s (i = 8 gives 0.6), so the tweens do not all
                    // turn round in the same frame.
                    go.transform.TweenScale(new Vector3(1.2f), 0.5f + i % 7 * 0.1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                }
            }
            // These frames absorb first-call costs such as compilation, and the collection after
            // them clears the garbage from building the scene.
            host.Step(200);
            GC.Collect();
            // Counts this thread's allocations only; those on other threads are left out.
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            host.Step(frames);
            watch.Stop();
            long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            Console.WriteLine($"objects 1000 (250 with fixed steps), tweens {Tweens.activeCount}, frames {frames}");
            Console.WriteLine($"frame loop: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms/frame; goal under 0.5 ms (a small share of one display frame): {Goals.Verdict(watch.Elapsed.TotalMilliseconds / frames < 0.5)}");
            Console.WriteLine($"allocated: {alloc / (double)frames:0} bytes/frame");
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
