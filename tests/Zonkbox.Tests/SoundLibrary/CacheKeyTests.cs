/*
 * Checks that the library's cache key is a pure function of its sound definitions and the
 * synthesis module, and that a sound's random seed hangs on its design name. Changed and Unchanged
 * build matching definitions for each named change; the theory puts them through CacheKey and
 * compares the results. The last test builds one SoundBook with and without an extra sound and
 * renders both, to show that the shared sounds keep seed and samples.
 */
using Zonkbox.Sounds;
using Zonkbox.Sounds.Recipes;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Zonkbox.Tests.SoundLibrary;

/// <summary>The cache key follows every value that shapes a sound; seeds follow names, not places.</summary>
public sealed class CacheKeyTests
{
    /// <summary>
    /// Copies every other constructor argument by hand, so a new optional parameter of
    /// SoundDefinition has to be passed on here too, or the copy silently falls back to its
    /// default.
    /// </summary>
    internal static SoundDefinition WithRecipe(SoundDefinition d, SoundRecipe recipe) =>
        new(d.Category, d.Position, d.DisplayName, d.ClipName, d.Emoji, d.Duration, d.Loop, d.Channels, d.TargetLufs, recipe,
            d.DesignName, d.Mechanism);

    private static void Tone(SoundCanvas c, double hz)
    {
        for (int i = 0; i < c.Frames; i++) c.L[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i * SoundCanvas.Dt));
    }

    /// <summary>
    /// Each default is the baseline for one change, so a caller that names a single argument
    /// differs from Horn() in that alone. The recipe captures plan, which puts frequency and length
    /// inside the closure and not among the definition's own arguments.
    /// </summary>
    private static SoundDefinition Horn(double hz = 466, double seconds = 1.75, double duration = 2.0, bool loop = false,
        int channels = 1, double lufs = -16, string name = "Stadium Horn", string mechanism = "reed")
    {
        var plan = new HornPlan { Freqs = [hz], Seconds = seconds, DetuneCents = 14, Drive = 4.5, Band = 1600 };
        return new SoundDefinition(0, 1, name, "Airhorn " + name, "📯", duration, loop, channels, lufs, c =>
        {
            var rng = c.Rng;
            c.MixCentre(HornSynth.Blast(plan, ref rng), 0);
        }, name, mechanism);
    }

    /// <summary>
    /// Each string must match an arm of Changed, which throws on an unknown one. Unchanged falls
    /// back to Horn(), so a change built on another recipe needs its own arm there as well.
    /// </summary>
    public static TheoryData<string> Changes() => new(
        "frequency in a captured plan", "length in a captured plan", "constant in the recipe body", "captured value",
        "duration", "loop", "channels", "target loudness", "name", "mechanism");

    private static SoundDefinition Changed(string change)
    {
        double hz = 466;
        return change switch
        {
            "frequency in a captured plan" => Horn(hz: 300),
            "length in a captured plan" => Horn(seconds: 1.7),
            "constant in the recipe body" => new SoundDefinition(0, 1, "T", "Airhorn T", "📯", 1, false, 1, -16, c => Tone(c, 300), "T"),
            "captured value" => new SoundDefinition(0, 1, "T", "Airhorn T", "📯", 1, false, 1, -16, c => Tone(c, hz * 0.5), "T"),
            "duration" => Horn(duration: 2.1),
            "loop" => Horn(loop: true),
            "channels" => Horn(channels: 2),
            "target loudness" => Horn(lufs: -15),
            "name" => Horn(name: "Stadium Horn 2"),
            "mechanism" => Horn(mechanism: "modal"),
            _ => throw new ArgumentException(change),
        };
    }

    private static SoundDefinition Unchanged(string change)
    {
        double hz = 466;
        return change switch
        {
            "constant in the recipe body" => new SoundDefinition(0, 1, "T", "Airhorn T", "📯", 1, false, 1, -16, c => Tone(c, 466), "T"),
            "captured value" => new SoundDefinition(0, 1, "T", "Airhorn T", "📯", 1, false, 1, -16, c => Tone(c, hz), "T"),
            _ => Horn(),
        };
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnySingleChangeGivesANewKeyAndTheSameDefinitionTheSameKey(string change)
    {
        var other = Lib.Definitions.First(d => d.EntryName == "Gun_Pistol");
        ulong Key(SoundDefinition d) => Lib.CacheKey([other, d]);
        // The two definitions are built separately, so the key has to come from their contents,
        // not from object identity.
        Assert.Equal(Key(Unchanged(change)), Key(Unchanged(change)));
        Assert.NotEqual(Key(Unchanged(change)), Key(Changed(change)));
    }

    [Fact]
    public void TheKeyFollowsTheSynthesisCode()
    {
        var defs = Lib.Definitions;
        // Without an explicit id the key must use the library module's version id, so rebuilt
        // synthesis code gives a new key even when the definitions stay equal.
        Assert.Equal(Lib.CacheKey(defs), Lib.CacheKey(defs, typeof(Lib).Module.ModuleVersionId));
        Assert.NotEqual(Lib.CacheKey(defs, Guid.Empty), Lib.CacheKey(defs, typeof(Lib).Module.ModuleVersionId));
        // Every sound of the real library contributes: dropping any one changes the key.
        Assert.NotEqual(Lib.CacheKey(defs), Lib.CacheKey(defs.Skip(1).ToList()));
    }

    /// <summary>
    /// Random on purpose: a plain tone would render the same under any seed and prove nothing about
    /// seeding.
    /// </summary>
    private static void Noise(SoundCanvas c)
    {
        var rng = c.Rng;
        for (int i = 0; i < c.Frames; i++) c.L[i] = 0.3f * rng.Bipolar();
    }

    [Fact]
    public void InsertingASoundLeavesTheOthersSeedsAndSamplesUnchanged()
    {
        // A category named by position: the later sounds' names and positions move, their design names do not.
        SoundBook Book(bool insert)
        {
            var b = new SoundBook(SoundCategories.Sneeze);
            b.Add("first", 0.6, Noise);
            if (insert) b.Add("inserted", 0.6, Noise);
            b.Add("second", 0.6, Noise);
            b.Add("third", 0.6, Noise);
            return b;
        }
        var before = Book(false).Sounds;
        var after = Book(true).Sounds.Where(d => d.DesignName != "inserted").ToList();
        Assert.Equal(["Sneeze 2", "Sneeze 3"], before.Skip(1).Select(d => d.DisplayName));
        Assert.Equal(["Sneeze 3", "Sneeze 4"], after.Skip(1).Select(d => d.DisplayName));
        // With the inserted sound filtered out, index i is the same design in both lists.
        for (int i = 0; i < before.Count; i++)
        {
            Assert.Equal(before[i].Seed, after[i].Seed);
            Assert.True(Lib.Render(before[i]).Samples.Span.SequenceEqual(Lib.Render(after[i]).Samples.Span), before[i].DesignName);
        }
        // Guards the loop above, which one constant seed for all sounds would also pass.
        Assert.Equal(before.Count, before.Select(d => d.Seed).Distinct().Count());
    }
}
