using System.Numerics;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// Tells a tap from a swipe: a press released within <see cref="MAX_TRAVEL_WIDTHS"/> screen widths of where it went
/// down is a tap. Controls that sit under a swipeable list answer taps only, so turning a page presses nothing.
/// </summary>
public static class TapRule
{
    /// <summary>Farthest a tap travels, in screen widths; the shortest swipe that turns a page.</summary>
    public const float MAX_TRAVEL_WIDTHS = 0.1f;

    public static bool IsTap(Vector2 pressedAt, Vector2 releasedAt, float screenWidth) =>
        Vector2.Distance(pressedAt, releasedAt) < MAX_TRAVEL_WIDTHS * screenWidth;

    public static bool IsTap(PointerEventData press) => IsTap(press.PressPosition, press.Position, World.Current.Input.ScreenWidth);

    /// <summary>Whether the press being released now (the event system's) is a tap; true without an event system.</summary>
    public static bool CurrentPressIsTap() => EventSystem.Current?.PointerData is not { } press || IsTap(press);
}
