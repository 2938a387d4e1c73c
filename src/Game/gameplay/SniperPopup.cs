using HVCore.UI;

/// <summary>
/// The sniper overlay: the scope's vignette and crosshair over the sniper view, open from the end of the blend to
/// the sniper camera until the game screen goes or the overlay closes itself. It takes no touches, so a drag
/// anywhere aims, and the system back button leaves it alone: the view stays a sniper view until the stage ends.
/// </summary>
public sealed class SniperPopup : PopUpBase
{
    /// <summary>Resource path of the overlay's template.</summary>
    public const string PREFAB_NAME = "Prefabs/Popups/SniperOverlayPopup";

    /// <summary>Closes the overlay as the pop-up base's <see cref="PopUpBase.Close"/> does.</summary>
    public void ExitSniper() => Close();

    public override bool AllowHardBackPress() => false;
}
