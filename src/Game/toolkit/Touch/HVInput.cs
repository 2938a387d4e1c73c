using System.Numerics;
using HVCore;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The pointer as the service layer allows it: per finger, pressed, held or released in this frame, but false
/// while an input-stopping pop-up is open, while an interstitial is marked as showing, or before the service
/// layer has booted.
/// </summary>
public static class HVInput
{
    public static bool GetMouseButtonDown(int fingerIndex) => Canopy.Instance.Core?.GetMouseButtonDown(fingerIndex) ?? false;

    public static bool GetMouseButton(int fingerIndex) => Canopy.Instance.Core?.GetMouseButton(fingerIndex) ?? false;

    public static bool GetMouseButtonUp(int fingerIndex) => Canopy.Instance.Core?.GetMouseButtonUp(fingerIndex) ?? false;
}

/// <summary>The pointer in screen widths.</summary>
public static class InputExtension
{
    /// <summary>The pointer's x and y each divided by the screen width (so y is not in 0..1 on a portrait screen).</summary>
    public static Vector2 unescaledMousePosition
    {
        get
        {
            var input = World.Current.Input;
            return input.Position / input.ScreenWidth;
        }
    }
}
