/*
 * Turns script text into a list of commands whose form has been checked, or throws a
 * ScriptException for the first bad line. ParseFile reads the text and hands it to Parse, which
 * cuts each line into words with Split, looks the first word up in the Commands table, compares
 * the argument count and lets Check test the values. Arguments stay strings in the result, so
 * ScriptRunner converts them again with Number and KeyNames when a command runs. Whether a target
 * exists is only known at that point.
 */
using System.Globalization;
using System.Text;

namespace Engine.Automation;

/// <summary>
/// Reads an automation script: one command a line, arguments separated by blanks, texts and targets
/// in double quotes (\" and \\ inside them). Blank lines and lines starting with // or # are skipped.
/// Every line is checked before anything runs, so a typo on line 40 fails at once.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// The keys are lower case and compared exactly, because Parse lowers the typed name first. A
    /// new command needs an entry here and a case in ScriptRunner.Run, where a name without a case
    /// ends at once and does nothing. It needs a case in Check only if its values have rules beyond
    /// their count.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max, string Usage)> Commands = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1, "wait SECONDS"),
        ["click"] = (1, 1, "click TARGET"),
        ["press"] = (1, 1, "press TARGET"),
        ["release"] = (1, 1, "release TARGET"),
        ["drag"] = (3, 3, "drag TARGET DX DY"),
        ["type"] = (1, 1, "type \"TEXT\""),
        ["key"] = (1, 1, "key NAME"),
        ["waitfor"] = (1, 2, "waitfor TARGET [SECONDS]"),
        ["expect"] = (1, 1, "expect TARGET"),
        ["expectnot"] = (1, 1, "expectnot TARGET"),
        ["screenshot"] = (1, 1, "screenshot FILE"),
        ["background"] = (0, 0, "background"),
        ["foreground"] = (0, 0, "foreground"),
        ["quit"] = (0, 0, "quit"),
    };

    public static List<ScriptCommand> ParseFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing or locked file becomes a ScriptException too, so callers have one type to
            // catch for reading and parsing.
            throw new ScriptException($"{path}: the script cannot be read ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static List<ScriptCommand> Parse(string text, string file = "script")
    {
        var list = new List<ScriptCommand>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // Only whole lines can be comments: in click "OK" # note, the # and note count as
            // arguments and the line is refused.
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith('#'))
            {
                continue;
            }
            string where = $"{file}:{i + 1}";
            List<(string Value, bool Quoted)> words = Split(line, where);
            // The line is trimmed and not empty, so Split returns at least one word or throws.
            string name = words[0].Value.ToLowerInvariant();
            // A command name in quotes is refused even when the word itself is known.
            if (words[0].Quoted || !Commands.TryGetValue(name, out var form))
            {
                throw new ScriptException($"{where}: unknown command \"{words[0].Value}\" (known: {string.Join(", ", Commands.Keys)})");
            }
            var args = words.Skip(1).ToList();
            if (args.Count < form.Min || args.Count > form.Max)
            {
                throw new ScriptException($"{where}: {name} takes {Describe(form.Min, form.Max)}: {form.Usage}");
            }
            Check(name, args, where, form.Usage);
            list.Add(new ScriptCommand(file, i + 1, name, args.Select(a => a.Value).ToArray(), line));
        }
        return list;
    }

    /// <summary>
    /// Tests the values once their count is known to fit, so the indexes into args are in range.
    /// Commands without a case, such as screenshot or quit, are checked by count alone.
    /// </summary>
    private static void Check(string name, List<(string Value, bool Quoted)> args, string where, string usage)
    {
        switch (name)
        {
            case "wait":
                Number(args[0].Value, where, usage, allowNegative: false);
                break;
            case "waitfor":
                RequireQuoted(args[0], where, usage);
                if (args.Count == 2)
                {
                    Number(args[1].Value, where, usage, allowNegative: false);
                }
                break;
            case "drag":
                RequireQuoted(args[0], where, usage);
                Number(args[1].Value, where, usage, allowNegative: true);
                Number(args[2].Value, where, usage, allowNegative: true);
                break;
            case "click" or "press" or "release" or "expect" or "expectnot" or "type":
                RequireQuoted(args[0], where, usage);
                // An empty text may be typed, but an empty target is refused.
                if (name != "type" && args[0].Value.Length == 0)
                {
                    throw new ScriptException($"{where}: {name} needs a non-empty target: {usage}");
                }
                break;
            case "key":
                if (!KeyNames.TryParse(args[0].Value, out _, out _))
                {
                    throw new ScriptException($"{where}: unknown key \"{args[0].Value}\" (e.g. Enter, Backspace, Left, Escape, A, Ctrl+V)");
                }
                break;
        }
    }

    /// <summary>
    /// Parses with the invariant culture, so "0.5" and "1e3" work on every system and "0,5" is
    /// refused. The IsFinite test is needed because NaN would pass the check for negative values.
    /// </summary>
    public static double Number(string s, string where, string usage, bool allowNegative)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || (!allowNegative && v < 0))
        {
            throw new ScriptException($"{where}: \"{s}\" is not a {(allowNegative ? "" : "non-negative ")}number: {usage}");
        }
        return v;
    }

    private static void RequireQuoted((string Value, bool Quoted) arg, string where, string usage)
    {
        if (!arg.Quoted)
        {
            throw new ScriptException($"{where}: put the text in double quotes: {usage}");
        }
    }

    private static string Describe(int min, int max) =>
        min == max ? (min == 0 ? "no arguments" : $"{min} argument{(min == 1 ? "" : "s")}") : $"{min} to {max} arguments";

    /// <summary>
    /// Cuts a line into words and records which were quoted, so that RequireQuoted can tell "OK"
    /// from OK. A quote opens a text only at the start of a word: a"b c" gives the two bare words
    /// a"b and c".
    /// </summary>
    private static List<(string, bool)> Split(string line, string where)
    {
        var words = new List<(string, bool)>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i];
                    // Only \" and \\ are escapes; any other backslash is kept, so \n stays two
                    // characters. A text ending in a single backslash, as in "C:\", therefore
                    // swallows its closing quote and is reported as not closed.
                    if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                    {
                        sb.Append(line[i + 1]);
                        i += 2;
                        continue;
                    }
                    if (c == '"')
                    {
                        closed = true;
                        i++;
                        break;
                    }
                    sb.Append(c);
                    i++;
                }
                if (!closed)
                {
                    throw new ScriptException($"{where}: a quoted text is not closed");
                }
                // Added even when empty, so "" counts as an argument.
                words.Add((sb.ToString(), true));
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                i++;
            }
            words.Add((line[start..i], false));
        }
        return words;
    }
}
