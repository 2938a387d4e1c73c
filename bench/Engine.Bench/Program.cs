namespace Searchlight.Bench;

/// <summary>Runs one named benchmark: <c>dotnet run -c Release --project bench/Engine.Bench -- physics</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : string.Empty;
        switch (name)
        {
            case "physics":
                PhysicsBench.Run();
                return 0;
            default:
                Console.Error.WriteLine("usage: Searchlight.Bench <benchmark>; benchmarks: physics");
                return 2;
        }
    }
}
