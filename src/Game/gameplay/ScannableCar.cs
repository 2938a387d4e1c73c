using Searchlight.Engine;

/// <summary>The suspect's car: driven along a road, scanned by the searchlight, boosted and flipped.</summary>
public sealed class ScannableCar : Component
{
    public const string ANIM_SUSPECTCAR_RAMMED = "SuspectCar-Rammed";
    public const string ANIM_SUSPECTCAR_FLIPPED = "SuspectCar-Flipped";

    public SplineController? m_splineController;

    public void SetSpline(SplinePath spline)
    {
        if (m_splineController != null)
        {
            m_splineController.Spline = spline;
        }
    }

    public float GetSpeed() => m_splineController?.Speed ?? 0f;
}
