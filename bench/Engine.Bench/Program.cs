/*
 * Looks the first argument up in a table of benchmarks and runs the match; no argument means
 * "frame", and an unknown name lists the known ones on standard error and returns exit code 2.
 */
using Searchlight.Bench;

// Plain benchmark harness: `dotnet run -c Release --project bench/Engine.Bench -- <name>`.
var benchmarks = new Dictionary<string, Action>
{
    ["frame"] = () => FrameBench.Run(),
    ["physics"] = PhysicsBench.Run,
    ["store"] = () => StoreBench.Run(),
    ["city"] = () => CityBench.Run(),
};
var name = args.Length > 0 ? args[0] : "frame";
if (!benchmarks.TryGetValue(name, out var run))
{
    Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benchmarks.Keys)}");
    return 2;
}
run();
return 0;
