/*
 * Checks that CodeWarmer compiles generic code before it is first called, by counting the methods
 * the runtime compiles on the test's own thread. The nested types are samples for the warmer to
 * find in this assembly: code over reference types, code over a value type, and a capturing
 * lambda. The tests follow one order: await the warmer, prepare the inputs, read the count, make
 * the first calls, read the count again. Anything else that ran between the two readings could add
 * compilations of its own.
 */
using System.Runtime;
using Searchlight.Desktop.Startup;

namespace Searchlight.EndToEnd.Tests;

/// <summary>What the start-up compiler leaves for the main thread to compile in the middle of play.</summary>
public class CodeWarmerTests
{
    /// <summary>
    /// Reference types share one compiled body for generic code, so warming that body also serves
    /// the call with string.
    /// </summary>
    public static class Shared
    {
        public static int CountPlusOne<T>(T[] items) where T : class => items.Length + 1;
    }

    public sealed class Holder<T> where T : class
    {
        public int Count(T[] items) => items.Length * 2;
    }

    /// <summary>
    /// A value type of the tests' own: the runtime compiles separate generic code for it, which no
    /// other type's code can stand in for.
    /// </summary>
    public readonly struct Reading(int value)
    {
        public int Value { get; } = value;
    }

    public static class ValueCode
    {
        public static T Pick<T>(T[] items, int index) where T : struct => items[index];
    }

    public sealed class ValueHolder<T>(T value) where T : struct
    {
        public T Get() => value;
    }

    public static class Closures
    {
        // A lambda that captures: the compiler makes a generic type for it, which no code names with Reading.
        public static Func<T> Later<T>(T value) where T : struct => () => value;
    }

    /// <summary>
    /// The tests don't call Read; its body names Later with Reading, which gives the warmer a
    /// concrete use to start from.
    /// </summary>
    public static class ClosureCaller
    {
        public static int Read(Reading reading) => Closures.Later(reading)().Value;
    }

    [Fact]
    public async Task Generic_code_over_value_types_that_the_code_names_is_compiled_before_its_first_call()
    {
        await CodeWarmer.Start([typeof(CodeWarmerTests).Assembly]);
        var readings = new[] { new Reading(4), new Reading(1) };

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var picked = ValueCode.Pick(readings, 1);
        var held = new ValueHolder<Reading>(readings[0]).Get();
        long compiledOnFirstCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // The asserts wait until the count is taken, since they are generic themselves and could
        // be compiled on first use.
        Assert.Equal([1, 4], [picked.Value, held.Value]);
        Assert.Equal(0, compiledOnFirstCall);
    }

    [Fact]
    public async Task The_closures_of_generic_code_over_value_types_are_compiled_before_their_first_call()
    {
        await CodeWarmer.Start([typeof(CodeWarmerTests).Assembly]);
        var reading = new Reading(3);

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // Two first calls in one line: Later builds the closure, and the trailing parentheses run
        // the lambda inside it.
        var later = Closures.Later(reading)();
        long compiledOnFirstCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(3, later.Value);
        Assert.Equal(0, compiledOnFirstCall);
    }

    [Fact]
    public async Task Generic_code_that_reference_types_share_is_compiled_before_its_first_call()
    {
        string report = await CodeWarmer.Start([typeof(CodeWarmerTests).Assembly]);
        var holder = new Holder<string>();
        var items = new string[3];

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        // With three items the results are 3 + 1 = 4 here and 3 * 2 = 6 from the holder.
        int counted = Shared.CountPlusOne(items);
        int held = holder.Count(items);
        long compiledOnFirstCall = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal([4, 6], [counted, held]);
        Assert.Equal(0, compiledOnFirstCall);
        Assert.Matches(@"^Startup: compiled \d+ methods ahead of use in \d+ ms \(\d+ left to run time\)\.$", report);
    }
}
