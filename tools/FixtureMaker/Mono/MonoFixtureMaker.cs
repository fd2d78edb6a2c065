// The fixture maker for Mono's binary formatter: the same records and commands as the .NET tool.
// Built by make-mono-fixtures.sh with mcs; kept in C# 7 syntax.
using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Zonkbox.Tests.Persistence;

public static class MonoFixtureMaker
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: MonoFixtureMaker write DIR | write-legacy DIR | read-userdata FILE | read-settings FILE");
            return 2;
        }
        switch (args[0])
        {
            case "write-legacy":
                formatter.SurrogateSelector = LegacyMapLayout.Selector();
                goto case "write";
            case "write":
                Directory.CreateDirectory(args[1]);
                foreach (var name in RecordScenarios.Names)
                    Write(Path.Combine(args[1], "userdata-" + name + ".nrbf"), RecordScenarios.Build(name));
                Write(Path.Combine(args[1], "playerdata-legacy.nrbf"), new Quorrel.PlayerData());
                Write(Path.Combine(args[1], "settings.nrbf"), RecordScenarios.Settings());
                return 0;
            case "read-userdata":
                Console.Write(RecordScenarios.Describe((UserData)Read(args[1])));
                return 0;
            case "read-settings":
                Console.Write(RecordScenarios.Describe((Quorrel.MirvGameConfig)Read(args[1])));
                return 0;
            default:
                Console.Error.WriteLine("unknown command '" + args[0] + "'");
                return 2;
        }
    }

    static readonly BinaryFormatter formatter = new BinaryFormatter();

    static void Write(string path, object graph)
    {
        using (var stream = File.Create(path)) formatter.Serialize(stream, graph);
    }

    static object Read(string path)
    {
        using (var stream = File.OpenRead(path)) return new BinaryFormatter().Deserialize(stream);
    }
}

/// <summary>
/// The map layout of an older generation of Mono's class library, written by this
/// formatter through a surrogate: KeyValuePairs always present (an empty array for an empty map),
/// HashSize the size of its table (10 until it grows), and text keys compared by a comparer
/// filed under another name.
/// </summary>
static class LegacyMapLayout
{
    public static SurrogateSelector Selector()
    {
        var selector = new SurrogateSelector();
        var context = new StreamingContext(StreamingContextStates.All);
        selector.AddSurrogate(typeof(Dictionary<int, Dictionary<int, int>>), context, new MapSurrogate<int, Dictionary<int, int>>());
        selector.AddSurrogate(typeof(Dictionary<int, int>), context, new MapSurrogate<int, int>());
        selector.AddSurrogate(typeof(Dictionary<int, List<int>>), context, new MapSurrogate<int, List<int>>());
        selector.AddSurrogate(typeof(Dictionary<string, List<string>>), context, new MapSurrogate<string, List<string>>());
        return selector;
    }

    sealed class MapSurrogate<TKey, TValue> : ISerializationSurrogate
    {
        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            var map = (Dictionary<TKey, TValue>)obj;
            var pairs = new KeyValuePair<TKey, TValue>[map.Count];
            ((ICollection<KeyValuePair<TKey, TValue>>)map).CopyTo(pairs, 0);
            info.AddValue("Version", map.Count);
            info.AddValue("Comparer", typeof(TKey) == typeof(string) ? (object)OtherComparer.Instance : EqualityComparer<TKey>.Default);
            info.AddValue("HashSize", map.Count < 10 ? 10 : 23);
            info.AddValue("KeyValuePairs", pairs);
        }

        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector selector)
        {
            throw new NotSupportedException();
        }
    }

    /// <summary>Written as a system record named like the old library's fallback comparer.</summary>
    [Serializable]
    sealed class OtherComparer : ISerializable
    {
        public static readonly OtherComparer Instance = new OtherComparer();

        public void GetObjectData(SerializationInfo info, StreamingContext context)
        {
            info.FullTypeName = "System.Collections.Generic.EqualityComparer`1+DefaultComparer[[System.String, " + typeof(string).Assembly.FullName + "]]";
            info.AssemblyName = typeof(string).Assembly.FullName;
        }
    }
}
