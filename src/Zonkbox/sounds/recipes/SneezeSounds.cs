using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// Sneezes: the men's are named by position by the catalog, the women's have names of their own.
/// Most are voiced (a build, a burst, a vowel tail; the women's with a structure of their own), a
/// stifled one is a pressure burst through the nose behind a shut mouth, a wet one is a spray.
/// </summary>
internal static class SneezeSounds
{
    private static SoundRecipe One(SneezePlan s) => c => SneezeSynth.Sneeze(c, 0.02, s);

    private static SoundRecipe Series(SneezePlan s, int count, double gap) => c =>
    {
        double t = 0.02;
        for (int k = 0; k < count; k++) t = SneezeSynth.Sneeze(c, t, s with { Build = s.Build * (k == 0 ? 1 : 0.7) }, k) + gap;
    };

    private static SoundRecipe WithSniff(SneezePlan s) => c =>
    {
        double end = SneezeSynth.Sneeze(c, 0.02, s);
        SneezeSynth.Sniff(c, end + 0.25, s.Tract, 1);
        SneezeSynth.Sniff(c, end + 0.5, s.Tract, 2);
    };

    public static void FillMale(SoundBook b)
    {
        var m = new SneezePlan();
        // Names are given by position; the labels below only say what each design is.
        b.Add("classic", 1.3, One(m));
        b.Add("dramatic build", 2.6, One(m with { Builds = 3, Build = 0.5, F0Hi = 280, ChLevel = 1.3, Tail = 0.45 }));
        b.Add("stifled", 1.0, SneezeStifled.Make(new StifledPlan { F0 = 165, Nose = 0.85, Push = 0.09, Thump = 0.3, Hum = 0.26, Catch = 0.34 }), mechanism: "nasal");
        b.Add("double", 2.3, Series(m with { F0Lo = 160, F0Hi = 230 }, 2, 0.25));
        b.Add("a-tishoo", 1.5, One(m with { Tishoo = true, BuildVowel = Vowel.Ae, TailVowel = Vowel.U, F0Hi = 220 }));
        b.Add("sniffy", 2.2, WithSniff(m with { F0Lo = 140, F0Hi = 200, Build = 0.5 }));
        b.Add("triple", 3.2, Series(m with { Build = 0.45, Tail = 0.22, F0Hi = 260 }, 3, 0.18));
        b.Add("deep and wet", 2.1, SneezeSpray.Make(new SprayPlan { F0 = 125, Tract = 0.76, Catches = [0.4, 0.5], Spray = 0.45, Hiss = 2600, Droplets = 1.3, Exhale = 0.4 }), mechanism: "spray");
    }

    private static SoundRecipe Her(WomanSneezePlan s) => c => WomanSneezeSynth.Sneeze(c, 0, s);

    /// <summary>Sneezes in quick succession: each after the first comes on a single short catch, a little smaller.</summary>
    private static SoundRecipe HerSeries(WomanSneezePlan s, int count, double gap) => c =>
    {
        double t = 0;
        for (int k = 0; k < count; k++)
        {
            var next = k == 0 ? s : s with { Catches = 1, CatchLength = s.CatchLength * 0.8, Hold = s.Hold * 0.5, TailLength = s.TailLength * (1 - 0.15 * k) };
            t = WomanSneezeSynth.Sneeze(c, t, next, k, (float)(1 - 0.12 * k)) + gap * (1 + 0.3 * k);
        }
    };

    public static void FillFemale(SoundBook b)
    {
        var f = new WomanSneezePlan();
        b.Add("Cute Sneeze", 0.9, Her(f with { CatchLength = 0.08, CatchGap = 0.06, Hold = 0.02, Tsh = 6000, TshLength = 0.025, TshLevel = 0.7, TailLength = 0.15, F0Lo = 360, F0Hi = 470, Exhale = 0.12 }), emoji: "🥰");
        b.Add("Big Achoo", 1.6, SneezeSpray.Make(new SprayPlan { F0 = 330, Tract = 1.0, Catches = [0.22, 0.3], Spray = 0.36, Hiss = 4200, Droplets = 1, Exhale = 0.25 }), mechanism: "spray");
        b.Add("Double Sneeze", 2.2, HerSeries(f, 2, 0.14));
        b.Add("Stifled Sneeze", 0.9, SneezeStifled.Make(new StifledPlan { F0 = 400, Nose = 1.0, Spasms = [0, 0.2], Push = 0.05, Thump = 0, Hum = 0.15, Catch = 0.2 }), emoji: "🤐", mechanism: "nasal");
        b.Add("A-Tishoo", 1.4, Her(f with { CatchVowel = Vowel.Ae, Tsh = 4300, TshLength = 0.06, Tail = [Vowel.I, Vowel.U], TailLength = 0.24 }));
        b.Add("Triple Sneeze", 3.0, HerSeries(f with { Catches = 3, CatchLength = 0.09 }, 3, 0.12));
        b.Add("Sneeze and Sniff", 2.0, c =>
        {
            double end = WomanSneezeSynth.Sneeze(c, 0, f with { Exhale = 0 });
            SneezeSynth.Sniff(c, end + 0.2, 1.0, 1);
            SneezeSynth.Sniff(c, end + 0.38, 1.0, 2);
        });
        b.Add("Dramatic Build-Up", 2.6, Her(f with { Catches = 5, CatchLength = 0.12, CatchGap = 0.1, Accelerate = 1.25, Hold = 0.18, TshLevel = 1.3, TshLength = 0.05, Tail = [Vowel.I, Vowel.Ae], TailLength = 0.3 }), emoji: "🎭");
    }
}
