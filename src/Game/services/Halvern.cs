using System.Collections;
using HVCore.Utils;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// The toolkit's one-call facade over the service layer. Delayed calls run on the shared task host, in scaled
/// game time, and still run after the object that asked for them is gone: actions must be safe for that.
/// </summary>
public static partial class Halvern
{
    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled game time.</summary>
    public static FrameTask Invoke(Action action, float delay) =>
        CoroutineHelper.Instance!.Run(CoroutineUtils.Delay(delay, Required(action)));

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="repeatRate"/> seconds; 0 or fewer repetitions repeat without end.</summary>
    public static FrameTask InvokeRepeating(Action action, float delay, float repeatRate, int repetitions = -1) =>
        CoroutineHelper.Instance!.Run(InvokeRepeatingCoroutine(action, delay, repeatRate, repetitions));

    public static IEnumerator InvokeRepeatingCoroutine(Action action, float delay, float repeatRate, int repetitions = -1)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            Required(action)();
            repetitions--;
            yield return new WaitForSeconds(repeatRate);
            if (repetitions == 0)
            {
                yield break;
            }
        }
    }

    /// <summary>A missing action fails the task when it is due, not when it is scheduled.</summary>
    private static Action Required(Action? action) =>
        action ?? (() => throw new ArgumentNullException(nameof(action), "A delayed call needs an action."));
}
