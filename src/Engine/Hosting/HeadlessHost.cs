using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Runs a world with no window: frames advance by a fixed simulated time (1/60 s unless given), and the
/// pointer is driven by calls. Timings are exact: a frame of dt is a frame of dt, however long it takes.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, SettingsStore? settings = null, float frameTime = 1f / 60f)
    {
        World = new World(settings);
        FrameTime = frameTime;
        World.Input.SetScreenSize(screenWidth, screenHeight);
    }

    public World World { get; }

    /// <summary>Tears the world down (see <see cref="World.Dispose"/>).</summary>
    public void Dispose() => World.Dispose();

    /// <summary>Simulated seconds of one <see cref="Step()"/>.</summary>
    public float FrameTime { get; set; }

    /// <summary>Called in the drawing step of every frame, if set.</summary>
    public Action? Draw { get; set; }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    public void Step() => Step(FrameTime);

    public void Step(float dt) => World.RunFrame(dt, Draw);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed; returns the frames run.</summary>
    public int RunFor(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        StepFrames(frames);
        return frames;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    public void SetScreenSize(int width, int height) => World.Input.SetScreenSize(width, height);

    /// <summary>Puts the pointer down at a pixel position (origin bottom left); seen in the next frame.</summary>
    public void Press(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
        World.Input.Push(new PointerEvent(PointerEventKind.Down, position));
    }

    /// <summary>Moves the pointer; with <paramref name="seconds"/> above 0 it moves evenly over the frames of that time.</summary>
    public void DragTo(Vector2 position, float seconds = 0f)
    {
        if (seconds <= 0f)
        {
            PointerPosition = position;
            World.Input.Push(new PointerEvent(PointerEventKind.Move, position));
            return;
        }
        var from = PointerPosition;
        int frames = Math.Max(1, (int)Math.Ceiling(seconds / FrameTime - 1e-4));
        for (int i = 1; i <= frames; i++)
        {
            PointerPosition = Vector2.Lerp(from, position, i / (float)frames);
            World.Input.Push(new PointerEvent(PointerEventKind.Move, PointerPosition));
            Step();
        }
    }

    public void Release()
    {
        PointerHeld = false;
        World.Input.Push(new PointerEvent(PointerEventKind.Up, PointerPosition));
    }

    /// <summary>A press and release with no frame between them: seen as a press in one frame and a release in the next.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    public void PressBack() => World.Input.PushBack();
}
