namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>Why a file did or did not yield its record. The names double as the tag a rejected
/// file is set aside under.</summary>
internal enum DecodeStatus
{
    Ok,
    /// <summary>Not a well-formed graph, or a value that breaks the record's rules.</summary>
    Undecodable,
    /// <summary>A well-formed graph whose root is some other record.</summary>
    ForeignRoot,
    /// <summary>Larger than any file we write; refused before decoding.</summary>
    Oversized,
}

internal readonly record struct DecodeResult<T>(DecodeStatus Status, T? Value, string Detail) where T : class
{
    public static DecodeResult<T> Ok(T value) => new(DecodeStatus.Ok, value, "");
    public static DecodeResult<T> Fail(DecodeStatus status, string detail) => new(status, null, detail);
}
