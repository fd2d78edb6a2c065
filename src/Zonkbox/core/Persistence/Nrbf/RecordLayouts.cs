using System.Formats.Nrbf;

namespace Zonkbox.Core.Persistence.Nrbf;

/// <summary>Class names and member tables of the records in the player and settings files.</summary>
internal static class RecordLayouts
{
    /// <summary>The library our records are filed under. Readers of these files (ours included)
    /// disregard it; it is the name a game's script assembly carries, so other tools that load files
    /// of this shape resolve the records without a name mapping.</summary>
    public const string RecordLibrary = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string UserDataName = "UserData";
    public const string SettingsName = "Quorrel.MirvGameConfig";

    private const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string Int32Name = "System.Int32";
    private const string StringName = "System.String";

    public static readonly MapLayout HotCounts = new(Int32Name, Int32Name);
    public static readonly MapLayout Hot = new(Int32Name, MapLayout.TypeName(Int32Name, Int32Name));
    public static readonly MapLayout Love = new(Int32Name, ListLayout.TypeName(Int32Name));
    public static readonly MapLayout Contact = new(StringName, ListLayout.TypeName(StringName));

    public static readonly ListLayout IntList = new(Int32Name, MemberShape.PrimitiveArray("_items", PrimitiveType.Int32));
    public static readonly ListLayout StringList = new(StringName, MemberShape.StringArray("_items"));

    public static readonly ClassShape UserData = new(UserDataName, RecordLibrary,
    [
        MemberShape.Int32("_qualitySettingsIndex"),
        MemberShape.Boolean("_isPrivacy"),
        MemberShape.Boolean("_isRate"),
        MemberShape.Int32("_playAmount"),
        MemberShape.Boolean("_firstTrigger"),
        MemberShape.Boolean("_isOverTenSeconds"),
        MemberShape.SystemClass("_hotDictionary", Hot.Name),
        MemberShape.SystemClass("_loveDictionary", Love.Name),
        MemberShape.SystemClass("_contact", Contact.Name),
    ]);

    public static readonly ClassShape Settings = new(SettingsName, RecordLibrary,
    [
        MemberShape.String("notificationTitle"),
        MemberShape.String("notificationDesc"),
        MemberShape.Boolean("isInternetConnectionRequired"),
    ]);

    /// <summary>"Name[[Arg, library],[Arg, library]]", the formatter's spelling of a generic type.</summary>
    public static string Generic(string name, params string[] arguments) =>
        name + "[" + string.Join(",", arguments.Select(a => "[" + a + ", " + SystemLibrary + "]")) + "]";

    /// <summary>A map's record: Version, Comparer, HashSize and, once it has had a table, KeyValuePairs.</summary>
    internal sealed class MapLayout
    {
        public MapLayout(string key, string value)
        {
            Name = TypeName(key, value);
            ComparerName = Generic("System.Collections.Generic.GenericEqualityComparer`1", key);
            PairName = Generic("System.Collections.Generic.KeyValuePair`2", key, value);
            var pairKey = key == StringName ? MemberShape.String("key") : MemberShape.Int32("key");
            var pairValue = value == Int32Name ? MemberShape.Int32("value") : MemberShape.SystemClass("value", value);
            Pair = new ClassShape(PairName, null, [pairKey, pairValue]);
            Comparer = new ClassShape(ComparerName, null, []);
            var version = MemberShape.Int32("Version");
            var comparer = MemberShape.SystemClass("Comparer", ComparerName);
            var hashSize = MemberShape.Int32("HashSize");
            WithoutPairs = new ClassShape(Name, null, [version, comparer, hashSize]);
            WithPairs = new ClassShape(Name, null, [version, comparer, hashSize, MemberShape.SystemClass("KeyValuePairs", PairName + "[]")]);
            ComparerKey = ComparerKeys.For(key);
        }

        public static string TypeName(string key, string value) => Generic("System.Collections.Generic.Dictionary`2", key, value);

        public string Name { get; }
        public string ComparerName { get; }
        public string PairName { get; }
        public ClassShape Pair { get; }
        public ClassShape Comparer { get; }
        public ClassShape WithoutPairs { get; }
        public ClassShape WithPairs { get; }
        /// <summary>Stands for the key type's default comparer, one object shared by all maps of that key type.</summary>
        public object ComparerKey { get; }
    }

    private static class ComparerKeys
    {
        private static readonly Dictionary<string, object> ByKeyType = new(StringComparer.Ordinal);

        public static object For(string keyType)
        {
            if (!ByKeyType.TryGetValue(keyType, out var key)) ByKeyType.Add(keyType, key = new object());
            return key;
        }
    }

    /// <summary>A list's record: _items, _size, _version.</summary>
    internal sealed class ListLayout
    {
        public ListLayout(string element, MemberShape items)
        {
            Shape = new ClassShape(TypeName(element), null, [items, MemberShape.Int32("_size"), MemberShape.Int32("_version")]);
        }

        public static string TypeName(string element) => Generic("System.Collections.Generic.List`1", element);

        public ClassShape Shape { get; }
    }
}
