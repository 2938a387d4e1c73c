using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The card that shows a scanned driver: the mugshot and one row per clue, each row made from the template for
/// the clue's severity. Opens and closes with its animations; closed, its object is switched off.
/// </summary>
public sealed class SuspectInfoPanel : Component
{
    public const string ANIM_INFOPANEL_OPEN = "InfoPanel-Open";
    public const string ANIM_INFOPANEL_CLOSE = "InfoPanel-Close";

    /// <summary>A row template for one severity.</summary>
    [Serializable]
    public sealed class OptionPrefabs
    {
        public OptionSeverity severity;
        public ObjectTemplate? prefab;
    }

    public AnimatorHelper? m_animator;
    public Image? m_mugshot;
    public SceneObject? m_optionContainer;
    public List<OptionPrefabs> m_optionPrefabs = new();

    /// <summary>
    /// Shows the data's mugshot and adds its clue rows after any rows already there, in order. A clue whose severity
    /// has no template gets no row; with two templates for one severity the first is used.
    /// </summary>
    public void Config(SuspectData? data)
    {
        if (m_mugshot != null)
        {
            m_mugshot.Texture = data?.mugshot;
        }
        if (data == null || m_optionContainer == null)
        {
            return;
        }
        foreach (var option in data.optionDatas)
        {
            var template = m_optionPrefabs.Find(p => p.severity == option.severity)?.prefab;
            if (template == null)
            {
                continue;
            }
            var row = template.Instantiate<SuspectInfoOption>(m_optionContainer.Transform);
            row?.Transform.SetAsLastSibling();
            row?.Config(option);
        }
    }

    /// <summary>Switches the panel on and plays its opening animation.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        m_animator?.Play(ANIM_INFOPANEL_OPEN);
    }

    /// <summary>Plays the closing animation; the panel switches off when it has finished (at once without an animator).</summary>
    public void Close()
    {
        if (m_animator == null || !m_animator.HasAnimationStateWithName(ANIM_INFOPANEL_CLOSE) || !SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }
        m_animator.Play(ANIM_INFOPANEL_CLOSE, () => SceneObject.SetActive(false));
    }
}
