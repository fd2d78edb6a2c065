using System.Globalization;

namespace Engine.Platform;

/// <summary>The user-interface language from the POSIX locale variables, as an English language name ("English", "Chinese").</summary>
public static class SystemLanguage
{
    public static string FromEnvironment(Func<string, string?> env)
    {
        // LANGUAGE is a GNU preference list; LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (string var in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(var);
            if (!string.IsNullOrWhiteSpace(v))
            {
                return FromLocale(v);
            }
        }
        return "English";
    }

    /// <summary>The culture name of the first locale variable set ("fa_IR.UTF-8" → "fa-IR"); "en" for C, POSIX or none.</summary>
    public static string TagFromEnvironment(Func<string, string?> env)
    {
        foreach (string var in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(var);
            if (!string.IsNullOrWhiteSpace(v))
            {
                return TagFromLocale(v);
            }
        }
        return "en";
    }

    public static string TagFromLocale(string locale)
    {
        string code = locale.Trim();
        int cut = code.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            code = code[..cut];
        }
        if (code is "C" or "POSIX" or "")
        {
            return "en";
        }
        string tag = code.Replace('_', '-');
        return tag.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? tag : "en";
    }

    /// <summary>"zh_CN.UTF-8" → "Chinese"; "C"/"POSIX" → "English"; unknown → "Unknown".</summary>
    public static string FromLocale(string locale)
    {
        string code = locale.Trim();
        int cut = code.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            code = code[..cut];
        }
        if (code is "C" or "POSIX")
        {
            return "English";
        }
        code = code.Split('_', '-')[0].ToLowerInvariant();
        if (code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetterLower))
        {
            return "Unknown";
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(code);
            string name = culture.EnglishName;
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            if (paren > 0)
            {
                name = name[..paren];
            }
            // ICU answers unknown codes with the code itself ("Xx"); treat those as unknown.
            return string.Equals(name, code, StringComparison.OrdinalIgnoreCase) ? "Unknown" : name;
        }
        catch (CultureNotFoundException)
        {
            return "Unknown";
        }
    }
}
