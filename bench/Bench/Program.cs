/*
 * Runs the benchmark whose name equals the first argument, or with "all" the whole list in ordinal
 * name order, passing on the remaining arguments. Every implementation is instantiated even for a
 * listing, so each needs a public parameterless constructor. The exit code is 2 for an unknown
 * name, else 0.
 */
using System.Reflection;
using Bench;

// Benchmarks are found by reflection so each area adds its own file without touching this one.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: Bench NAME [args] | Bench all");
    foreach (var b in all) Console.WriteLine($"  {b.Name,-28} {b.Description}");
    return 0;
}

var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; run without arguments for the list");
    return 2;
}
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    b.Run(args.Skip(1).ToArray());
}
return 0;
