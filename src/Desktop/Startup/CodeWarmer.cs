using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Searchlight.Desktop.Startup;

/// <summary>
/// Compiles the game's own code on a background thread while the splash shows. Without it every method is
/// compiled the first time it runs, on the main thread, in the middle of play: the first ram, the first pop-up,
/// the first stage change each stalled a frame by tens of milliseconds. Generic types and methods are compiled
/// for reference-type arguments, whose code all reference types share. Code over value types is compiled for each
/// instantiation (a list of vectors, a text formatter for one enum), so the instantiations the assemblies' own code
/// names are compiled too: the first stage's end otherwise compiled a formatter for its outcome in its frame.
/// Instantiations named only through a caller's own type parameters are left to run time.
/// </summary>
[RequiresDynamicCode("Compiles the game's code at run time; a natively compiled build has none to compile.")]
[RequiresUnreferencedCode("Walks every method of the game's assemblies.")]
internal static class CodeWarmer
{
    private const BindingFlags DeclaredMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
        | BindingFlags.Static | BindingFlags.DeclaredOnly;

    // Leaves a core to the main thread, which meanwhile builds the first scenes.
    private static int Workers => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>Starts compiling the methods of the assemblies; the task's result says what it did.</summary>
    public static Task<string> Start(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToList();
        return Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            int compiled = 0, skipped = 0;
            var types = list.SelectMany(Types).ToList();
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Workers };
            Parallel.ForEach(types, parallel, definition =>
            {
                if (Shared(definition) is { } type)
                {
                    var (done, left) = Compile(type);
                    Interlocked.Add(ref compiled, done);
                    Interlocked.Add(ref skipped, left);
                }
            });
            Parallel.ForEach(list, parallel, assembly =>
            {
                var (done, left) = CompileNamedInstantiations(assembly);
                Interlocked.Add(ref compiled, done);
                Interlocked.Add(ref skipped, left);
            });
            return $"Startup: compiled {compiled} methods ahead of use in {watch.Elapsed.TotalMilliseconds:0} ms ({skipped} left to run time).";
        });
    }

    /// <summary>Compiles the methods a type declares; returns how many were compiled and how many were left.</summary>
    private static (int Compiled, int Skipped) Compile(Type type)
    {
        int compiled = 0, skipped = 0;
        foreach (var declared in type.GetMethods(DeclaredMembers).Cast<MethodBase>().Concat(type.GetConstructors(DeclaredMembers)))
        {
            if (declared.IsAbstract || declared.GetMethodBody() == null)
            {
                continue;
            }
            try
            {
                var method = declared.ContainsGenericParameters ? SharedMethod((MethodInfo)declared) : declared;
                if (method == null)
                {
                    skipped++;
                    continue;
                }
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled++;
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
            {
                skipped++;
            }
        }
        return (compiled, skipped);
    }

    /// <summary>
    /// Compiles the generic methods, and the methods of generic types, that an assembly's code calls with every type
    /// argument given (its method references and generic method instantiations); returns how many were compiled and
    /// how many could not be.
    /// </summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "An assembly without a file of its own has nothing read.")]
    private static (int Compiled, int Skipped) CompileNamedInstantiations(Assembly assembly)
    {
        if (assembly.IsDynamic || string.IsNullOrEmpty(assembly.Location))
        {
            return (0, 0);
        }
        int compiled = 0, skipped = 0;
        var module = assembly.ManifestModule;
        foreach (int token in InstantiationTokens(assembly.Location))
        {
            MethodBase? method;
            try
            {
                method = module.ResolveMethod(token);
            }
            catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException)
            {
                // Names a field, or a type parameter of the method that uses it.
                continue;
            }
            if (method == null || method.ContainsGenericParameters || method.IsAbstract
                || !(method.IsGenericMethod || method.DeclaringType is { IsGenericType: true }))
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
            if (method.IsGenericMethod && method is MethodInfo generic)
            {
                var (done, left) = CompileClosures(generic);
                compiled += done;
                skipped += left;
            }
        }
        return (compiled, skipped);
    }

    /// <summary>
    /// The closures the compiler makes for a generic method's lambdas are generic types nested in its declaring type,
    /// taking the method's type arguments; no code names them with those arguments, so they are compiled here for
    /// each instantiation compiled above (a tween over vectors otherwise compiled its closure on its first run).
    /// </summary>
    private static (int Compiled, int Skipped) CompileClosures(MethodInfo method)
    {
        var declaring = method.DeclaringType;
        var arguments = method.GetGenericArguments();
        if (declaring == null || declaring.IsGenericType)
        {
            return (0, 0);
        }
        int compiled = 0, skipped = 0;
        foreach (var nested in declaring.GetNestedTypes(BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != arguments.Length
                || !nested.Name.StartsWith("<>c__DisplayClass", StringComparison.Ordinal))
            {
                continue;
            }
            try
            {
                var (done, left) = Compile(nested.MakeGenericType(arguments));
                compiled += done;
                skipped += left;
            }
            catch (ArgumentException)
            {
                // The closure of another generic method, whose constraints these arguments do not meet.
                skipped++;
            }
        }
        return (compiled, skipped);
    }

    /// <summary>The tokens of the method references and generic method instantiations in an assembly file's metadata.</summary>
    private static List<int> InstantiationTokens(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var metadata = pe.GetMetadataReader();
        var tokens = new List<int>();
        foreach (var reference in metadata.MemberReferences)
        {
            tokens.Add(MetadataTokens.GetToken(reference));
        }
        for (int row = 1; row <= metadata.GetTableRowCount(TableIndex.MethodSpec); row++)
        {
            tokens.Add(MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row)));
        }
        return tokens;
    }

    /// <summary>The type itself, or a generic definition closed over reference types; null when none fits.</summary>
    private static Type? Shared(Type type)
    {
        if (!type.ContainsGenericParameters)
        {
            return type;
        }
        if (!type.IsGenericTypeDefinition || ReferenceArguments(type.GetGenericArguments()) is not { } arguments)
        {
            return null;
        }
        try
        {
            return type.MakeGenericType(arguments);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static MethodInfo? SharedMethod(MethodInfo method)
    {
        if (!method.IsGenericMethodDefinition || ReferenceArguments(method.GetGenericArguments()) is not { } arguments)
        {
            return null;
        }
        return method.MakeGenericMethod(arguments);
    }

    /// <summary>
    /// A reference type for each generic parameter that meets its constraints: its base class constraint, or
    /// object. Null when a parameter needs a value type, a default constructor the candidate lacks, an interface
    /// the candidate does not have, or a constraint that names another parameter.
    /// </summary>
    private static Type[]? ReferenceArguments(Type[] parameters)
    {
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var attributes = parameter.GenericParameterAttributes;
            if ((attributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0)
            {
                return null;
            }
            var constraints = parameter.GetGenericParameterConstraints();
            var candidate = constraints.FirstOrDefault(c => c.IsClass) ?? typeof(object);
            bool needsConstructor = (attributes & GenericParameterAttributes.DefaultConstructorConstraint) != 0;
            if (candidate.ContainsGenericParameters
                || constraints.Any(c => c.IsInterface && !c.IsAssignableFrom(candidate))
                || (needsConstructor && (candidate.IsAbstract || candidate.GetConstructor(Type.EmptyTypes) == null)))
            {
                return null;
            }
            arguments[i] = candidate;
        }
        return arguments;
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
