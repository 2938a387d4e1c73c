/*
 * Tests ScreenManager's stack with small templates in place of the real screens. The constructor
 * registers the templates and hands the manager its root canvas, under which pushed screens are
 * parented. Tests then push, pop or replace by resource path and compare three views: the stack
 * count, the current screen and the canvas's children. Destruction finishes only when the host
 * steps, so checks on destroyed objects come after a step.
 */
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

public class ScreenStackTests
{
    private readonly HeadlessHost m_host = new();
    private readonly ScreenManager m_manager;
    private readonly Canvas m_canvas;

    public ScreenStackTests()
    {
        var canvasObject = new SceneObject("Canvas");
        m_canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        // Each pass has its own name variable, so every factory keeps the name it was registered
        // with even though it runs later.
        foreach (var name in new[] { "A", "B", "C", "X" })
        {
            m_host.World.Resources.RegisterTemplate($"Prefabs/Screens/{name}", () =>
            {
                var root = new SceneObject(name);
                root.AddComponent<Screen>();
                return root;
            });
        }
        // This template loads but has no Screen component, which gives the error test a prefab
        // that exists and still cannot be pushed.
        m_host.World.Resources.RegisterTemplate("Prefabs/Screens/NoScreen", () => new SceneObject("plain"));
        m_manager = ScreenManager.Instance!;
        // The root canvas has to be set before the first push, because new screens become its
        // children.
        m_manager.SetRootCanvas(m_canvas);
    }

    private static string P(string name) => $"Prefabs/Screens/{name}";

    /// <summary>
    /// Lists children in sibling order, lowest first. Objects already marked for destruction are
    /// left out, so the result is right even before the next step removes them.
    /// </summary>
    private string[] Children() => m_canvas.Transform.Children.Where(t => !t.SceneObject.IsDestroyRequested).Select(t => t.SceneObject.Name).ToArray();

    [Fact]
    public void Push_push_pop_switches_the_first_back_on_and_destroys_the_second()
    {
        var a = m_manager.PushScreen(P("A"));
        var b = m_manager.PushScreen(P("B"));
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(m_canvas.Transform, b.Transform.Parent);

        // PopScreen returns the screen that is now on top, not the one it removed.
        var top = m_manager.PopScreen();
        m_host.Step();

        Assert.Same(a, top);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Equal(1, m_manager.GetScreenStackCount());
    }

    [Fact]
    public void Push_without_disabling_keeps_the_previous_visible_and_push_behind_puts_the_new_one_under_it()
    {
        var a = m_manager.PushScreen(P("A"));
        // Sibling order and stack order differ here: B is the lower child, yet it is the current
        // screen and the one the next pop removes.
        var b = m_manager.PushScreen(P("B"), pushBehind: true, disablePreviousScreen: false);

        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "B", "A" }, Children());
        Assert.Same(b, m_manager.GetCurrentScreen());

        m_manager.PopScreen();
        Assert.True(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Replace_all_destroys_every_screen_and_leaves_one()
    {
        m_manager.PushScreen(P("A"));
        m_manager.PushScreen(P("B"));
        m_manager.PushScreen(P("C"));

        var x = m_manager.ReplaceAllScreens(P("X"));
        m_host.Step();

        Assert.Equal(new[] { "X" }, Children());
        Assert.Same(x, m_manager.GetCurrentScreen());
        Assert.Equal(1, m_manager.GetScreenStackCount());
    }

    [Fact]
    public void Replace_at_a_stack_level_keeps_the_screens_below_as_they_were()
    {
        var a = m_manager.PushScreen(P("A"));
        m_manager.PushScreen(P("B"));
        m_manager.PushScreen(P("C"));

        // Levels count from zero at the bottom. Replacing level 1 of A, B, C removes both B and C
        // and puts X there, while A stays switched off beneath it.
        m_manager.ReplaceScreenAtStackLevel(P("X"), 1);
        m_host.Step();

        Assert.Equal(new[] { "A", "X" }, Children());
        Assert.False(a.SceneObject.ActiveSelf);

        // A level beyond the top does not fail: with two screens on the stack, level 5 simply adds
        // a third. This call also uses the overload that takes a loaded template.
        var over = m_manager.ReplaceScreenAtStackLevel(m_host.World.Resources.Load<ObjectTemplate>(P("B"))!, 5);
        Assert.Equal(3, m_manager.GetScreenStackCount());
        Assert.Same(over, m_manager.GetCurrentScreen());
    }

    [Fact]
    public void Replace_on_an_empty_stack_makes_the_only_screen_and_errors_leave_the_stack_unchanged()
    {
        var a = m_manager.ReplaceScreen(P("A"));
        Assert.Equal(1, m_manager.GetScreenStackCount());

        // Four kinds of bad request: a path with no template, the NONE id, a prefab without a
        // Screen, and a number the screen table rejects. The stack must look the same after all of
        // them.
        Assert.ThrowsAny<Exception>(() => m_manager.PushScreen(P("Missing")));
        Assert.ThrowsAny<Exception>(() => GameScreenManager.PushScreen(GameScreenManager.ScreenID.NONE));
        Assert.ThrowsAny<Exception>(() => m_manager.PushScreen(P("NoScreen")));
        Assert.ThrowsAny<Exception>(() => GameScreenManager.GetScreenDir((GameScreenManager.ScreenID)7));
        Assert.Equal(1, m_manager.GetScreenStackCount());
        Assert.Same(a, m_manager.GetCurrentScreen());

        m_manager.PopScreen();
        // Popping the last screen is allowed and leaves no current screen. Only a pop on an empty
        // stack throws.
        Assert.Null(m_manager.GetCurrentScreen());
        Assert.Throws<InvalidOperationException>(() => m_manager.PopScreen());
    }

    [Fact]
    public void The_screen_table_follows_its_ids()
    {
        Assert.Equal("Prefabs/Screens/LevelCompleteScreen", GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE));
        Assert.Equal("Prefabs/Screens/StageCompleteScreen", GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.STAGE_COMPLETE));
        // The numeric value is pinned as well as the path, so reordering the enum makes this test
        // fail.
        Assert.Equal(4, (int)GameScreenManager.ScreenID.STAGE_COMPLETE);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), m_manager.GetCanvasRefResolution());
    }
}
