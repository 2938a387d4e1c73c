using HVCore;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// One button for all sound: shows <see cref="m_on"/> while music is on and <see cref="m_off"/> otherwise; a press
/// writes the opposite of the music setting to both music and sound effects.
/// </summary>
public sealed class SoundToggleWidget : Component
{
    public SceneObject? m_on;
    public SceneObject? m_off;

    protected override void Start() => UpdateVisuals();

    public void UpdateVisuals()
    {
        bool on = Canopy.Instance.Audio?.MusicEnabled ?? true;
        m_on?.SetActive(on);
        m_off?.SetActive(!on);
    }

    public void OnMusicTooglePressed()
    {
        var audio = Canopy.Instance.Audio;
        if (audio != null)
        {
            bool on = !audio.MusicEnabled;
            audio.MusicEnabled = on;
            audio.SFXEnabled = on;
        }
        UpdateVisuals();
    }
}
