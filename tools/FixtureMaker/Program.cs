/*
 * Writes binary fixture files from the record scenarios, or reads one back and prints its values.
 * The local functions Write and Read share args and the formatter with the switch that calls them.
 * The exit code is 0 on success and 2 for a wrong argument count or an unknown command.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Zonkbox.Tests.Persistence;

// write DIR: the fixture files, made by the real formatter.
// read-userdata FILE / read-settings FILE: load a file with the real formatter and print its values.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: FixtureMaker write DIR | read-userdata FILE | read-settings FILE");
    return 2;
}

var formatter = new BinaryFormatter();
switch (args[0])
{
    case "write":
        Directory.CreateDirectory(args[1]);
        foreach (var name in RecordScenarios.Names)
            Write($"userdata-{name}.nrbf", RecordScenarios.Build(name));
        Write("playerdata-legacy.nrbf", new Quorrel.PlayerData());
        Write("settings.nrbf", RecordScenarios.Settings());
        return 0;
    case "read-userdata":
        Console.Write(RecordScenarios.Describe((UserData)Read(args[1])));
        return 0;
    case "read-settings":
        Console.Write(RecordScenarios.Describe((Quorrel.MirvGameConfig)Read(args[1])));
        return 0;
    default:
        Console.Error.WriteLine($"unknown command '{args[0]}'");
        return 2;
}

// Here args[1] is the target folder. File.Create replaces an existing file, so a repeated run
// overwrites the fixtures.
void Write(string file, object graph)
{
    using var stream = File.Create(Path.Combine(args[1], file));
    formatter.Serialize(stream, graph);
}

object Read(string file)
{
    using var stream = File.OpenRead(file);
    return formatter.Deserialize(stream);
}
