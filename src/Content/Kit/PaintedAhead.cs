namespace Searchlight.Content.Kit;

/// <summary>
/// Something painted in code, pixel by pixel (a texture, a set of them), made on a worker once
/// <see cref="Start"/> is called, so the frame that first shows it does not pay for the painting. Shared by every
/// world of the process, like the templates that use it.
/// </summary>
internal sealed class PaintedAhead<T>(Func<T> paint)
{
    private readonly Lazy<Task<T>> m_painting = new(() => Task.Run(paint));

    /// <summary>Starts painting on a worker, if that has not begun.</summary>
    public void Start() => _ = m_painting.Value;

    /// <summary>The painted result, waiting for the worker if it is still at it (painting now if never started).</summary>
    public T Value => m_painting.Value.GetAwaiter().GetResult();
}
