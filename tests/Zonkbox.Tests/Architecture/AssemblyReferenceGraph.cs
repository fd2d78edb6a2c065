/*
 * Builds a map of which types of one compiled assembly refer to which others, for tests that check
 * architecture rules. The constructor does all the work: it visits each type definition, lets Walk
 * collect the handles that type mentions, and files them under outermost type names in Referenced.
 * Walk sends signatures to Decode, method bodies to Body and direct handles to AddType, and all of
 * them add to one shared set. Types from other assemblies are left out of the map; only the names
 * of those assemblies are kept, in AssemblyReferences.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Zonkbox.Tests.Architecture;

/// <summary>
/// Which of an assembly's own types each of its types refers to in compiled form: base types,
/// interfaces, member and local signatures, and every token in the method bodies. Read from the
/// file's metadata, so a reference inside a lambda or an iterator still counts: it is charged to the
/// outermost type that declares the generated code.
/// </summary>
internal sealed class AssemblyReferenceGraph
{
    /// <summary>
    /// Owns the memory that the metadata reader looks into, and also supplies the method bodies, so
    /// it has to live as long as the walk.
    /// </summary>
    private readonly PEReader _pe;
    private readonly MetadataReader _md;

    public AssemblyReferenceGraph(string assemblyPath)
    {
        // Reads the file into memory first, so the assembly on disk is not kept open or locked.
        _pe = new PEReader(new MemoryStream(File.ReadAllBytes(assemblyPath)));
        _md = _pe.GetMetadataReader();
        foreach (var h in _md.TypeDefinitions)
        {
            string from = FullName(Outermost(h));
            // The entry is made before anything is found, so a type that refers to nothing still
            // appears with an empty set. Nested types reuse the entry of their outermost type and
            // add to it.
            if (!Referenced.TryGetValue(from, out var refs)) Referenced[from] = refs = new HashSet<string>();
            foreach (var to in Walk(h))
            {
                string target = FullName(Outermost(to));
                // Both ends are reduced to the outermost type first, so a reference between a
                // class and its own nested or generated types is dropped here.
                if (target != from) refs.Add(target);
            }
        }
        AssemblyReferences = _md.AssemblyReferences.Select(a => _md.GetString(_md.GetAssemblyReference(a).Name)).ToImmutableArray();
    }

    /// <summary>Outermost own type's full name -> the outermost own types it refers to.</summary>
    public Dictionary<string, HashSet<string>> Referenced { get; } = new();

    /// <summary>
    /// Simple names only, without version or key.
    /// </summary>
    public ImmutableArray<string> AssemblyReferences { get; }

    /// <summary>The namespace of a full name from <see cref="Referenced"/> ("" for the global one).</summary>
    public static string NamespaceOf(string fullName) => fullName.LastIndexOf('.') is var dot and >= 0 ? fullName[..dot] : "";

    /// <summary>
    /// Without a dot LastIndexOf gives -1, so the slice starts at 0 and the whole name is returned:
    /// "A.B.C" gives "C" and "C" gives "C".
    /// </summary>
    public static string NameOf(string fullName) => fullName[(fullName.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Metadata stores the namespace on the outermost type and leaves it empty on nested ones, so
    /// callers pass the result of Outermost. Generic types keep their arity suffix, as in "Box`1".
    /// </summary>
    private string FullName(TypeDefinitionHandle h)
    {
        var t = _md.GetTypeDefinition(h);
        string name = _md.GetString(t.Name);
        string ns = _md.GetString(t.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>
    /// Climbs from declaring type to declaring type until there is none. A lambda's closure class
    /// inside A.B thus ends at A.B.
    /// </summary>
    private TypeDefinitionHandle Outermost(TypeDefinitionHandle h)
    {
        while (true)
        {
            var outer = _md.GetTypeDefinition(h).GetDeclaringType();
            if (outer.IsNil) return h;
            h = outer;
        }
    }

    /// <summary>
    /// Returns raw handles, which may be nested types or the type itself; the constructor reduces
    /// and filters them.
    /// </summary>
    private HashSet<TypeDefinitionHandle> Walk(TypeDefinitionHandle h)
    {
        var found = new HashSet<TypeDefinitionHandle>();
        var t = _md.GetTypeDefinition(h);
        // The base type is nil for interfaces, which AddType accepts.
        AddType(t.BaseType, found);
        foreach (var i in t.GetInterfaceImplementations()) AddType(_md.GetInterfaceImplementation(i).Interface, found);
        foreach (var f in t.GetFields()) Decode(_md.GetFieldDefinition(f).Signature, found);
        foreach (var p in t.GetProperties()) Decode(_md.GetPropertyDefinition(p).Signature, found);
        foreach (var e in t.GetEvents()) AddType(_md.GetEventDefinition(e).Type, found);
        foreach (var m in t.GetMethods())
        {
            var method = _md.GetMethodDefinition(m);
            Decode(method.Signature, found);
            // An address of 0 means that the method has no IL body here, as with abstract and
            // interface methods.
            if (method.RelativeVirtualAddress != 0) Body(_pe.GetMethodBody(method.RelativeVirtualAddress), found);
        }
        return found;
    }

    private void Body(MethodBodyBlock body, HashSet<TypeDefinitionHandle> found)
    {
        // A method without local variables has no local signature to decode.
        if (!body.LocalSignature.IsNil) Decode(_md.GetStandaloneSignature(body.LocalSignature).Signature, found);
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            int op = il.ReadByte();
            // 0xFE is the prefix of the two-byte opcodes. Both bytes are joined into one number,
            // so 0xFE followed by 0x06 becomes 0xFE06, the form OperandSize expects.
            if (op == 0xFE) op = 0xFE00 | il.ReadByte();
            int size = OperandSize(op);
            if (size == Token)
            {
                // A token is four bytes: the table it points into and the row there.
                AddToken(MetadataTokens.EntityHandle(il.ReadInt32()), found);
            }
            else if (size == Switch)
            {
                il.Offset += il.ReadInt32() * 4;
            }
            else
            {
                // Steps over operands that name no type, such as constants and branch targets. For
                // opcodes without an operand the size is 0.
                il.Offset += size;
            }
        }
    }

    /// <summary>
    /// Negative, so that these two markers cannot be mistaken for a byte count, which ranges from 0
    /// to 8. The string token of ldstr is counted as four plain bytes because it names no type.
    /// </summary>
    private const int Token = -1;
    private const int Switch = -2;

    /// <summary>Bytes after an opcode (or <see cref="Token"/> for a metadata token, <see cref="Switch"/> for a jump table).</summary>
    private static int OperandSize(int op) => op switch
    {
        >= 0x0E and <= 0x13 or 0x1F or (>= 0x2B and <= 0x37) or 0xDE => 1,
        0x20 or 0x22 or (>= 0x38 and <= 0x44) or 0xDD or 0x72 or 0x29 => 4,
        0x21 or 0x23 => 8,
        0x45 => Switch,
        0x27 or 0x28 or 0x6F or 0x73 or 0x70 or 0x71 or 0x74 or 0x75 or 0x79 or (>= 0x7B and <= 0x81) or 0x8C or 0x8D
            or 0x8F or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0 => Token,
        0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C => Token,
        >= 0xFE09 and <= 0xFE0E => 2,
        0xFE12 or 0xFE19 => 1,
        _ => 0,
    };

    /// <summary>
    /// Turns the operand of an instruction into types: a type counts itself, a method or field
    /// counts the type that declares it. Other kinds of token are ignored.
    /// </summary>
    private void AddToken(EntityHandle token, HashSet<TypeDefinitionHandle> found)
    {
        switch (token.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeSpecification:
                AddType(token, found);
                break;
            case HandleKind.MethodDefinition:
                var method = _md.GetMethodDefinition((MethodDefinitionHandle)token);
                found.Add(method.GetDeclaringType());
                break;
            case HandleKind.FieldDefinition:
                found.Add(_md.GetFieldDefinition((FieldDefinitionHandle)token).GetDeclaringType());
                break;
            case HandleKind.MemberReference:
                var member = _md.GetMemberReference((MemberReferenceHandle)token);
                // The parent is a type specification when the member belongs to a constructed
                // generic type. For a call on an own Box<Item>, both Box and Item are added; a
                // parent from another assembly adds nothing.
                AddType(member.Parent, found);
                break;
            case HandleKind.MethodSpecification:
                var instantiation = _md.GetMethodSpecification((MethodSpecificationHandle)token);
                // A call such as Make<Item>() refers to two things: the generic method, resolved
                // by calling this method again, and the type arguments, which are read from the
                // signature below.
                AddToken(instantiation.Method, found);
                var blob = _md.GetBlobReader(instantiation.Signature);
                new SignatureDecoder<object?, object?>(new Collector(found), _md, null).DecodeMethodSpecificationSignature(ref blob);
                break;
        }
    }

    private void AddType(EntityHandle handle, HashSet<TypeDefinitionHandle> found)
    {
        // Handles may be nil, for example a missing base type, and contribute nothing.
        if (handle.IsNil) return;
        if (handle.Kind == HandleKind.TypeDefinition)
        {
            found.Add((TypeDefinitionHandle)handle);
        }
        else if (handle.Kind == HandleKind.TypeSpecification)
        {
            // A type specification is a signature of its own, such as an array or a generic
            // instantiation, so the types inside it have to be decoded.
            _md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(new Collector(found), null);
        }
    }

    private void Decode(BlobHandle signature, HashSet<TypeDefinitionHandle> found)
    {
        var decoder = new SignatureDecoder<object?, object?>(new Collector(found), _md, null);
        var blob = _md.GetBlobReader(signature);
        // The header tells which kind of signature this is. The position is then set back to 0,
        // because the decoder methods read the header again themselves.
        var header = blob.ReadSignatureHeader();
        blob.Offset = 0;
        switch (header.Kind)
        {
            case SignatureKind.Field:
                decoder.DecodeFieldSignature(ref blob);
                break;
            case SignatureKind.LocalVariables:
                decoder.DecodeLocalSignature(ref blob);
                break;
            case SignatureKind.Method:
            // A property signature has the layout of a method's, a type followed by parameters for
            // indexers, so the same decoder method handles both.
            case SignatureKind.Property:
                decoder.DecodeMethodSignature(ref blob);
                break;
        }
    }

    /// <summary>Collects the own types a signature names, generic arguments included.</summary>
    private sealed class Collector(HashSet<TypeDefinitionHandle> found) : ISignatureTypeProvider<object?, object?>
    {
        /// <summary>
        /// The one place where a type is recorded. The decoder visits inner types before it calls
        /// the methods for arrays, pointers and generics, so List&lt;Item[]&gt; still leads here
        /// for Item.
        /// </summary>
        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            found.Add(handle);
            return null;
        }

        /// <summary>
        /// A type reference names a type outside this module's own definitions, so it is not
        /// collected.
        /// </summary>
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => null;

        /// <summary>
        /// Decodes the nested specification with this same collector, so that its types end up in
        /// the same set.
        /// </summary>
        public object? GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            reader.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// The decoder needs a result for each composite shape, but only the set matters, so these
        /// methods return null. The element types and arguments have been visited by then.
        /// </summary>
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
    }
}
