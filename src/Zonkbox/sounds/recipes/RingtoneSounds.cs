using Zonkbox.Sounds.Dsp;

namespace Zonkbox.Sounds.Recipes;

/// <summary>
/// The two fake-call ringtones, composed for this app. Each is a note list played on a modal bar; the
/// loop is whole bars long and every ringing tail is folded back onto the start.
/// </summary>
internal static class RingtoneSounds
{
    /// <summary>(step, MIDI note, velocity) at eighth-note steps, 120 bpm, four bars in G major.</summary>
    internal static readonly (double Step, int Note, double Vel)[] MarimbaTune =
    [
        (0, 79, 1.0), (1, 74, 0.7), (2, 79, 0.8), (3, 83, 0.9), (5, 81, 0.8), (6, 79, 0.7),
        (8, 76, 0.9), (9, 79, 0.7), (10, 81, 0.8), (12, 74, 0.9), (14, 76, 0.6),
        (16, 79, 1.0), (17, 74, 0.7), (18, 79, 0.8), (19, 83, 0.9), (21, 86, 0.9), (22, 84, 0.8),
        (24, 83, 0.9), (25, 81, 0.7), (26, 79, 0.8), (28, 74, 0.7), (29, 78, 0.7), (30, 79, 0.9),
    ];

    /// <summary>Bass notes under the tune: (step, MIDI note).</summary>
    internal static readonly (double Step, int Note)[] MarimbaBass =
        [(0, 55), (4, 62), (8, 52), (12, 59), (16, 48), (20, 55), (24, 50), (28, 57)];

    /// <summary>Chords for the xylophone arpeggio, one per bar: root position notes, D major → B minor → G → A.</summary>
    internal static readonly int[][] XyloChords = [[74, 78, 81], [71, 74, 78], [67, 71, 74], [69, 73, 76]];

    /// <summary>Per bar: offsets into the chord (octaves above for 3..5) in triplet steps.</summary>
    internal static readonly int[] XyloPattern = [0, 1, 2, 3, 5, 4, 3, 4, 2, 3, 1, 2];

    public static void Fill(SoundBook b)
    {
        b.AddRingtone(SoundLibrary.SamsungRingtone, "Marimba Ringtone", 8.0, Marimba, "📱");
        b.AddRingtone(SoundLibrary.IphoneRingtone, "Xylophone Ringtone", 4.8, Xylophone, "📱");
    }

    private static void Marimba(SoundCanvas c)
    {
        var rng = c.Fork(0);
        const double eighth = 0.25;
        foreach (var (step, note, vel) in MarimbaTune)
        {
            int at = SoundCanvas.Samples(step * eighth);
            Modal.Strike(c.L, at, Shape.Midi(note), Modal.Marimba, 0.45 * vel, ref rng, wrap: true, attack: 0.0015);
            MalletNoise(c, at, 0.05 * vel, ref rng);
        }
        foreach (var (step, note) in MarimbaBass)
            Modal.Strike(c.L, SoundCanvas.Samples(step * eighth), Shape.Midi(note), Modal.Marimba, 0.3, ref rng, wrap: true, attack: 0.002);
    }

    private static void Xylophone(SoundCanvas c)
    {
        var rng = c.Fork(0);
        const double triplet = 0.1; // 12 triplet eighths per 1.2 s bar
        for (int bar = 0; bar < XyloChords.Length; bar++)
            for (int k = 0; k < XyloPattern.Length; k++)
            {
                int idx = XyloPattern[k];
                int note = XyloChords[bar][idx % 3] + 12 * (idx / 3);
                int at = SoundCanvas.Samples(bar * 1.2 + k * triplet);
                double vel = k == 0 ? 1 : k % 3 == 0 ? 0.8 : 0.6;
                Modal.Strike(c.L, at, Shape.Midi(note), Modal.Xylophone, 0.35 * vel, ref rng, wrap: true, attack: 0.0008);
                MalletNoise(c, at, 0.08 * vel, ref rng);
            }
    }

    /// <summary>The mallet's click, wrapped like everything else in a loop.</summary>
    private static void MalletNoise(SoundCanvas c, int at, double gain, ref Rng rng)
    {
        var bp = Biquad.BandPass(5000, 1.5);
        for (int i = 0; i < 120; i++) c.AddMono(at + i, bp.Process(rng.Bipolar()) * (float)(gain * Math.Exp(-i / 25.0)));
    }
}
