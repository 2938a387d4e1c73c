/*
 * OnPress has PopUpBase show PopUpSettings by its prefab name, with a null second argument.
 */
using HVCore.UI;
using HVUserInterface;
using Searchlight.Engine;

/// <summary>Opens the settings pop-up.</summary>
public sealed class SettingsButton : Component
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null);
}
