using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>One member of a class record: its name and its type as the record's type table states it.</summary>
internal readonly record struct MemberShape(string Name, BinaryType Type, PrimitiveType Primitive = PrimitiveType.None, string? ClassName = null)
{
    public static MemberShape Int32(string name) => new(name, BinaryType.Primitive, PrimitiveType.Int32);
    public static MemberShape Boolean(string name) => new(name, BinaryType.Primitive, PrimitiveType.Boolean);
    public static MemberShape Single(string name) => new(name, BinaryType.Primitive, PrimitiveType.Single);
    public static MemberShape String(string name) => new(name, BinaryType.String);
    public static MemberShape SystemClass(string name, string typeName) => new(name, BinaryType.SystemClass, ClassName: typeName);
    public static MemberShape PrimitiveArray(string name, PrimitiveType element) => new(name, BinaryType.PrimitiveArray, element);
    public static MemberShape StringArray(string name) => new(name, BinaryType.StringArray);
}

/// <summary>A class's name, library (null for the system library) and members in order.</summary>
internal sealed record ClassShape(string TypeName, string? Library, MemberShape[] Members)
{
    public bool SameMembers(ClassShape other) => Members.AsSpan().SequenceEqual(other.Members);
}

/// <summary>Writes single MS-NRBF records, byte for byte as the format lays them out. It knows
/// nothing of object graphs; <see cref="FormatterGraphWriter"/> decides what to write when.</summary>
internal sealed class NrbfRecordWriter
{
    // The formatter encodes text this way too: a lone surrogate becomes U+FFFD instead of an error.
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private readonly ArrayBufferWriter<byte> _buffer;

    public NrbfRecordWriter(int initialCapacity = 4096) => _buffer = new ArrayBufferWriter<byte>(initialCapacity);

    public ReadOnlySpan<byte> WrittenSpan => _buffer.WrittenSpan;
    public int Length => _buffer.WrittenCount;

    /// <summary>At least what the reader's decoder allocates for the records written so far (it
    /// keeps an object per record), from measured costs per kind of record rounded up.</summary>
    public long DecodeCost { get; private set; } = DecodeCosts.File;

    public void Header(int rootId)
    {
        Byte((byte)SerializationRecordType.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1);
        Int32(1);
        Int32(0);
    }

    public void Library(int id, string name)
    {
        DecodeCost += DecodeCosts.Record;
        Byte((byte)SerializationRecordType.BinaryLibrary);
        Int32(id);
        String(name);
    }

    /// <summary>A class record that carries its member names and types
    /// (SystemClassWithMembersAndTypes or ClassWithMembersAndTypes).</summary>
    public void ClassWithMembersAndTypes(int id, ClassShape shape, int libraryId)
    {
        int start = Length;
        DecodeCost += DecodeCosts.ClassRecord;
        Byte((byte)(shape.Library is null
            ? SerializationRecordType.SystemClassWithMembersAndTypes
            : SerializationRecordType.ClassWithMembersAndTypes));
        Int32(id);
        String(shape.TypeName);
        Int32(shape.Members.Length);
        foreach (var member in shape.Members) String(member.Name);
        foreach (var member in shape.Members) Byte((byte)member.Type);
        foreach (var member in shape.Members)
        {
            switch (member.Type)
            {
                case BinaryType.Primitive or BinaryType.PrimitiveArray: Byte((byte)member.Primitive); break;
                case BinaryType.SystemClass: String(member.ClassName!); break;
                case BinaryType.Class: throw new NotSupportedException("members of library classes are not written");
            }
        }
        if (shape.Library is not null) Int32(libraryId);
        DecodeCost += DecodeCosts.PerTypeNameByte * (Length - start);
    }

    /// <summary>A class record that reuses the member table of an earlier record of the same class.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        DecodeCost += DecodeCosts.ClassRecord;
        Byte((byte)SerializationRecordType.ClassWithId);
        Int32(id);
        Int32(metadataId);
    }

    public void ObjectString(int id, string value)
    {
        DecodeCost += DecodeCosts.Record + DecodeCosts.PerTextChar * value.Length;
        Byte((byte)SerializationRecordType.BinaryObjectString);
        Int32(id);
        String(value);
    }

    public void MemberReference(int id)
    {
        DecodeCost += DecodeCosts.Reference;
        Byte((byte)SerializationRecordType.MemberReference);
        Int32(id);
    }

    /// <summary>A run of null array slots, or a single null member.</summary>
    public void Nulls(int count)
    {
        DecodeCost += DecodeCosts.Reference;
        if (count == 1) Byte((byte)SerializationRecordType.ObjectNull);
        else if (count < 256)
        {
            Byte((byte)SerializationRecordType.ObjectNullMultiple256);
            Byte((byte)count);
        }
        else
        {
            Byte((byte)SerializationRecordType.ObjectNullMultiple);
            Int32(count);
        }
    }

    public void Int32Array(int id, ReadOnlySpan<int> values)
    {
        DecodeCost += DecodeCosts.Record + 4L * values.Length;
        Byte((byte)SerializationRecordType.ArraySinglePrimitive);
        Int32(id);
        Int32(values.Length);
        Byte((byte)PrimitiveType.Int32);
        var span = _buffer.GetSpan(values.Length * 4);
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(span[(i * 4)..], values[i]);
        _buffer.Advance(values.Length * 4);
    }

    /// <summary>The opening of a string array; its elements follow as string, reference and null records.</summary>
    public void StringArrayStart(int id, int length)
    {
        DecodeCost += DecodeCosts.Record + 8L * length;
        Byte((byte)SerializationRecordType.ArraySingleString);
        Int32(id);
        Int32(length);
    }

    /// <summary>The opening of a one-dimensional array of system class values; the elements follow as records.</summary>
    public void SystemClassArrayStart(int id, int length, string elementTypeName)
    {
        DecodeCost += DecodeCosts.Record + 8L * length + DecodeCosts.PerTypeNameByte * elementTypeName.Length;
        Byte((byte)SerializationRecordType.BinaryArray);
        Int32(id);
        Byte(0); // a single-dimension array
        Int32(1);
        Int32(length);
        Byte((byte)BinaryType.SystemClass);
        String(elementTypeName);
    }

    public void MessageEnd() => Byte((byte)SerializationRecordType.MessageEnd);

    public void Byte(byte value)
    {
        _buffer.GetSpan(1)[0] = value;
        _buffer.Advance(1);
    }

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void Single(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, then the bytes.</summary>
    public void String(string value)
    {
        int count = Utf8.GetByteCount(value);
        var span = _buffer.GetSpan(count + 5);
        int prefix = 0;
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            span[prefix++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        span[prefix++] = (byte)rest;
        Utf8.GetBytes(value, span[prefix..]);
        _buffer.Advance(prefix + count);
    }
}

/// <summary>Bytes the decoder allocates per record, measured on large files and rounded up.</summary>
internal static class DecodeCosts
{
    public const long File = 64 << 10;
    public const long ClassRecord = 400;
    public const long Record = 200;
    public const long Reference = 64;

    /// <summary>A text is read in pieces and then joined: about twice its final size (3.8 bytes a
    /// character measured, rounded up with room to spare).</summary>
    public const long PerTextChar = 5;

    /// <summary>Type names are parsed into trees of names, every time they are written.</summary>
    public const long PerTypeNameByte = 16;
}
