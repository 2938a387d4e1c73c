using System.Collections;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// Names the virtual cameras and switches between them: the named one gets the top priority, the brain
/// blends to it, and an optional action runs once the brain has stopped blending.
/// </summary>
public sealed class CameraManager : Singleton<CameraManager>
{
    public CameraBrain? m_brain;
    public string[] m_cameraIds = [];
    private Dictionary<string, GameCamera> m_cameraDictionary = new(StringComparer.Ordinal);
    private Camera? m_brainCamera;

    public Camera? BrainCamera => m_brainCamera;

    protected override void Init()
    {
        m_cameraDictionary = new Dictionary<string, GameCamera>(StringComparer.Ordinal);
        m_brainCamera = m_brain?.GetComponent<Camera>();
    }

    /// <summary>The first registration of an id wins; later ones are ignored.</summary>
    public void RegisterCamera(string cameraId, GameCamera cam) => m_cameraDictionary.TryAdd(cameraId, cam);

    public void UnregisterCamera(string cameraId) => m_cameraDictionary.Remove(cameraId);

    public GameCamera? TryGetCamera(string cameraId) => m_cameraDictionary.GetValueOrDefault(cameraId);

    /// <summary>Makes the named camera live; <paramref name="onFinishedBlend"/> runs when the brain has stopped blending. Unknown names are ignored.</summary>
    public void ActivateCamera(string cameraId, Action? onFinishedBlend = null)
    {
        var cam = TryGetCamera(cameraId);
        if (cam == null)
        {
            return;
        }
        foreach (var c in m_cameraDictionary.Values)
        {
            c.SetMinPriority();
        }
        cam.SetMaxPriority();
        if (onFinishedBlend != null)
        {
            StartTask(OnFinishedBlend(onFinishedBlend));
        }
    }

    private IEnumerator OnFinishedBlend(Action onFinished)
    {
        yield return null;
        yield return null;
        while (m_brain != null && m_brain.IsBlending)
        {
            yield return null;
        }
        onFinished();
    }
}

/// <summary>Gives a virtual camera its name and registers it with the camera manager.</summary>
public sealed class GameCamera : Component
{
    public const string START = "Start";
    public const string GAMEPLAY = "Gameplay";
    public const string SNIPER = "Sniper";
    public const int MAX_PRIORITY = 10;
    public const int MIN_PRIORITY = 0;

    public readonly string[] ArrayValues = [START, GAMEPLAY, SNIPER];
    private VirtualCamera? m_virtualCamera;
    public string m_cameraId = string.Empty;
    public bool m_startCamera;

    public VirtualCamera? VirtualCamera => m_virtualCamera;

    public void SetMaxPriority()
    {
        if (m_virtualCamera != null)
        {
            m_virtualCamera.Priority = MAX_PRIORITY;
        }
    }

    public void SetMinPriority()
    {
        if (m_virtualCamera != null)
        {
            m_virtualCamera.Priority = MIN_PRIORITY;
        }
    }

    protected override void Awake()
    {
        m_virtualCamera = GetComponent<VirtualCamera>();
        CameraManager.Instance?.RegisterCamera(m_cameraId, this);
        if (m_startCamera)
        {
            SetMaxPriority();
        }
        else
        {
            SetMinPriority();
        }
    }

    protected override void OnDestroy()
    {
        if (CameraManager.Exist)
        {
            CameraManager.Instance!.UnregisterCamera(m_cameraId);
        }
    }
}

/// <summary>Kept for scenes that carry it; it has no behaviour.</summary>
public sealed class CameraDebugPageCreator : Component
{
}
