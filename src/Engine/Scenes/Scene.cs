namespace Searchlight.Engine;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for scenes that are not in it.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => RootTransforms.Select(t => t.SceneObject).ToList();

    public int RootCount => RootTransforms.Count;

    internal List<Transform> RootTransforms { get; } = new();

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (but the persistent one) and load this one as the active scene.</summary>
    Single,

    /// <summary>Load on top of what is loaded.</summary>
    Additive,
}

/// <summary>A scene load or unload in flight; done in the frame that applies it.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? m_completed;

    internal SceneOperation(string sceneName, bool isValid)
    {
        SceneName = sceneName;
        IsValid = isValid;
    }

    public string SceneName { get; }

    /// <summary>False when the request named no loadable scene; such an operation is done at once.</summary>
    public bool IsValid { get; }

    public bool IsDone { get; private set; }

    /// <summary>Called when the operation is done (at once if it already is).</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                m_completed += value;
            }
        }
        remove => m_completed -= value;
    }

    internal void Complete()
    {
        IsDone = true;
        var handlers = m_completed;
        m_completed = null;
        handlers?.Invoke(this);
    }
}
