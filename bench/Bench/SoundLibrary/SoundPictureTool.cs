/*
 * Renders the matching sounds in parallel, then draws them one below the other into a single
 * bitmap and saves it as PNG. All rows share one time scale, so equal widths mean equal durations.
 * Each pixel column gets an RMS bar and a spectrum: Spectrum turns a window of samples into
 * magnitudes, Run maps these to log-spaced rows, and Heat turns each level into a colour. Only
 * channel 0 is drawn.
 */
using SkiaSharp;
using Zonkbox.Sounds;
using Lib = Zonkbox.Sounds.SoundLibrary;

namespace Bench.SoundLibrary;

/// <summary>
/// Draws the sounds whose entry names start with a prefix as one sheet: per sound a level envelope over
/// a log-frequency spectrogram (30 Hz - 16 kHz), so a recipe can be judged by eye.
/// </summary>
public sealed class SoundPictureTool : IBenchmark
{
    public string Name => "sound-picture";
    public string Description => "spectrogram sheet of the sounds whose entry starts with a prefix: [prefix] [png] [seconds-across]";

    private const int Fft = 2048, Rows = 150, EnvRows = 30, Label = 16;

    public void Run(string[] args)
    {
        string prefix = args.Length > 0 ? args[0] : "";
        string path = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), $"sounds-{prefix}.png");
        double across = args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var a) ? a : 0;
        // Several prefixes can be given with commas; an empty argument splits into one empty name,
        // which matches every entry.
        var names = prefix.Split(',');
        var defs = Lib.Definitions.Where(d => names.Any(n => d.EntryName.StartsWith(n, StringComparison.Ordinal))).ToList();
        var sounds = new RenderedSound[defs.Count];
        // Each iteration writes only its own slot, so the rows keep the order of the definitions.
        Parallel.For(0, defs.Count, i => sounds[i] = Lib.Render(defs[i]));
        // Without a usable third argument the longest sound fills the width. With a smaller value,
        // longer sounds are cut off at the right edge.
        if (across <= 0) across = sounds.Max(s => s.Seconds);
        const int width = 1200;
        int rowH = Label + EnvRows + Rows + 6;
        using var bmp = new SKBitmap(width, rowH * sounds.Length);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Black);
        using var font = new SKFont(SKTypeface.Default, 13);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int k = 0; k < sounds.Length; k++)
        {
            var s = sounds[k];
            int top = k * rowH;
            var x = s.ChannelAsFloat(0);
            canvas.DrawText($"{s.EntryName}  [{s.Definition.Mechanism}]  {s.Seconds:0.00} s  {s.Lufs:0.0} LUFS  tp {s.TruePeakDbtp:0.0}  gr {s.GainReductionDb:0.0}",
                4, top + 13, SKTextAlign.Left, font, text);
            double hopSec = across / width;
            for (int col = 0; col < width; col++)
            {
                int c0 = (int)(col * hopSec * SoundCanvas.SampleRate);
                // Past the end of a shorter sound the rest of its row stays black.
                if (c0 >= x.Length) break;
                // Level: RMS over this column, 60 dB tall.
                int c1 = Math.Min(x.Length, c0 + Math.Max(1, (int)(hopSec * SoundCanvas.SampleRate)));
                double e = 0;
                for (int i = c0; i < c1; i++) e += x[i] * x[i];
                // The 1e-12 keeps the logarithm finite: pure silence gives -120 dB, which clamps
                // to no bar, while -30 dB gives 15 of the 30 rows.
                double db = 10 * Math.Log10(e / Math.Max(1, c1 - c0) + 1e-12);
                int h = (int)Math.Clamp((db + 60) / 60 * EnvRows, 0, EnvRows);
                for (int r = 0; r < h; r++) bmp.SetPixel(col, top + Label + EnvRows - 1 - r, new SKColor(90, 200, 90));
                // Centres the window on the middle of the column, so the start can be negative
                // near the beginning; Spectrum reads zeros there.
                var mag = Spectrum(x, c0 + (int)(hopSec * SoundCanvas.SampleRate / 2) - Fft / 2);
                for (int r = 0; r < Rows; r++)
                {
                    // The top row is 16 kHz and the bottom one 30 Hz, with equal frequency ratios
                    // between neighbouring rows.
                    double f = 30 * Math.Pow(16000 / 30.0, (Rows - 1 - r) / (double)(Rows - 1));
                    double bin = f * Fft / SoundCanvas.SampleRate;
                    int b0 = (int)bin;
                    // Interpolates between the two nearest bins, since at low frequencies many
                    // rows fall within one bin.
                    double m = b0 + 1 < mag.Length ? mag[b0] + (mag[b0 + 1] - mag[b0]) * (bin - b0) : 0;
                    // Maps -100 dB to 0 and -5 dB to 1.
                    double v = Math.Clamp((20 * Math.Log10(m + 1e-9) + 100) / 95, 0, 1);
                    bmp.SetPixel(col, top + Label + EnvRows + r, Heat(v));
                }
            }
            // Grid lines at 100 Hz, 1 kHz, 10 kHz.
            foreach (double g in new[] { 100.0, 1000, 10000 })
            {
                // Inverts the row-to-frequency formula above: 1 kHz lands on row 66 of 0 to 149.
                int r = (int)Math.Round((Rows - 1) * (1 - Math.Log(g / 30) / Math.Log(16000 / 30.0)));
                for (int col = 0; col < width; col += 4) bmp.SetPixel(col, top + Label + EnvRows + r, SKColors.Gray);
            }
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        using (var f = File.Create(path)) data.SaveTo(f);
        Console.WriteLine($"{sounds.Length} sounds, {across:0.00} s across -> {path}");
    }

    /// <summary>
    /// Magnitudes of a Hann-windowed, in-place radix-2 FFT, which needs Fft to be a power of two.
    /// </summary>
    private static double[] Spectrum(float[] x, int start)
    {
        var re = new double[Fft];
        var im = new double[Fft];
        for (int i = 0; i < Fft; i++)
        {
            int j = start + i;
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Fft - 1));
            // The unsigned cast turns a negative index into a huge one, so a single comparison
            // catches both ends.
            re[i] = (uint)j < (uint)x.Length ? x[j] * w : 0;
        }
        // Bit-reversal reordering, which the butterflies below rely on: index 1 swaps with 1024.
        // Only re is swapped, as im is still all zeros.
        for (int i = 1, j = 0; i < Fft; i++)
        {
            int bit = Fft >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); }
        }
        for (int len = 2; len <= Fft; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < Fft; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    int p = i + k, q = i + k + len / 2;
                    double tr = re[q] * wr - im[q] * wi, ti = re[q] * wi + im[q] * wr;
                    re[q] = re[p] - tr; im[q] = im[p] - ti;
                    re[p] += tr; im[p] += ti;
                }
        }
        var mag = new double[Fft / 2];
        // A sine of amplitude A centred on a bin peaks near A * Fft / 4, half lost to the window
        // and half to the mirrored bin, so dividing makes full scale read about 1.
        for (int i = 0; i < mag.Length; i++) mag[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]) / (Fft / 4);
        return mag;
    }

    private static SKColor Heat(double v)
    {
        // Runs from black at 0 through purple to yellow at 1, where blue has faded out.
        byte r = (byte)(255 * Math.Clamp(v * 2, 0, 1));
        byte g = (byte)(255 * Math.Clamp(v * 2 - 0.6, 0, 1));
        byte b = (byte)(255 * Math.Clamp(v < 0.3 ? v * 2 : 2.2 - v * 3, 0, 1));
        return new SKColor(r, g, b);
    }
}
