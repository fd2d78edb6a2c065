using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>Sneezes: the men's are named by position by the catalog, the women's have names of their own.</summary>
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
        b.Add("stifled", 1.0, One(m with { Build = 0.45, Muffle = 1400, Ch = 0.04, ChLevel = 0.6, Tail = 0.15, TailVowel = Vowel.M }));
        b.Add("double", 2.3, Series(m with { F0Lo = 160, F0Hi = 230 }, 2, 0.25));
        b.Add("a-tishoo", 1.5, One(m with { Tishoo = true, BuildVowel = Vowel.Ae, TailVowel = Vowel.U, F0Hi = 220 }));
        b.Add("sniffy", 2.2, WithSniff(m with { F0Lo = 140, F0Hi = 200, Build = 0.5 }));
        b.Add("triple", 3.2, Series(m with { Build = 0.45, Tail = 0.22, F0Hi = 260 }, 3, 0.18));
        b.Add("deep and wet", 1.8, One(m with { Tract = 0.76, F0Lo = 100, F0Hi = 165, BuildVowel = Vowel.O, TailVowel = Vowel.O, Tail = 0.6, ChCentre = 3000, BuildBreath = 0.5 }));
    }

    public static void FillFemale(SoundBook b)
    {
        var f = new SneezePlan { Tract = 1.0, F0Lo = 300, F0Hi = 470 };
        b.Add("Cute Sneeze", 0.9, One(f with { Build = 0.45, BuildVowel = Vowel.I, TailVowel = Vowel.I, Tail = 0.12, Ch = 0.04, ChCentre = 4500, F0Hi = 480 }), emoji: "🥰");
        b.Add("Big Achoo", 1.4, One(f with { ChLevel = 1.3, Tail = 0.4 }));
        b.Add("Double Sneeze", 2.2, Series(f with { F0Hi = 430 }, 2, 0.22));
        b.Add("Stifled Sneeze", 0.9, One(f with { Build = 0.45, Muffle = 1600, Ch = 0.035, ChLevel = 0.6, Tail = 0.12, TailVowel = Vowel.M }), emoji: "🤐");
        b.Add("A-Tishoo", 1.4, One(f with { Tishoo = true, BuildVowel = Vowel.Ae }));
        b.Add("Triple Sneeze", 3.0, Series(f with { Build = 0.45, Tail = 0.2 }, 3, 0.16));
        b.Add("Sneeze and Sniff", 2.0, WithSniff(f with { Build = 0.5 }));
        b.Add("Dramatic Build-Up", 2.6, One(f with { Builds = 3, Build = 0.55, F0Hi = 520, Tail = 0.45 }), emoji: "🎭");
    }
}
