using Searchlight.Engine;

/// <summary>One clue row of the suspect panel; its look (the severity's colour) comes from the template it was made from.</summary>
public sealed class SuspectInfoOption : Component
{
    public Text? m_optionText;

    public void Config(SuspectData.OptionData option)
    {
        if (m_optionText != null)
        {
            m_optionText.Value = option.text;
        }
    }
}
