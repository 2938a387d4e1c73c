using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Searchlight.Desktop.Startup;

/// <summary>
/// Compiles the game's own code on a background thread while the splash shows. Without it every method is
/// compiled the first time it runs, on the main thread, in the middle of play: the first ram, the first pop-up,
/// the first stage change each stalled a frame by tens of milliseconds. Generic methods, which compile per type
/// argument, are left to run time.
/// </summary>
internal static class CodeWarmer
{
    /// <summary>Starts compiling every non-generic method of the assemblies; the task's result says what it did.</summary>
    public static Task<string> Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToList();
        return Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            int compiled = 0, skipped = 0;
            foreach (var assembly in list)
            {
                foreach (var type in Types(assembly))
                {
                    if (type.ContainsGenericParameters)
                    {
                        continue;
                    }
                    const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                        | BindingFlags.Static | BindingFlags.DeclaredOnly;
                    foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                    {
                        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                        {
                            continue;
                        }
                        try
                        {
                            RuntimeHelpers.PrepareMethod(method.MethodHandle);
                            compiled++;
                        }
                        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
                        {
                            skipped++;
                        }
                    }
                }
            }
            return $"Startup: compiled {compiled} methods ahead of use in {watch.Elapsed.TotalMilliseconds:0} ms ({skipped} left to run time).";
        });
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null)!;
        }
    }
}
