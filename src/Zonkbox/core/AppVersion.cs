using System.Reflection;

namespace Zonkbox.Core;

/// <summary>
/// The app's version, from the build's &lt;Version&gt; (MAJOR.MINOR.PATCH), and its integer version
/// code, which the backend compares with the newest code it knows: MAJOR × 10000 + MINOR × 100 +
/// PATCH, so 1.0.0 is 10000 and 1.2.3 is 10203. MINOR and PATCH stay below 100 for the codes to
/// keep the order of the versions.
/// </summary>
public static class AppVersion
{
    private static readonly Version s_version = typeof(AppVersion).Assembly.GetName().Version ?? new Version(0, 0, 0);

    /// <summary>"1.0.0": the version without the build's commit suffix.</summary>
    public static string Text { get; } = ReadText();

    /// <summary>The integer version code (see the rule above).</summary>
    public static int Code { get; } = CodeOf(s_version.Major, s_version.Minor, Math.Max(0, s_version.Build));

    public static int CodeOf(int major, int minor, int patch)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(major);
        if (minor is < 0 or > 99 || patch is < 0 or > 99)
        {
            throw new ArgumentOutOfRangeException(nameof(minor), $"{major}.{minor}.{patch}: minor and patch must be 0..99 for a version code");
        }
        return major * 10000 + minor * 100 + patch;
    }

    private static string ReadText()
    {
        string? informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return $"{s_version.Major}.{s_version.Minor}.{Math.Max(0, s_version.Build)}";
        }
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
