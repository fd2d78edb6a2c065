using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench.Desktop;

/// <summary>What the floor (bench/Floor: a bare window on the same libraries) costs, run as a child in this run.</summary>
public sealed partial record FloorFigures(double CpuPercent, double FramesPerSecond)
{
    /// <summary>
    /// Runs the floor in one mode ("idle" or "redraw" at a rate); null when it could not run. Its audio
    /// device asks for the app's buffer size unless <paramref name="audioFrames"/> says otherwise
    /// (0: SDL's default, 1024 frames at 48 kHz), so by default it holds the same device as the app.
    /// </summary>
    public static FloorFigures? Measure(string mode, int rate, double seconds, int width = 540, int height = 960, int audioFrames = Engine.Audio.AudioFormat.BufferFrames)
    {
        string? exe = FindFloor();
        if (exe == null)
        {
            Console.WriteLine("  the floor is not built (dotnet build bench/Floor -c Release); no ratio to the floor");
            return null;
        }
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "--mode", mode, "--rate", rate.ToString(CultureInfo.InvariantCulture), "--seconds",
                     seconds.ToString(CultureInfo.InvariantCulture), "--size", $"{width}x{height}" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["SDL_AUDIO_DRIVER"] = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER") ?? "dummy";
        if (audioFrames > 0)
        {
            start.Environment["SDL_AUDIO_DEVICE_SAMPLE_FRAMES"] = audioFrames.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            start.Environment.Remove("SDL_AUDIO_DEVICE_SAMPLE_FRAMES");
        }
        using Process p = Process.Start(start)!;
        _ = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Match m = FloorLine().Match(output);
        if (!m.Success)
        {
            Console.WriteLine($"  the floor printed no figures (exit {p.ExitCode})");
            return null;
        }
        return new FloorFigures(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static string? FindFloor()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string bin = Path.Combine(d.FullName, "bench", "Floor", "bin");
            if (Directory.Exists(bin))
            {
                return Directory.EnumerateFiles(bin, "Floor", SearchOption.AllDirectories)
                    .OrderByDescending(f => f.Contains("Release", StringComparison.Ordinal))
                    .ThenByDescending(File.GetLastWriteTimeUtc)
                    .FirstOrDefault();
            }
        }
        return null;
    }

    [GeneratedRegex(@"FLOOR .*cpu=([0-9.]+) fps=([0-9.]+)")]
    private static partial Regex FloorLine();
}
