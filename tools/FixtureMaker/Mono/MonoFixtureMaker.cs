// The fixture maker for Mono's binary formatter: the same records and commands as the .NET tool.
// Built by make-mono-fixtures.sh with mcs; kept in C# 7 syntax.
using System;
using System.IO;
using System.Runtime.Serialization.Formatters.Binary;
using Zonkbox.Tests.Persistence;

public static class MonoFixtureMaker
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: MonoFixtureMaker write DIR | read-userdata FILE | read-settings FILE");
            return 2;
        }
        switch (args[0])
        {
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

    static void Write(string path, object graph)
    {
        using (var stream = File.Create(path)) new BinaryFormatter().Serialize(stream, graph);
    }

    static object Read(string path)
    {
        using (var stream = File.OpenRead(path)) return new BinaryFormatter().Deserialize(stream);
    }
}
