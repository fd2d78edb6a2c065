namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>
/// Lays out an object graph the way the standard binary formatter does: objects in breadth-first
/// order, each reference member written as a reference to an object that follows later, strings
/// inline at their first use, value-type elements inline under negative ids, and one member table
/// per class name (later records of that class point back to it). Object ids advance on every
/// lookup of an object, as the formatter's do. What holds is that the formatter reads our files to
/// the same values and we read its files to the same values; the bytes are often the same too, but
/// not always: the formatter sometimes writes a member table again where we point back to the first.
/// </summary>
internal sealed class FormatterGraphWriter
{
    private readonly NrbfRecordWriter _out;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(int Id, Action<int> Body)> _pending = new();
    private readonly Dictionary<string, (int Id, ClassShape Shape)> _memberTables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private int _nextId = 1;
    private object? _lastLookup;
    private int _lastLookupId;
    private int _pendingNulls;

    public FormatterGraphWriter(NrbfRecordWriter output) => _out = output;

    public NrbfRecordWriter Output => _out;

    /// <summary>Writes the whole graph: header, the root, every object it reaches, message end.</summary>
    public void WriteGraph(object root, Action<int> writeRoot)
    {
        int rootId = Lookup(root, out _);
        _out.Header(rootId);
        writeRoot(rootId);
        while (_pending.TryDequeue(out var next)) next.Body(next.Id);
        _out.MessageEnd();
    }

    /// <summary>Starts a class record: the full member table the first time a class name is seen
    /// (or when its members differ from that first table), otherwise a pointer to that table.</summary>
    public void ClassStart(int id, ClassShape shape)
    {
        if (_memberTables.TryGetValue(shape.TypeName, out var table) && table.Shape.SameMembers(shape))
        {
            _out.ClassWithId(id, table.Id);
            return;
        }
        int libraryId = shape.Library is null ? 0 : LibraryId(shape.Library);
        _out.ClassWithMembersAndTypes(id, shape, libraryId);
        _memberTables.TryAdd(shape.TypeName, (id, shape));
    }

    /// <summary>A reference member: written as a reference; the object itself follows once, later.</summary>
    public void Reference(object target, Action<int> writeBody)
    {
        int id = Lookup(target, out bool isNew);
        if (isNew) _pending.Enqueue((id, writeBody));
        _out.MemberReference(id);
    }

    /// <summary>A string member or array element: inline at its first use, a reference after that.</summary>
    public void String(string? value)
    {
        if (value is null)
        {
            _out.Nulls(1);
            return;
        }
        int id = Lookup(value, out bool isNew);
        if (isNew) _out.ObjectString(id, value);
        else _out.MemberReference(id);
    }

    /// <summary>The id of an inline value-type element; it uses up one id like any lookup.</summary>
    public int ValueTypeId() => -_nextId++;

    /// <summary>Writes the elements of a string array, folding runs of nulls into one record.</summary>
    public void StringElements(ReadOnlySpan<string?> items)
    {
        foreach (var item in items)
        {
            if (item is null)
            {
                _pendingNulls++;
                continue;
            }
            FlushNulls();
            String(item);
        }
        FlushNulls();
    }

    private void FlushNulls()
    {
        if (_pendingNulls == 0) return;
        _out.Nulls(_pendingNulls);
        _pendingNulls = 0;
    }

    private int LibraryId(string library)
    {
        if (_libraries.TryGetValue(library, out int id)) return id;
        id = Lookup(new LibraryKey(library), out _);
        _libraries.Add(library, id);
        _out.Library(id, library);
        return id;
    }

    private int Lookup(object target, out bool isNew)
    {
        if (ReferenceEquals(target, _lastLookup))
        {
            isNew = false;
            return _lastLookupId;
        }
        int candidate = _nextId++;
        isNew = _ids.TryAdd(target, candidate);
        int id = isNew ? candidate : _ids[target];
        _lastLookup = target;
        _lastLookupId = id;
        return id;
    }

    private sealed record LibraryKey(string Name);
}
