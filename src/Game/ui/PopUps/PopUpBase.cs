using Searchlight.Engine;

namespace HVCore.UI;

/// <summary>
/// The base of every pop-up: opened from an object template by <see cref="ShowPopup{T}"/> onto the pop-up canvas,
/// counted while it exists, closed with its "Outro" animation (when it has one) and destroyed.
/// <para>
/// Timing: the count goes up inside <see cref="ShowPopup{T}"/> and down when the object is destroyed (at the end
/// of the frame of the destroy request), each change raised at once. The system back button is read in
/// <see cref="Update"/>: pressed while this is the only pop-up and <see cref="AllowHardBackPress"/> agrees, it
/// closes the pop-up as <see cref="Close"/> does. Subclasses that override <see cref="Update"/> or
/// <see cref="OnDestroy"/> call the base.
/// </para>
/// </summary>
public class PopUpBase : Component
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";

    /// <summary>The pop-up's analytics schema; −1 for none.</summary>
    public int m_analyticSchemaKey = -1;

    protected Action? m_closedcallback;
    protected UIAnimator? m_uiAnimator;

    private bool m_counted;
    private bool m_closing;

    /// <summary>The open pop-ups of one world, and who hears their count change there.</summary>
    private sealed class CountHandlers
    {
        public Action<int>? Changed;
    }

    /// <summary>The number of open pop-ups changed (the new count); each world has its own listeners.</summary>
    public static event Action<int>? PopUpCountChanged
    {
        add => HandlerList.Add(ref World.Current.State<CountHandlers>().Changed, value);
        remove => HandlerList.Remove(ref World.Current.State<CountHandlers>().Changed, value);
    }

    /// <summary>How many pop-ups of the current world are open (shown and not yet destroyed).</summary>
    public static int PopupsActive => World.Current.State<Counter>().Value;

    /// <summary>True once <see cref="Close"/> or <see cref="Dismiss"/> has begun.</summary>
    public bool IsClosing => m_closing;

    public UIAnimator? UIAnimator => m_uiAnimator;

    /// <summary>
    /// Opens the pop-up stored under <paramref name="path"/>: makes it on the pop-up canvas, counts it, finds its UI
    /// animator, raises the shown events and returns its <typeparamref name="T"/>. A path holding no template, or a
    /// template without a <typeparamref name="T"/> on its root, opens nothing: a warning is logged and null returned.
    /// </summary>
    public static T? ShowPopup<T>(string path, Action? closedCallback) where T : PopUpBase
    {
        var world = World.Current;
        var template = world.Resources.Load<ObjectTemplate>(path);
        if (template == null)
        {
            world.Log.Warning($"No pop-up template is stored under '{path}'.");
            return null;
        }
        var obj = template.Instantiate(PopUpLayer.Canvas.Transform);
        var popUp = obj.GetComponent<T>();
        if (popUp == null)
        {
            world.Log.Warning($"The pop-up template '{path}' has no {typeof(T).Name} on its root.");
            SceneObject.DestroyImmediate(obj);
            return null;
        }
        popUp.Initialise(closedCallback);
        return popUp;
    }

    /// <summary>Whether the system back button may close this pop-up.</summary>
    public virtual bool AllowHardBackPress() => true;

    /// <summary>Plays the negative button sound, then closes as <see cref="Dismiss"/> does.</summary>
    public void Close()
    {
        if (m_closing)
        {
            return;
        }
        UiSounds.Negative();
        Dismiss();
    }

    /// <summary>
    /// Closes without a sound: plays "Outro" when the UI animator has it and, when it has finished, runs the
    /// closed-callback and destroys the object; without an outro both happen at once. A second call does nothing.
    /// </summary>
    public void Dismiss()
    {
        if (m_closing)
        {
            return;
        }
        m_closing = true;
        if (m_analyticSchemaKey != -1)
        {
            CloseAnalyticsEvent();
        }
        if (Component.IsAlive(m_uiAnimator) && m_uiAnimator!.CanPlay(ANIM_OUTRO))
        {
            m_uiAnimator.PlayAnimation(ANIM_OUTRO, Finish);
        }
        else
        {
            Finish();
        }
    }

    /// <summary>Pop-ups with an analytics schema close their event here.</summary>
    protected virtual void CloseAnalyticsEvent() { }

    protected override void Update()
    {
        if (m_counted && !m_closing && World.Input.BackPressed && PopupsActive == 1 && AllowHardBackPress())
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        if (!m_counted)
        {
            return;
        }
        m_counted = false;
        CoreEvents.SendPopUpClosed(this);
        var counter = World.State<Counter>();
        counter.Value--;
        World.State<CountHandlers>().Changed?.Invoke(counter.Value);
    }

    private void Initialise(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        m_counted = true;
        var counter = World.State<Counter>();
        counter.Value++;
        m_uiAnimator = GetComponentInChildren<UIAnimator>(includeInactive: true);
        CoreEvents.SendPopUpShown(this);
        World.State<CountHandlers>().Changed?.Invoke(counter.Value);
    }

    private void Finish()
    {
        m_closedcallback?.Invoke();
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>The per-world count of open pop-ups.</summary>
    public sealed class Counter
    {
        public int Value { get; set; }
    }
}
