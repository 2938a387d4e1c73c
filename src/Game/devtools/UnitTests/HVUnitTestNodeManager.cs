using System.Collections;
using System.Reflection;
using Searchlight.Engine;

namespace HVCore.UnitTest;

/// <summary>One test's line in the results file.</summary>
public sealed class HalvernUnitTestInfo
{
    public string GroupName = string.Empty;
    public string TestName = string.Empty;
    public int Priority;
    public bool Result;
}

/// <summary>The results file's text: every test's line.</summary>
public sealed class NodeList
{
    public List<HalvernUnitTestInfo> UnitTestInfo = new();
}

/// <summary>
/// Finds every marked test of the program on construction and keeps them per mode as maps from group name to
/// the group's tests by ascending priority (a mode without tests has no map). <see cref="RunAllMethodsEdit"/> runs
/// the edit-mode tests one after another as a frame task, moving on once a test's receiver has marked it
/// finished; <see cref="SaveToJson(Dictionary{string, List{HVUnitTestNodeInfo}}, UnitTestType)"/> writes the results.
/// </summary>
public sealed class HVUnitTestNodeManager
{
    public const string RESULTS_FILE_PREFIX = "HalvernUnitTestResults_";

    private readonly Dictionary<string, List<HVUnitTestNodeInfo>>? m_nodeInfoGroupEDIT;
    private readonly Dictionary<string, List<HVUnitTestNodeInfo>>? m_nodeInfoGroupPLAY;

    /// <summary>Discovers the tests of every loaded code module (only those that know the mark can carry it).</summary>
    public HVUnitTestNodeManager() : this(AppDomain.CurrentDomain.GetAssemblies().Where(CanCarryMarks).SelectMany(LoadableTypes))
    {
    }

    /// <summary>Discovers the tests declared by <paramref name="types"/> only.</summary>
    public HVUnitTestNodeManager(IEnumerable<Type> types)
    {
        var nodes = new List<HVUnitTestNodeInfo>();
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (IsMarked(method))
                {
                    nodes.Add(new HVUnitTestNodeInfo(type.FullName ?? type.Name, method.Name, method, new HVUnitTestCallback()));
                }
            }
        }
        // Stable sorts throughout: tests that tie keep the order they were found in.
        var byGroup = nodes.OrderBy(n => n.GroupName, StringComparer.Ordinal).ToList();
        m_nodeInfoGroupEDIT = GroupMap(byGroup.Where(n => n.UnitTestType == UnitTestType.EDIT_MODE));
        m_nodeInfoGroupPLAY = GroupMap(byGroup.Where(n => n.UnitTestType != UnitTestType.EDIT_MODE));
    }

    public Dictionary<string, List<HVUnitTestNodeInfo>>? NodeInfoGroupEDIT => m_nodeInfoGroupEDIT;
    public Dictionary<string, List<HVUnitTestNodeInfo>>? NodeInfoGroupPLAY => m_nodeInfoGroupPLAY;

    /// <summary>Every node of a map in run order: groups in the map's order, each group by priority.</summary>
    public static IEnumerable<HVUnitTestNodeInfo> InOrder(Dictionary<string, List<HVUnitTestNodeInfo>>? map) =>
        map?.Values.SelectMany(g => g) ?? [];

    private static Dictionary<string, List<HVUnitTestNodeInfo>>? GroupMap(IEnumerable<HVUnitTestNodeInfo> nodes)
    {
        var list = nodes.OrderBy(n => n.GroupName, StringComparer.Ordinal).ToList();
        if (list.Count == 0)
        {
            return null;
        }
        var map = new Dictionary<string, List<HVUnitTestNodeInfo>>();
        foreach (var node in list)
        {
            if (!map.TryGetValue(node.GroupName, out var group))
            {
                group = new List<HVUnitTestNodeInfo>();
                map.Add(node.GroupName, group);
            }
            group.Add(node);
        }
        foreach (var key in map.Keys.ToList())
        {
            map[key] = map[key].OrderBy(n => n.Priotity).ToList();
        }
        return map;
    }

    /// <summary>
    /// The frame task that runs the edit-mode tests in order: each is called as a static method with its callback,
    /// then the task waits frame by frame until the test is marked finished. A test that throws, or cannot be called
    /// that way, is marked failed and finished (and logged), so one broken test does not hold the run.
    /// </summary>
    public IEnumerator RunAllMethodsEdit()
    {
        foreach (var node in InOrder(m_nodeInfoGroupEDIT))
        {
            try
            {
                node.MethodInfo.Invoke(null, [node.Callback]);
            }
            catch (Exception ex) when (ex is TargetInvocationException or TargetException or TargetParameterCountException or ArgumentException
                or MemberAccessException or InvalidOperationException or NotSupportedException)
            {
                var cause = ex is TargetInvocationException { InnerException: { } inner } ? inner : ex;
                World.CurrentOrNull?.Log.Error($"Unit test {node.GroupName}/{node.TestName} ({node.ClassName}.{node.MethodName}) failed: {cause.GetType().Name}: {cause.Message}");
                node.OutputCallback = false;
                node.OnFinishedCallback = true;
            }
            while (!node.OnFinishedCallback)
            {
                yield return null;
            }
        }
    }

    /// <summary>Does nothing: tests run through <see cref="RunAllMethodsEdit"/>.</summary>
    public void InvokeAllTestMethods()
    {
    }

    /// <summary>Writes the results of <paramref name="dictionaryNodeInfo"/> to "HVTools/tmp/HalvernUnitTestResults_{mode}.json" (folder made if missing); nothing for an empty map.</summary>
    public void SaveToJson(Dictionary<string, List<HVUnitTestNodeInfo>>? dictionaryNodeInfo, UnitTestType modeType)
    {
        if (ResultsText(dictionaryNodeInfo) is not { } text)
        {
            return;
        }
        string folder = Path.Combine("HVTools", "tmp");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, RESULTS_FILE_PREFIX + modeType + ".json"), text);
    }

    /// <summary>The results file's text (indented JSON of a <see cref="NodeList"/>), or none for a missing or empty map.</summary>
    public static string? ResultsText(Dictionary<string, List<HVUnitTestNodeInfo>>? dictionaryNodeInfo)
    {
        var list = new NodeList();
        foreach (var node in InOrder(dictionaryNodeInfo))
        {
            list.UnitTestInfo.Add(new HalvernUnitTestInfo
            {
                GroupName = node.GroupName,
                TestName = node.TestName,
                Priority = node.Priotity,
                Result = node.OutputCallback,
            });
        }
        return list.UnitTestInfo.Count == 0 ? null : JsonUtility.ToJson(list, prettyPrint: true);
    }

    private static bool CanCarryMarks(Assembly assembly)
    {
        var marks = typeof(HVUnitTestAttribute).Assembly;
        try
        {
            return assembly == marks || assembly.GetReferencedAssemblies().Any(r => AssemblyName.ReferenceMatchesDefinition(r, marks.GetName()));
        }
        catch (PlatformNotSupportedException)
        {
            // A natively compiled program keeps no list of references: every module is searched.
            return true;
        }
    }

    /// <summary>A method whose attributes cannot be read (a type of them fails to load) carries no mark of ours.</summary>
    private static bool IsMarked(MethodInfo method)
    {
        try
        {
            return method.IsDefined(typeof(HVUnitTestAttribute), inherit: false);
        }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return false;
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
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
