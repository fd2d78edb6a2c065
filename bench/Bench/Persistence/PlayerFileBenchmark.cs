/*
 * Times four operations on a synthetic player record: encoding and decoding in memory, then saving
 * and loading through the store in a temporary folder. Run warms the code up, then for each scale
 * builds a record with Build and hands each operation to Time, which returns a printable text and
 * the median. Only the medians of the smallest scale decide the verdict. The folder is shared by
 * the warm-up and all scales and is removed at the end, even after an exception.
 */
using System.Diagnostics;
using Zonkbox;
using Zonkbox.Core;
using Zonkbox.Core.Persistence;
using Zonkbox.Core.Persistence.Nrbf;

namespace Bench.Persistence;

/// <summary>Save and load of a large player record (28 categories of 12 counts, 50 favourites,
/// 1,000 contacts) at 1x, 2x and 4x its size; the goal is under 5 ms each at 1x.</summary>
public sealed class PlayerFileBenchmark : IBenchmark
{
    public string Name => "persistence-player-file";
    public string Description => "encode/decode and durable save/load of the player file at 1x, 2x, 4x (goal: medians under 5 ms each at 1x)";

    private const double GoalMs = 5;

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 40;
        string folder = Directory.CreateTempSubdirectory("zonkbox-bench-").FullName;
        try
        {
            Console.WriteLine($"{"size",-5} {"bytes",8} {"encode",13} {"decode",13} {"save",13} {"load",13}   (ms: median of {rounds} / fastest)");
            WarmUp(folder);
            // Stays NaN until the 1x round sets it; a comparison with NaN is false, so an
            // unmeasured goal cannot pass.
            double worst = double.NaN;
            foreach (int scale in new[] { 1, 2, 4 })
            {
                var record = Build(scale);
                // Encoded once outside the timing, so the decode figure holds no encoding and the
                // size can be printed.
                byte[] bytes = RecordEncoder.Encode(record);
                var store = new PlayerFileStore(folder, new DelegatePersistenceLog(_ => { }, Console.WriteLine, Console.WriteLine));
                var encode = Time(rounds, () => RecordEncoder.Encode(record));
                var decode = Time(rounds, () => RecordDecoder.DecodeUserData(bytes));
                var save = Time(rounds, () => store.Save(record));
                // Has to follow the save rounds, which leave this scale's record in the store for
                // it to read.
                var load = Time(rounds, () => store.Load());
                Console.WriteLine($"{scale + "x",-5} {bytes.Length,8} {encode.Text,13} {decode.Text,13} {save.Text,13} {load.Text,13}");
                if (scale == 1)
                {
                    worst = Math.Max(Math.Max(encode.Median, decode.Median), Math.Max(save.Median, load.Median));
                }
            }
            Console.WriteLine($"goal at 1x: every median under {GoalMs} ms (worst {worst:F2}): {Goals.Verdict(worst < GoalMs)}");
            Console.WriteLine("save = encode + temporary file flushed to the disk + swap + folder flush; load = read + decode.");
            Console.WriteLine("Medians above the fastest run are mostly full collections set off by the decoder's large tables.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs every path for a while first: the tiered JIT keeps replacing code until the
    /// whole set of methods has gone quiet, and figures taken before that mislead.</summary>
    private static void WarmUp(string folder)
    {
        var record = Build(1);
        // All three log callbacks are silent here, while the measured store prints through two of
        // them.
        var store = new PlayerFileStore(folder, new DelegatePersistenceLog(_ => { }, _ => { }, _ => { }));
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 3000)
        {
            var bytes = RecordEncoder.Encode(record);
            RecordDecoder.DecodeUserData(bytes);
            store.Save(record);
            store.Load();
        }
    }

    private static UserData Build(int scale)
    {
        var data = new UserData { _isPrivacy = true, _playAmount = 321, _firstTrigger = true };
        for (int category = 1; category <= 28 * scale; category++)
        {
            var counts = new Dictionary<int, int>();
            // Counts stay below 97: category 10, sound 12 gives 120 % 97 = 23.
            for (int sound = 1; sound <= 12; sound++) counts.Add(sound, category * sound % 97);
            data._hotDictionary.Add(category, counts);
        }
        for (int i = 0; i < 50 * scale; i++)
        {
            // Deals the favourites round the categories. At 1x, items 0 to 27 take categories 1 to
            // 28 and item 28 returns to category 1, so 22 categories end with two favourites and
            // six with one.
            int category = i % (28 * scale) + 1;
            if (!data._loveDictionary.TryGetValue(category, out var favourites)) data._loveDictionary.Add(category, favourites = []);
            favourites.Add(i % 12 + 1);
        }
        var start = new DateTime(2026, 1, 1, 8, 0, 0);
        for (int i = 0; i < 1000 * scale; i++)
        {
            // The id is the dictionary key, and Add throws on a duplicate. Steps of 37 seconds
            // keep the ids apart in a format that shows whole seconds: contact 2 falls at
            // 08:01:14.
            string id = start.AddSeconds(i * 37).ToString("G", System.Globalization.CultureInfo.InvariantCulture);
            // Names carry Chinese characters and a surrogate pair, so text beyond plain ASCII is
            // measured too. Every third contact has an empty picture path.
            data._contact.Add(id, [$"Caller {i} \u5c0f\u660e \ud83d\ude00", $"+1 555 {i:D4}", i % 2 == 0 ? "Samsung_original" : "iPhone_Tone", i % 3 == 0 ? "" : $"/home/player/Pictures/avatar-{i}.png"]);
        }
        return data;
    }

    private static (string Text, double Median) Time(int rounds, Action action)
    {
        // Five untimed calls settle this operation, and the collection after them keeps their
        // garbage from being charged to the first timed rounds.
        for (int i = 0; i < 5; i++) action();
        GC.Collect();
        var times = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long begin = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
        }
        // Sorting puts the fastest run first. For an even number of rounds the upper of the two
        // middle values is taken: index 20 of 40.
        Array.Sort(times);
        return ($"{times[rounds / 2]:F2} / {times[0]:F2}", times[rounds / 2]);
    }
}
