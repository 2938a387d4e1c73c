using Searchlight.Engine;

/// <summary>How alarming a clue is; the suspect panel picks the clue row's look by it.</summary>
public enum OptionSeverity
{
    GREEN = 0,
    YELLOW = 1,
    RED = 2,
}

/// <summary>What the suspect panel shows for a scanned car: the driver's mugshot and the clues, in display order.</summary>
public sealed class SuspectData
{
    /// <summary>One clue row.</summary>
    public sealed class OptionData
    {
        public string text = string.Empty;
        public OptionSeverity severity;

        public OptionData()
        {
        }

        public OptionData(string text, OptionSeverity severity)
        {
            this.text = text;
            this.severity = severity;
        }
    }

    /// <summary>The asset's name (the suspect's name in the shipped assets).</summary>
    public string name = string.Empty;

    public Texture2D? mugshot;
    public List<OptionData> optionDatas = new();
}
