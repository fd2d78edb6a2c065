using System.Globalization;
using System.Runtime.InteropServices;
using Zonkbox.Sounds;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>
/// One line per sound: a checksum of its delivered samples and its level figures. Run it before and
/// after a change to the synthesis or mastering code and diff the two outputs: a speed change
/// that keeps the audio shows no difference.
/// </summary>
public sealed class SoundDigestTool : IBenchmark
{
    public string Name => "sound-digest";
    public string Description => "checksum and level figures of every rendered sound, to diff before and after a change: [file]";

    public void Run(string[] args)
    {
        var defs = Lib.Definitions;
        var lines = new string[defs.Count];
        Parallel.For(0, defs.Count, i =>
        {
            var s = Lib.Render(defs[i]);
            ulong hash = SoundLibraryCache.Hash(0, MemoryMarshal.AsBytes(s.Samples.Span));
            lines[i] = string.Create(CultureInfo.InvariantCulture,
                $"{s.EntryName} {s.Frames} {hash:x16} lufs {s.Lufs:0.000} tp {s.TruePeakDbtp:0.000} gr {s.GainReductionDb:0.000}");
        });
        if (args.Length > 0) File.WriteAllLines(args[0], lines);
        else foreach (var l in lines) Console.WriteLine(l);
        Console.WriteLine($"{defs.Count} sounds{(args.Length > 0 ? $" written to {args[0]}" : "")}");
    }
}
