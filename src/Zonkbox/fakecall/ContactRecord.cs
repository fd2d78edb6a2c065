namespace Zonkbox.FakeCall;

/// <summary>
/// One stored contact read leniently: [name, number, ringtone name, avatar path]. A list that holds
/// fewer texts (or none) gives empty text for the missing ones, so a damaged record still shows what
/// it has and never stops the list.
/// </summary>
public readonly record struct ContactRecord(string Name, string Number, string Ringtone, string AvatarPath)
{
    public static ContactRecord From(List<string>? texts) => new(At(texts, 0), At(texts, 1), At(texts, 2), At(texts, 3));

    public List<string> ToList() => [Name, Number, Ringtone, AvatarPath];

    private static string At(List<string>? texts, int index) => texts != null && index < texts.Count ? texts[index] ?? "" : "";
}
