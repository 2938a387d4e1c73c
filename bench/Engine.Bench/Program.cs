using Searchlight.Bench;

// Plain benchmark harness: `dotnet run -c Release --project bench/Engine.Bench -- <name>`.
var name = args.Length > 0 ? args[0] : "frame";
switch (name)
{
    case "frame":
        FrameBench.Run();
        break;
    default:
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: frame");
        return 2;
}
return 0;
