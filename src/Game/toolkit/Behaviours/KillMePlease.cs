using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Destroys its own object <see cref="m_killTime"/> seconds of scaled game time after it wakes (with
/// <see cref="m_onAwake"/>) or after its first frame (without). The object goes at the end of the frame the time
/// runs out in.
/// </summary>
public sealed class KillMePlease : Component
{
    public bool m_onAwake = true;
    public float m_killTime;

    protected override void Awake()
    {
        if (m_onAwake)
        {
            SceneObject.Destroy(SceneObject, m_killTime);
        }
    }

    protected override void Start()
    {
        if (!m_onAwake)
        {
            SceneObject.Destroy(SceneObject, m_killTime);
        }
    }
}
