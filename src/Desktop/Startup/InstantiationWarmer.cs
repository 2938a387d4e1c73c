using System.Diagnostics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;

namespace Searchlight.Desktop.Startup;

/// <summary>
/// Compiles, on a background thread, the framework's generic code the game's assemblies call over value types:
/// <c>List&lt;Vector3&gt;</c>, <c>Dictionary&lt;int, …&gt;</c>, the serializer's converters for recorded structs.
/// Neither the framework's precompiled images nor ours can hold code for such an instantiation, so each one was
/// compiled on the main thread when first called, a few hundred of them in the first stage alone. The members
/// come from the assemblies' own metadata: every method they reference on a closed generic type, and every
/// closed generic method they call.
/// </summary>
internal static class InstantiationWarmer
{
    // Leaves a core to the main thread, which meanwhile builds the first scenes.
    private static int Workers => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>Starts compiling; the task's result says what it did.</summary>
    public static Task<string> Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToList();
        return Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            int compiled = 0, skipped = 0;
            var methods = list.SelectMany(ReferencedInstantiations).ToList();
            Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Workers }, method =>
            {
                if (TryPrepare(method))
                {
                    Interlocked.Increment(ref compiled);
                }
                else
                {
                    Interlocked.Increment(ref skipped);
                }
            });
            return $"Startup: compiled {compiled} generic instantiations ahead of use in {watch.Elapsed.TotalMilliseconds:0} ms ({skipped} left to run time).";
        });
    }

    /// <summary>The closed generic methods, or methods of closed generic types, over at least one value type, that the assembly references.</summary>
    internal static IEnumerable<MethodBase> ReferencedInstantiations(Assembly assembly)
    {
        var module = assembly.ManifestModule;
        var seen = new HashSet<MethodBase>();
        foreach (int token in CandidateTokens(assembly))
        {
            MethodBase? method;
            try
            {
                method = module.ResolveMethod(token);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException or FileNotFoundException)
            {
                continue; // open over the caller's own type parameters, or not loadable here
            }
            if (method != null && !method.ContainsGenericParameters && !method.IsAbstract && OverValueTypes(method) && seen.Add(method))
            {
                yield return method;
            }
        }
    }

    private static unsafe List<int> CandidateTokens(Assembly assembly)
    {
        var tokens = new List<int>();
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length))
        {
            return tokens;
        }
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.MemberReferences)
        {
            var reference = reader.GetMemberReference(handle);
            if (reference.Parent.Kind == HandleKind.TypeSpecification && reference.GetKind() == MemberReferenceKind.Method)
            {
                tokens.Add(MetadataTokens.GetToken(handle));
            }
        }
        int methodSpecs = reader.GetTableRowCount(TableIndex.MethodSpec);
        for (int row = 1; row <= methodSpecs; row++)
        {
            tokens.Add(MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row)));
        }
        return tokens;
    }

    private static bool OverValueTypes(MethodBase method)
    {
        var typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : Type.EmptyTypes;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes;
        return typeArguments.Any(t => t.IsValueType) || methodArguments.Any(t => t.IsValueType);
    }

    private static bool TryPrepare(MethodBase method)
    {
        try
        {
            var instantiation = (method.DeclaringType?.GetGenericArguments() ?? Type.EmptyTypes)
                .Concat(method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes)
                .Select(t => t.TypeHandle)
                .ToArray();
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            return false;
        }
    }
}
