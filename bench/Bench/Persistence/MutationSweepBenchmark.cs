/*
 * Builds four good encoded records once, then repeatedly picks one, changes a copy and times its
 * decoding. Run owns the loop: Seeds supplies the starting files, Mutate returns a changed file
 * with a text saying what was done, and the decoder's status or exception name becomes the key of
 * a tally. One Random drives the choice of file, donor and edits, so a seed and an iteration
 * number are enough to find a case again. The two worst cases keep that text for the closing
 * report, and the verdict rests on the number of exceptions and the largest allocation.
 */
using System.Diagnostics;
using Zonkbox.Core;
using Zonkbox.Core.Persistence.Nrbf;

namespace Bench.Persistence;

/// <summary>
/// Mutated player files through the reader, to run before a release: good files of several shapes,
/// each changed in one or a few places (bits flipped, bytes and lengths set to edge values, pieces
/// cut, repeated or spliced from another file). Every file must come back as a record or a refusal,
/// never an exception, and none may take long or much memory. Prints the outcomes, the slowest and
/// the most allocating case, and the peak working set.
/// </summary>
public sealed class MutationSweepBenchmark : IBenchmark
{
    public string Name => "persistence-mutation-sweep";
    public string Description => "100,000 mutated player files through the reader [count] [seed] (goal: none throws, no read allocates beyond the reader's 64 MiB)";

    /// <summary>
    /// Mutate writes one of these over four neighbouring bytes, wherever they fall, so a value can
    /// land on a length, a count, an id or the middle of a string.
    /// </summary>
    private static readonly int[] EdgeInts = [0, 1, -1, 2, 255, 256, 65_535, 1 << 20, 1 << 24, int.MaxValue, int.MinValue, 50_000_000];
    private static readonly byte[] EdgeBytes = [0, 1, 2, 0x7F, 0x80, 0xFE, 0xFF, 0x0A, 0x0B, 0x0C, 0x0F, 0x11];

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 100_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 15;
        // Encoded once and reused for the whole sweep, so these arrays must stay unchanged; Mutate
        // works on a copy for that reason.
        var seeds = Seeds().ToArray();
        // Every random choice comes from this one sequence. Adding, removing or reordering a draw
        // here or in Mutate changes which file each number stands for under the same seed.
        var random = new Random(seed);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        (double Ms, string What) slowest = (0, "");
        (long Bytes, string What) hungriest = (0, "");
        int thrown = 0;
        // The first runs compile the reader; the slowest case should be the file's doing.
        for (int i = 0; i < 20; i++) foreach (var (_, good) in seeds) RecordDecoder.DecodeUserData(good);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            var (seedName, original) = seeds[random.Next(seeds.Length)];
            // The donor for splicing is drawn separately and may be the same good file, in which
            // case a splice inserts a piece of the file into itself.
            var (file, how) = Mutate(original, seeds[random.Next(seeds.Length)].File, random);
            string what = $"#{i} {seedName}, {how}";
            // The counter covers this thread only, and it is read after the label is built so that
            // the label's own strings are left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            string outcome;
            try
            {
                var result = RecordDecoder.DecodeUserData(file);
                outcome = result.Status.ToString();
            }
            catch (Exception error)
            {
                // The reader promises never to throw for a file's content.
                thrown++;
                outcome = "THREW " + error.GetType().Name;
                if (thrown <= 5) Console.WriteLine($"  threw on {what}: {error.Message}");
            }
            // Taken after the catch, so a throwing case also carries the cost of its exception
            // and, for the first five, of the printed line.
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            // Strictly greater, so the earliest of equal cases is the one reported; the same holds
            // for allocation below.
            if (ms > slowest.Ms) slowest = (ms, what + " -> " + outcome);
            if (allocated > hungriest.Bytes) hungriest = (allocated, what + " -> " + outcome);
        }
        Console.WriteLine($"{count:N0} mutated files (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s from {seeds.Length} good files of {seeds.Min(x => x.File.Length):N0} to {seeds.Max(x => x.File.Length):N0} bytes");
        foreach (var (outcome, n) in outcomes.OrderByDescending(x => x.Value)) Console.WriteLine($"  {outcome,-16} {n,9:N0}");
        Console.WriteLine($"slowest:          {slowest.Ms:F1} ms  {slowest.What}");
        Console.WriteLine($"most allocating:  {hungriest.Bytes / 1048576.0:F1} MiB  {hungriest.What}");
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 >> 20} MiB");
        Console.WriteLine(thrown == 0 ? "every file came back as a record or a refusal" : $"{thrown} files made the reader throw");
        // The bound is the sum of the decoder's allocation limit and its file size limit, and the
        // printed figure is that sum shifted down to MiB. Only the largest allocation needs
        // checking, since the others are no greater.
        Console.WriteLine($"goal: every file a record or a refusal: {Goals.Verdict(thrown == 0)}; no read allocates beyond {(RecordDecoder.MaxDecodeAllocation + RecordDecoder.MaxFileBytes) >> 20} MiB: {Goals.Verdict(hungriest.Bytes <= RecordDecoder.MaxDecodeAllocation + RecordDecoder.MaxFileBytes)}");
    }

    private static IEnumerable<(string Name, byte[] File)> Seeds()
    {
        yield return ("fresh", RecordEncoder.Encode(new UserData()));
        yield return ("everyday", RecordEncoder.Encode(Everyday()));
        yield return ("1,000 contacts", RecordEncoder.Encode(HostileFiles.LargestContacts(1_000)));
        yield return ("shared list", RecordEncoder.Encode(Shared()));
    }

    /// <summary>
    /// An ordinary record with each kind of collection filled. The counts vary but stay below 17:
    /// category 3, sound 7 gives 21 % 17 = 4. One favourites list is left empty, and the contacts
    /// mix ASCII and non-ASCII names with an empty and a filled last field.
    /// </summary>
    private static UserData Everyday()
    {
        var data = new UserData { _isPrivacy = true, _playAmount = 42, _firstTrigger = true };
        for (int category = 1; category <= 28; category++)
        {
            var counts = new Dictionary<int, int>();
            for (int sound = 1; sound <= 12; sound++) counts.Add(sound, category * sound % 17);
            data._hotDictionary.Add(category, counts);
        }
        data._loveDictionary.Add(3, [1, 4, 9]);
        data._loveDictionary.Add(11, []);
        data._contact.Add("1/2/2027 3:04:05 PM", ["\u963f\u73b2", "110", "iPhone_Tone", ""]);
        data._contact.Add("1/2/2027 3:04:06 PM", ["Mum", "+44 7700 900123", "Samsung_original", "/home/player/Pictures/mum.png"]);
        return data;
    }

    private static UserData Shared()
    {
        // The same list object goes under all twenty keys, so the encoder meets one object again
        // and again instead of twenty equal ones.
        var list = Enumerable.Range(1, 50).ToList();
        var data = new UserData();
        for (int key = 1; key <= 20; key++) data._loveDictionary.Add(key, list);
        return data;
    }

    private static (byte[] File, string How) Mutate(byte[] original, byte[] other, Random random)
    {
        byte[] file = (byte[])original.Clone();
        // One file in four gets two to five edits, as the upper bound of Next is exclusive; the
        // others get one.
        int edits = random.Next(4) == 0 ? random.Next(2, 6) : 1;
        var how = new List<string>();
        // Editing stops once eight bytes or fewer are left. That keeps a position available to
        // draw and room for the four-byte write below.
        for (int e = 0; e < edits && file.Length > 8; e++)
        {
            // Drawn against the file as the earlier edits left it, so the positions in the
            // description have to be applied in order.
            int at = random.Next(file.Length);
            switch (random.Next(7))
            {
                case 0:
                    int bit = random.Next(8);
                    file[at] ^= (byte)(1 << bit);
                    how.Add($"bit {bit} of byte {at} flipped");
                    break;
                case 1:
                    byte value = EdgeBytes[random.Next(EdgeBytes.Length)];
                    file[at] = value;
                    how.Add($"byte {at} set to 0x{value:X2}");
                    break;
                case 2:
                    int edge = EdgeInts[random.Next(EdgeInts.Length)];
                    // Pulled back so that four bytes fit: in a 100-byte file, position 99 becomes
                    // 96.
                    at = Math.Min(at, file.Length - 4);
                    BitConverter.TryWriteBytes(file.AsSpan(at, 4), edge);
                    how.Add($"int at {at} set to {edge}");
                    break;
                case 3:
                    // Position 0 gives an empty file, which the loop condition then leaves alone.
                    file = file[..at];
                    how.Add($"cut at {at}");
                    break;
                case 4:
                    // One to 63 bytes, clipped at the end of the file. With ABCDEF, position 2 and
                    // length 2, the result is ABCDCDEF.
                    int length = Math.Min(random.Next(1, 64), file.Length - at);
                    file = [.. file[..at], .. file[at..(at + length)], .. file[at..]];
                    how.Add($"{length} bytes at {at} repeated");
                    break;
                case 5:
                    // Reuses the variable declared in the case above, since a switch has one scope
                    // for all its sections. ABCDEF with position 2 and length 2 becomes ABEF.
                    length = Math.Min(random.Next(1, 64), file.Length - at);
                    file = [.. file[..at], .. file[(at + length)..]];
                    how.Add($"{length} bytes at {at} removed");
                    break;
                default:
                    int from = random.Next(other.Length);
                    length = Math.Min(random.Next(1, 256), other.Length - from);
                    // The piece is inserted, not written over, so everything from this position on
                    // moves back by up to 255 bytes.
                    file = [.. file[..at], .. other[from..(from + length)], .. file[at..]];
                    how.Add($"{length} bytes of another file put in at {at}");
                    break;
            }
        }
        return (file, string.Join(", ", how));
    }
}
