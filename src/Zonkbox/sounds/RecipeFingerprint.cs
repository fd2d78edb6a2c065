using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zonkbox.Sounds;

/// <summary>
/// A 64-bit hash of everything that shapes a recipe as it stands at run time: the body of the method
/// it calls (its constants are in the IL) and every value it captured, followed through closures,
/// plans, curves and arrays. Code the recipe calls into is covered by the module's version id, which
/// the cache key adds.
/// </summary>
internal static class RecipeFingerprint
{
    private const int MaxDepth = 8;

    public static ulong Of(Delegate recipe)
    {
        var h = new Fnv();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        Value(ref h, recipe, 0, seen);
        return h.Value;
    }

    private static void Value(ref Fnv h, object? v, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: h.Add("null"); return;
            case string s: h.Add(s); return;
            case double d: h.Add(BitConverter.DoubleToInt64Bits(d)); return;
            case float f: h.Add(BitConverter.SingleToInt32Bits(f)); return;
            case bool b: h.Add(b ? 1 : 0); return;
            case Enum e: h.Add(e.ToString()); return;
            case IConvertible c when v.GetType().IsPrimitive: h.Add(c.ToInt64(null)); return;
        }
        var type = v.GetType();
        h.Add(type.FullName ?? type.Name);
        if (depth >= MaxDepth || (!type.IsValueType && !seen.Add(v))) return;
        switch (v)
        {
            case Delegate del:
                foreach (var one in del.GetInvocationList())
                {
                    h.Add(one.Method.DeclaringType?.FullName ?? "");
                    h.Add(one.Method.Name);
                    h.Add(one.Method.GetMethodBody()?.GetILAsByteArray() ?? []);
                    // A lambda that captures nothing sits on a shared cache object whose fields are other lambdas.
                    if (one.Target is { } t && !IsLambdaCache(t.GetType())) Value(ref h, t, depth + 1, seen);
                }
                return;
            case Array a:
                h.Add(a.Length);
                foreach (var item in a) Value(ref h, item, depth + 1, seen);
                return;
        }
        // Closures and the library's own plan types are followed field by field; anything else is only named.
        if (!IsOurs(type)) return;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                h.Add(field.Name);
                Value(ref h, field.GetValue(v), depth + 1, seen);
            }
    }

    private static bool IsLambdaCache(Type t) => t.Name == "<>c" && t.IsDefined(typeof(CompilerGeneratedAttribute));

    private static bool IsOurs(Type t) =>
        t.IsDefined(typeof(CompilerGeneratedAttribute)) || (t.Namespace?.StartsWith("Zonkbox.Sounds", StringComparison.Ordinal) ?? false)
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>FNV-1a over 64 bits.</summary>
    internal struct Fnv()
    {
        public ulong Value { get; private set; } = 0xCBF29CE484222325UL;

        public void Add(ReadOnlySpan<byte> bytes)
        {
            ulong v = Value;
            foreach (byte b in bytes) { v ^= b; v *= 0x100000001B3UL; }
            Value = v;
            Add((long)bytes.Length);
        }

        public void Add(long x)
        {
            ulong v = Value;
            for (int i = 0; i < 8; i++) { v ^= (byte)(x >> (8 * i)); v *= 0x100000001B3UL; }
            Value = v;
        }

        public void Add(string s)
        {
            ulong v = Value;
            foreach (char c in s) { v ^= c; v *= 0x100000001B3UL; }
            v ^= 0xFF; v *= 0x100000001B3UL;
            Value = v;
        }
    }
}
