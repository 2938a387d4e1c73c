using Searchlight.Engine;

namespace HVCore.UI;

/// <summary>The service layer's information pop-up: a short message and one button that closes it.</summary>
public sealed class PopUpInfo : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpInfo";
    public const string DEFAULT_BODY_TEXT = "No internet connection.\nCheck your connection and try again.";

    public Text? m_bodyText;

    /// <summary>Shows <paramref name="body"/>, or the default text when it is null.</summary>
    public void SetBodyText(string? body)
    {
        if (m_bodyText != null)
        {
            m_bodyText.Value = body ?? DEFAULT_BODY_TEXT;
        }
    }

    public void OnOkPressed() => Close();
}

/// <summary>The service layer's own pop-ups.</summary>
public static class CoreUI
{
    /// <summary>
    /// Opens the information pop-up with <paramref name="overrideBodyText"/>, or its default text when none is
    /// given; <paramref name="closedCallback"/> runs when it closes. Returns the pop-up, or null when its template is missing.
    /// </summary>
    public static PopUpInfo? ShowPopUpInfo(Action? closedCallback, string? overrideBodyText)
    {
        var popUp = PopUpBase.ShowPopup<PopUpInfo>(PopUpInfo.PREFAB_NAME, closedCallback);
        popUp?.SetBodyText(overrideBodyText);
        return popUp;
    }
}
