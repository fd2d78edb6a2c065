using System.Globalization;

namespace Zonkbox.FakeCall;

/// <summary>
/// Contact ids: the save time as text in one fixed form, whatever the user's language, made unique
/// with a suffix when a contact saved earlier in the same second holds it. Ids from older files are
/// read as they are and never rewritten.
/// </summary>
public static class ContactIds
{
    /// <summary>The en-US general date and time, to the second.</summary>
    public const string FORMAT = "M/d/yyyy h:mm:ss tt";

    private static readonly CultureInfo s_culture = CultureInfo.GetCultureInfo("en-US");

    /// <summary>The id for a contact saved at <paramref name="local"/>: the time's text, then " (2)", " (3)", … while taken.</summary>
    public static string New(DateTime local, Func<string, bool> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        string id = local.ToString(FORMAT, s_culture);
        if (!taken(id))
        {
            return id;
        }
        for (int n = 2; ; n++)
        {
            string candidate = string.Create(CultureInfo.InvariantCulture, $"{id} ({n})");
            if (!taken(candidate))
            {
                return candidate;
            }
        }
    }
}
