using HVCore.UI;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// When a screen may be left by going back: it is the top screen, a screen lies beneath it to go back to (popping
/// the only screen would leave the player with nothing to press), and no pop-up is open (the back button is the
/// pop-up's then).
/// </summary>
internal static class ScreenBack
{
    public static bool CanLeave(Screen screen)
    {
        var manager = ScreenManager.Exist ? ScreenManager.Instance : null;
        return manager != null && manager.GetCurrentScreen() == screen && manager.GetScreenStackCount() > 1 &&
               PopUpBase.PopupsActive == 0;
    }
}

/// <summary>The hardware back button (Escape on the desktop) calls the screen's <see cref="Screen.OnBackPressed"/>.</summary>
public sealed class ScreenBackButton : Component
{
    private Screen? m_screen;

    protected override void Awake() => m_screen = GetComponent<Screen>();

    protected override void Update()
    {
        if (World.Input.BackPressed && m_screen != null && ScreenBack.CanLeave(m_screen))
        {
            m_screen.OnBackPressed();
        }
    }
}

/// <summary>On a screen's dark backdrop: a tap on it calls the screen's <see cref="Screen.OnBlackClicked"/>.</summary>
public sealed class ScreenBackdropClick : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        // A swipe that begins and ends on the backdrop turns a page, it does not leave the screen.
        if (!TapRule.IsTap(eventData))
        {
            return;
        }
        var screen = GetComponentInParent<Screen>();
        if (screen != null && ScreenBack.CanLeave(screen))
        {
            screen.OnBlackClicked();
        }
    }
}
