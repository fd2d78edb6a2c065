using System.Diagnostics;
using System.Reflection;

namespace Zonkbox.Tests.Persistence;

/// <summary>The committed fixture files and the tool that loads files with the real formatter.</summary>
internal static class Fixtures
{
    /// <summary>Which formatter wrote a fixture set (a folder under Fixtures/): .NET's; Mono's
    /// (its class library is .NET Framework's reference source); Mono's with the map layout of
    /// Mono's older class library (pairs always written, other hash sizes, another comparer name).</summary>
    public static readonly string[] Writers = ["Dotnet", "Mono", "MonoLegacy"];

    public static string PathOf(string writer, string file) =>
        Path.Combine(AppContext.BaseDirectory, "Fixtures", writer, file);

    public static byte[] Read(string writer, string file) => File.ReadAllBytes(PathOf(writer, file));

    /// <summary>Loads a file with the standard binary formatter in a child process and returns the
    /// values it saw, in the text form of <see cref="RecordScenarios.Describe(UserData)"/>.</summary>
    public static string LoadWithRealFormatter(string command, string file)
    {
        string tool = typeof(Fixtures).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "FixtureMaker").Value!;
        Assert.True(File.Exists(tool), $"the fixture tool is not built at {tool}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { tool, command, file }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the fixture tool did not finish");
        Assert.True(process.ExitCode == 0, $"the real formatter refused {file}: {errors.Result}");
        return output.Result;
    }
}
