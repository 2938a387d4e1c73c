using System.Numerics;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.City;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// A stage lost the way a newcomer loses it (START, then nothing until the suspect escapes), retried through the
/// game-over screen's button with pointer events, on the real content.
/// </summary>
public class RetryTests
{
    private readonly HeadlessHost m_host = new(540, 960, new SettingsStore(new EngineLog()));

    public RetryTests()
    {
        GameContent.Register(m_host.World);
        m_host.World.Scenes.LoadScene(BootScene.Name);
    }

    /// <summary>What the player looks at on the start screen: the live camera's pose and the city it sees.</summary>
    private readonly record struct StartView(Vector3 CameraOffset, int CitiesLoaded, int CityRenderers, int RenderersInView)
    {
        /// <summary>The same view; the start camera drifts gently, so its pose may differ by a little.</summary>
        public bool Matches(StartView other) =>
            Vector3.Distance(CameraOffset, other.CameraOffset) < 1.5f &&
            (CitiesLoaded, CityRenderers, RenderersInView) == (other.CitiesLoaded, other.CityRenderers, other.RenderersInView);
    }

    [Fact]
    public void Try_again_shows_the_start_camera_over_a_fully_built_city_and_the_stage_plays_on_it()
    {
        var fresh = ReachStartScreen();

        LoseTheStage();
        Tap("TRY AGAIN");
        var retried = ReachStartScreen();

        Assert.True(fresh.Matches(retried), $"{retried} instead of {fresh}");
        Assert.Equal((0, 0), (Halvern.CurrentLevel, Halvern.CurrentStage));
        PlayUntilTheSuspectIsOnTheRoad();
        Assert.Equal(0, m_host.World.Log.ErrorCount);
    }

    [Fact]
    public void Two_retries_in_a_row_each_give_the_same_fresh_stage()
    {
        var fresh = ReachStartScreen();
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            LoseTheStage();
            Tap("TRY AGAIN");
            var view = ReachStartScreen();
            Assert.True(fresh.Matches(view), $"attempt {attempt}: {view} instead of {fresh}");
        }
        PlayUntilTheSuspectIsOnTheRoad();
        Assert.Equal(0, m_host.World.Log.ErrorCount);
    }

    private StartView ReachStartScreen()
    {
        Assert.True(RunUntil(() => CurrentScreen is StartScreen, 10f), "no start screen");
        // Let the camera settle on its start pose and a tap's release pass.
        m_host.StepFrames(120);
        var camera = Camera.Main!;
        var start = CameraManager.Instance!.TryGetCamera(GameCamera.START)!;
        var cities = m_host.World.FindObjectsOfType<CityStats>().ToList();
        var city = Assert.Single(cities).SceneObject.Scene;
        // Birds, people and the blimp move on their own, so they are somewhere else at every visit: left out.
        var renderers = m_host.World.FindObjectsOfType<MeshRenderer>()
            .Where(r => r.SceneObject.Scene == city && r.IsActiveAndEnabled && !r.SceneObject.Path.Contains("/Living city/")).ToList();
        int inView = renderers.Count(r =>
        {
            var p = camera.WorldToScreenPoint(r.Transform.Position);
            return p.Z > 0f && p.X >= 0f && p.X <= 540f && p.Y >= 0f && p.Y <= 960f;
        });
        // The camera stands at the start camera, wherever the stage was placed in the world.
        Assert.True(Vector3.Distance(camera.Transform.Position, start.Transform.Position) < 0.05f,
            $"the live camera is at {camera.Transform.Position}, the start camera at {start.Transform.Position}");
        var root = city.RootObjects[0].Transform.Position;
        return new StartView(camera.Transform.Position - root, cities.Count, renderers.Count, inView);
    }

    private void LoseTheStage()
    {
        Tap("START");
        Assert.True(RunUntil(() => CurrentScreen is GameScreen, 5f), "play did not start");
        Assert.True(RunUntil(() => CurrentScreen is GameOverScreen, 240f), "the suspect never escaped");
        m_host.StepFrames(60);
    }

    private void PlayUntilTheSuspectIsOnTheRoad()
    {
        Tap("START");
        var helicopter = m_host.World.FindObjectOfType<Helicopter>()!;
        var from = helicopter.Transform.Position;
        Assert.True(RunUntil(() => helicopter.TargetCar != null, 60f), "no suspect appeared on the retried stage");
        Assert.True(Vector3.Distance(from, helicopter.Transform.Position) > 20f, "the helicopter did not fly its route");
        Assert.IsType<GameScreen>(CurrentScreen);
    }

    private static Screen? CurrentScreen => ScreenManager.Exist ? ScreenManager.Instance!.GetCurrentScreen() : null;

    private bool RunUntil(Func<bool> until, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (until())
            {
                return true;
            }
            m_host.Step();
        }
        return until();
    }

    /// <summary>An instant click, as a person's quick tap or xdotool sends: move, press and release in one frame.</summary>
    private void Tap(string caption)
    {
        var button = m_host.World.FindObjectsOfType<Button>()
            .First(b => b.SceneObject.ActiveInHierarchy && b.GetComponentInChildren<Text>()?.Value == caption);
        var at = RectTransform.GetOrAdd(button.SceneObject).ScreenRect.Center;
        m_host.World.Input.Push(new PointerEvent(PointerEventKind.Move, at));
        m_host.World.Input.Push(new PointerEvent(PointerEventKind.Down, at));
        m_host.World.Input.Push(new PointerEvent(PointerEventKind.Up, at));
        m_host.Step();
    }
}
