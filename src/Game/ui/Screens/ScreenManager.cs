/*
 * Keeps a stack of screens and makes each change to it in one pattern. The push and replace
 * methods build the new screen first, then alter the stack, and pop simply uncovers the screen
 * below. Screens that leave the stack wait in a list until DoScreenSwap, the last step of each
 * change, hides the old top, shows the new one and destroys the waiting ones. SetRootCanvas
 * belongs before the first push, because new screens take their parent from the canvas stored
 * there.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// The stack of live screens under one root canvas. Screens are made from templates, shown and hidden by
/// switching their objects on and off within the call, and destroyed once they leave the stack.
/// </summary>
public sealed class ScreenManager : Singleton<ScreenManager>
{
    private Canvas? m_canvas;
    private CanvasScaler? m_canvasScaler;
    private readonly Stack<Screen> m_screenStack = new();
    /// <summary>
    /// Screens already off the stack but not yet destroyed; filled by replace and pop, and emptied
    /// at the end of every DoScreenSwap.
    /// </summary>
    private readonly List<Screen> m_screensToDestory = new();

    protected override void Init() { }

    public void SetRootCanvas(Canvas? canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas?.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? CanvasScaler.DefaultReferenceResolution;

    public Vector2 GetCanvasResolution() => m_canvas?.RectTransform.Size ?? Vector2.Zero;

    /// <summary>
    /// Hands out the live stack, not a copy: a change made through it would skip the showing,
    /// hiding and destroying done in DoScreenSwap.
    /// </summary>
    public Stack<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    /// <summary>The <see cref="Screen"/> of a template, without making an instance.</summary>
    public static ObjectTemplate? GetScreenModel(string screenDir) => World.Current.Resources.Load<ObjectTemplate>(screenDir);

    public Screen PushScreen(string screenDir, bool pushBehind = false, bool disablePreviousScreen = true) =>
        PushScreen(LoadTemplate(screenDir), pushBehind, disablePreviousScreen);

    public Screen PushScreen(ObjectTemplate screen, bool pushBehind = false, bool disablePreviousScreen = true)
    {
        // Created before the stack is touched, so a template without a Screen component throws and
        // leaves the stack as it was.
        var created = Create(screen);
        var prev = GetCurrentScreen();
        m_screenStack.Push(created);
        if (pushBehind && prev != null)
        {
            // Only the place among the canvas's children changes; on the stack the new screen is
            // still the top one.
            created.Transform.SetSiblingIndex(prev.Transform.SiblingIndex);
        }
        DoScreenSwap(prev, created, disablePreviousScreen);
        return created;
    }

    public Screen ReplaceScreen(string screenDir, bool pushBehind = false) => ReplaceScreen(LoadTemplate(screenDir), pushBehind);

    public Screen ReplaceScreen(ObjectTemplate screen, bool pushBehind = false)
    {
        var created = Create(screen);
        var prev = m_screenStack.Count > 0 ? m_screenStack.Pop() : null;
        if (pushBehind && prev != null)
        {
            created.Transform.SetSiblingIndex(prev.Transform.SiblingIndex);
        }
        if (prev != null)
        {
            m_screensToDestory.Add(prev);
        }
        m_screenStack.Push(created);
        DoScreenSwap(prev, created, disablePreviousScreen: true);
        return created;
    }

    public void ReplaceScreenAtStackLevel(string screenDir, int stackLevel) => ReplaceScreenAtStackLevel(LoadTemplate(screenDir), stackLevel);

    /// <summary>
    /// Pops until stackLevel screens remain, then pushes the new one. With three screens and level
    /// 1, two are popped and the count ends at 2. Level 0 clears the stack first; a level at or
    /// above the count pops nothing, so the call acts as a push that hides the old top.
    /// </summary>
    public Screen ReplaceScreenAtStackLevel(ObjectTemplate screen, int stackLevel)
    {
        var created = Create(screen);
        // Read before the loop, since the old top has to be known for the swap after it has been
        // popped.
        var prev = GetCurrentScreen();
        while (m_screenStack.Count > stackLevel)
        {
            m_screensToDestory.Add(m_screenStack.Pop());
        }
        m_screenStack.Push(created);
        DoScreenSwap(prev, created, disablePreviousScreen: true);
        return created;
    }

    public Screen ReplaceAllScreens(string screenDir) => ReplaceScreenAtStackLevel(LoadTemplate(screenDir), 0);

    public Screen ReplaceAllScreens(ObjectTemplate screen) => ReplaceScreenAtStackLevel(screen, 0);

    /// <summary>Pops the top screen and returns the new top; popping an empty stack is a caller's error.</summary>
    public Screen? PopScreen()
    {
        // Stack.Pop throws on an empty stack. Popping the last screen is allowed and returns null,
        // with nothing left to show.
        var prev = m_screenStack.Pop();
        var top = GetCurrentScreen();
        m_screensToDestory.Add(prev);
        DoScreenSwap(prev, top, disablePreviousScreen: true);
        return top;
    }

    /// <summary>
    /// Either screen may be null: there is no previous one on the first push and no new one after
    /// the last pop. Destruction comes last, once the new screen is on.
    /// </summary>
    private void DoScreenSwap(Screen? prevScreen, Screen? newScreen, bool disablePreviousScreen)
    {
        if (prevScreen != null && !prevScreen.IsDestroyed)
        {
            prevScreen.SceneObject.SetActive(!disablePreviousScreen);
        }
        if (newScreen != null && !newScreen.IsDestroyed)
        {
            newScreen.SceneObject.SetActive(true);
        }
        foreach (var s in m_screensToDestory)
        {
            // A queued screen may have been destroyed by other means in the meantime, so it is
            // checked first.
            if (!s.IsDestroyed)
            {
                SceneObject.Destroy(s.SceneObject);
            }
        }
        m_screensToDestory.Clear();
    }

    /// <summary>
    /// Unlike GetScreenModel, which can return null, a missing template throws here, before any
    /// caller has changed the stack.
    /// </summary>
    private static ObjectTemplate LoadTemplate(string screenDir) =>
        World.Current.Resources.Load<ObjectTemplate>(screenDir)
        ?? throw new InvalidOperationException($"No screen template is stored under '{screenDir}'.");

    private Screen Create(ObjectTemplate template)
    {
        var obj = template.Instantiate(m_canvas?.Transform);
        var screen = obj.GetComponent<Screen>();
        if (screen == null)
        {
            // Removes the unusable instance before throwing, so that it does not stay behind under
            // the canvas.
            SceneObject.DestroyImmediate(obj);
            throw new InvalidOperationException($"The template '{template.Name}' has no Screen component.");
        }
        return screen;
    }
}

/// <summary>The base of every screen. Back and a click on the dark backdrop both pop the top screen.</summary>
public class Screen : Component
{
    public virtual void OnBackPressed() => ScreenManager.Instance!.PopScreen();

    public virtual void OnBlackClicked() => ScreenManager.Instance!.PopScreen();
}
