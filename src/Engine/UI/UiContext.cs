using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// The interface state of one world: its enabled canvases, its event system and the text measurer that
/// lays out its texts. Kept beside the world rather than in a static, so worlds running side by side (tests)
/// do not see each other's interface.
/// </summary>
public sealed class UiContext
{
    private static readonly ConditionalWeakTable<World, UiContext> s_contexts = new();

    private readonly List<Canvas> m_canvases = new();
    private readonly List<EventSystem> m_eventSystems = new();
    private ITextMeasurer m_textMeasurer = new FixedAdvanceTextMeasurer();
    private List<CanvasWalk.Node>? m_spareNodes;
    private List<Canvas>? m_spareCanvases;

    private UiContext()
    {
    }

    /// <summary>The interface state of <paramref name="world"/>, made on first use.</summary>
    public static UiContext Of(World world) => s_contexts.GetValue(world, static _ => new UiContext());

    /// <summary>The interface state of the world current on this thread.</summary>
    public static UiContext Current => Of(World.Current);

    /// <summary>
    /// Measures text for layout. The desktop host sets one that reads its real font before the first frame;
    /// until then (and in tests) a fixed-advance measurer is used. Changing it re-lays out every text.
    /// </summary>
    public ITextMeasurer TextMeasurer
    {
        get => m_textMeasurer;
        set => m_textMeasurer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The event system that handles the pointer: the first one enabled that is still enabled.</summary>
    public EventSystem? EventSystem => m_eventSystems.Count > 0 ? m_eventSystems[0] : null;

    /// <summary>Enabled canvases that are not inside another canvas, from the back to the front.</summary>
    public List<Canvas> RootCanvasesInDrawOrder()
    {
        var list = new List<Canvas>();
        RootCanvasesInDrawOrder(list);
        return list;
    }

    /// <summary><see cref="RootCanvasesInDrawOrder()"/> into a list the caller keeps (cleared first), so the
    /// drawing and the pointer allocate nothing for it each frame.</summary>
    public void RootCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in m_canvases)
        {
            if (!c.IsRootCanvas)
            {
                continue;
            }
            // Insertion keeps it stable: equal sort orders keep the order in which the canvases were enabled
            // (later in front).
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }
            into.Insert(at, c);
        }
    }

    /// <summary>A cleared canvas list for one walk; hand it back with <see cref="ReturnCanvases"/>. Nested walks get their own.</summary>
    internal List<Canvas> RentCanvases()
    {
        var list = m_spareCanvases ?? new List<Canvas>();
        m_spareCanvases = null;
        list.Clear();
        return list;
    }

    internal void ReturnCanvases(List<Canvas> list) => m_spareCanvases = list;

    /// <summary>A cleared node list for one walk; hand it back with <see cref="ReturnNodes"/>. Nested walks get their own.</summary>
    internal List<CanvasWalk.Node> RentNodes()
    {
        var list = m_spareNodes ?? new List<CanvasWalk.Node>(256);
        m_spareNodes = null;
        list.Clear();
        return list;
    }

    internal void ReturnNodes(List<CanvasWalk.Node> list) => m_spareNodes = list;

    internal void Register(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas))
        {
            m_canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    internal void Register(EventSystem system)
    {
        if (!m_eventSystems.Contains(system))
        {
            m_eventSystems.Add(system);
        }
    }

    internal void Unregister(EventSystem system) => m_eventSystems.Remove(system);
}
