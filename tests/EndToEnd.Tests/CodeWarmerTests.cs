using System.Runtime;
using Searchlight.Desktop.Startup;

namespace Searchlight.EndToEnd.Tests;

/// <summary>What the start-up compiler leaves for the main thread to compile in the middle of play.</summary>
public class CodeWarmerTests
{
    public static class Shared
    {
        public static int CountPlusOne<T>(T[] items) where T : class => items.Length + 1;
    }

    public sealed class Holder<T> where T : class
    {
        public int Count(T[] items) => items.Length * 2;
    }

    [Fact]
    public async Task Generic_code_that_reference_types_share_is_compiled_before_its_first_call()
    {
        string report = await CodeWarmer.Start([typeof(CodeWarmerTests).Assembly]);
        var holder = new Holder<string>();
        var items = new string[3];

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int counted = Shared.CountPlusOne(items);
        int held = holder.Count(items);
        long compiledOnFirstCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal([4, 6], [counted, held]);
        Assert.Equal(0, compiledOnFirstCall);
        Assert.Matches(@"^Startup: compiled \d+ methods ahead of use in \d+ ms \(\d+ left to run time\)\.$", report);
    }

    public readonly record struct Probe(int Value);

    public static class ValueTypeUser
    {
        public static int AddTwo()
        {
            var probes = new List<Probe>(4) { new(1), new(2) };
            return probes.Count;
        }
    }

    [Fact]
    public async Task Framework_generics_the_assembly_calls_over_its_value_types_are_compiled_before_their_first_call()
    {
        await CodeWarmer.Start([typeof(CodeWarmerTests).Assembly]);
        string report = await InstantiationWarmer.Start([typeof(CodeWarmerTests).Assembly]);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int added = ValueTypeUser.AddTwo();
        long compiledOnFirstCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(2, added);
        Assert.Equal(0, compiledOnFirstCall);
        Assert.Contains(InstantiationWarmer.ReferencedInstantiations(typeof(CodeWarmerTests).Assembly),
            m => m.DeclaringType == typeof(List<Probe>) && m.Name == "Add");
        Assert.DoesNotContain(InstantiationWarmer.ReferencedInstantiations(typeof(CodeWarmerTests).Assembly),
            m => m.ContainsGenericParameters || m.DeclaringType == typeof(List<string>));
        Assert.Matches(@"^Startup: compiled \d+ generic instantiations ahead of use in \d+ ms \(\d+ left to run time\)\.$", report);
    }
}
