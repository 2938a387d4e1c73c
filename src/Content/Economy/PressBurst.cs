/*
 * Add collects the sparks, and Update moves and fades them all from one shared age, so a spark
 * added late joins the burst part-way.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Economy;

/// <summary>A burst of coin sparks flying out from a pressed button and fading, on real time.</summary>
public sealed class PressBurst : Component
{
    public const float SECONDS = 0.6f;
    public const float DISTANCE = 190f;

    private readonly List<(RectTransform Rect, Image Image, Vector2 Direction)> m_sparks = new();
    private float m_age;

    public void Add(RectTransform rect, Image image, Vector2 direction) => m_sparks.Add((rect, image, direction));

    protected override void Update()
    {
        m_age += Time.UnscaledDeltaTime;
        // Held at 1 once the time is up, so sparks rest transparent at full distance.
        float t = Math.Clamp(m_age / SECONDS, 0f, 1f);
        // Fast start, soft stop: at t = 0.5 this is 0.75, or 142.5 of the 190 units.
        float eased = 1f - (1f - t) * (1f - t);
        foreach (var (rect, image, direction) in m_sparks)
        {
            rect.AnchoredPosition = direction * (DISTANCE * eased);
            image.Color = image.Color.WithAlpha(1f - t);
        }
    }
}
