using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// Pages of a list side by side on a strip that fills its parent, each page one strip wide (anchored from i to i + 1): a swipe left brings the next page, a swipe right
/// the one before, the strip sliding into place over real time, and a row of dots lights the page that is up.
/// <para>The swipe's thresholds follow the screen width, so a flick feels the same on a small window and on a phone.</para>
/// </summary>
public sealed class PagedList : Component
{
    /// <summary>Slowest swipe, in screen widths per second.</summary>
    public const float MIN_SWIPE_WIDTHS_PER_SECOND = 1f;

    public RectTransform? m_strip;
    public SwipeDetector? m_swipe;
    public Image[] m_dots = [];
    public Color m_dotOn = Color.White;
    public Color m_dotOff = new(1f, 1f, 1f, 0.3f);
    public int m_pageCount = 1;

    /// <summary>How fast the strip closes on its page: the share of the gap left after a second is e^−this.</summary>
    public float m_slideRate = 18f;

    public int CurrentPage { get; private set; }

    /// <summary>Where the strip stands, in pages: equal to <see cref="CurrentPage"/> once it has slid into place.</summary>
    public float Position { get; private set; }

    protected override void Awake()
    {
        m_swipe?.m_onSwipeLeft.AddListener(_ => NextPage());
        m_swipe?.m_onSwipeRight.AddListener(_ => PreviousPage());
    }

    public void NextPage() => ShowPage(CurrentPage + 1, slide: true);

    public void PreviousPage() => ShowPage(CurrentPage - 1, slide: true);

    /// <summary>Turns to <paramref name="page"/> (kept within the pages), sliding there or at once.</summary>
    public void ShowPage(int page, bool slide)
    {
        CurrentPage = Math.Clamp(page, 0, Math.Max(0, m_pageCount - 1));
        for (int i = 0; i < m_dots.Length; i++)
        {
            m_dots[i].Color = i == CurrentPage ? m_dotOn : m_dotOff;
        }
        if (!slide)
        {
            Place(CurrentPage);
        }
    }

    protected override void Update()
    {
        if (m_swipe != null)
        {
            float width = World.Input.ScreenWidth;
            m_swipe.m_minDist = width * TapRule.MAX_TRAVEL_WIDTHS;
            m_swipe.m_minSpeed = width * MIN_SWIPE_WIDTHS_PER_SECOND;
        }
        if (Position == CurrentPage)
        {
            return;
        }
        float next = Position + (CurrentPage - Position) * (1f - MathF.Exp(-m_slideRate * Time.UnscaledDeltaTime));
        Place(MathF.Abs(CurrentPage - next) < 0.002f ? CurrentPage : next);
    }

    /// <summary>Shifts the strip by whole parent widths through its anchors, so no size needs to be known.</summary>
    private void Place(float position)
    {
        Position = position;
        if (m_strip != null)
        {
            m_strip.AnchorMin = new Vector2(-position, 0f);
            m_strip.AnchorMax = new Vector2(1f - position, 1f);
        }
    }
}
