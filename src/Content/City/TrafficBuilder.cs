using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>One lane of traffic: a road spline, a direction on it and a lateral offset to the right of travel.</summary>
internal readonly record struct Lane(SplinePath Road, SplineDirection Direction, float Offset, float Speed);

/// <summary>
/// Puts traffic cars on lanes. Every car drives its lane at the lane's speed, so cars in one lane never catch each
/// other up, and loops from the lane's end to its start. A car carries its controller, a collider, a kinematic
/// body (thrown to physics when knocked off the road) and its <see cref="PedestrianCar"/>.
/// </summary>
internal sealed class TrafficBuilder
{
    public const float CarMass = 1f;

    private readonly CityPalette m_palette;
    private readonly Random m_random;
    private readonly Transform m_parent;
    private int m_count;

    public TrafficBuilder(CityPalette palette, Random random, Transform parent)
    {
        m_palette = palette;
        m_random = random;
        m_parent = parent;
    }

    public List<SceneObject> Cars { get; } = new();

    /// <summary>Spreads <paramref name="count"/> cars evenly along a lane, each nudged a little from its slot.</summary>
    public void Fill(Lane lane, int count)
    {
        if (count <= 0)
        {
            return;
        }
        float start = (float)m_random.NextDouble();
        for (int i = 0; i < count; i++)
        {
            float slot = (i + start + ((float)m_random.NextDouble() - 0.5f) * 0.3f) / count;
            var model = CarModel.All[m_random.Next(CarModel.All.Length)];
            var paint = model.IsTaxi ? CarPalette.TaxiYellow : CarPalette.Paints[m_random.Next(CarPalette.Paints.Length)];
            Cars.Add(Car(model, paint, lane, slot - MathF.Floor(slot)));
        }
    }

    /// <summary>Repaints a car (a decoy in the suspect's colour).</summary>
    public void Repaint(SceneObject car, Color paint)
    {
        var body = car.GetComponent<MeshRenderer>()!;
        body.SharedMaterial = PaintMaterial(paint);
    }

    private SceneObject Car(CarModel model, Color paint, Lane lane, float relative)
    {
        int index = m_count++;
        var car = new SceneObject($"Traffic {index} {model.Name}", m_parent);
        AddRenderer(car, model.Paint, PaintMaterial(paint));
        AddRenderer(car, model.Trim, m_palette.Lit("Car trim", Color.FromHex("#12161F")));
        AddRenderer(car, model.Headlamps, m_palette.SelfLit("Headlamps", Color.FromHex("#FFF4D6"), 1.6f));
        AddRenderer(car, model.TailLamps, m_palette.SelfLit("Tail lamps", Color.FromHex("#FF3B30"), 1.3f));
        AddRenderer(car, model.Beam, m_palette.SelfLitGlass("Headlight beam", new Color(1f, 0.93f, 0.75f, 0.22f), 0.6f));
        car.AddComponent<SplineController>(c =>
        {
            c.Spline = lane.Road;
            c.Direction = lane.Direction;
            c.LateralOffset = lane.Offset;
            c.Speed = lane.Speed;
            c.EndMode = SplineEndMode.Loop;
            c.RelativePosition = relative;
        });
        car.GetComponent<SplineController>()!.ApplyPose();
        // The collider floats a hand's width above the road so a driving car never touches the ground collider.
        float height = model == CarModel.Van ? 1.75f : 1.4f;
        car.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(1.85f, height, model.Length);
            b.Center = new Vector3(0f, 0.04f + height / 2, 0f);
        });
        car.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.Mass = CarMass;
            r.Drag = 0.05f;
            r.AngularDrag = 0.6f;
        });
        car.AddComponent<PedestrianCar>(p => p.m_randomSeed = m_random.Next());
        // Bystanders' cars never stop the sniper's bullet: one that stops in front of the suspect would hide it
        // from a view the player cannot move, and the stage could not be won.
        car.Layer = LayerTable.IgnoreRaycastLayer;
        return car;
    }

    private Material PaintMaterial(Color paint) =>
        m_palette.Lit($"Paint {paint.R:0.000} {paint.G:0.000} {paint.B:0.000}", paint);

    private static void AddRenderer(SceneObject car, Mesh mesh, Material material) =>
        car.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
}

/// <summary>A suspect's paint and the word a player is told to look for.</summary>
public readonly record struct SuspectPaint(string Name, Color Colour);

/// <summary>Body colours of the traffic and of the suspect.</summary>
public static class CarPalette
{
    /// <summary>Ordinary traffic: muted, so a saturated suspect colour stands out until decoys share it.</summary>
    public static readonly Color[] Paints =
    [
        Color.FromHex("#D9DCE3"), Color.FromHex("#9AA3B5"), Color.FromHex("#3C4150"), Color.FromHex("#1E2230"),
        Color.FromHex("#7E2A2A"), Color.FromHex("#2F5E9E"), Color.FromHex("#2E6B55"), Color.FromHex("#B9A27A"),
        Color.FromHex("#5C4A7A"), Color.FromHex("#C2C7CF"), Color.FromHex("#8C5A3C"), Color.FromHex("#4F7FA8"),
    ];

    public static readonly Color TaxiYellow = Color.FromHex("#F2B705");

    /// <summary>
    /// How far apart two paints must be, as a CIE76 colour difference (ΔE*ab), for a player to tell a suspect from
    /// the traffic around it at a glance; about 2.3 is the smallest difference anyone sees.
    /// </summary>
    public const float DistinctPaintDistance = 40f;

    /// <summary>
    /// The suspect's paints, each at least <see cref="DistinctPaintDistance"/> from every traffic paint and from the
    /// taxis, so that only decoys painted to match can be mistaken for the suspect.
    /// </summary>
    public static readonly SuspectPaint[] SuspectPaints =
    [
        new("ORANGE", Color.FromHex("#FF5A1F")),
        new("LIME", Color.FromHex("#7CFF2E")),
        new("PURPLE", Color.FromHex("#C02CF0")),
        new("RED", Color.FromHex("#FF1E2D")),
        new("PINK", Color.FromHex("#FF2ED1")),
        new("CYAN", Color.FromHex("#00E5FF")),
    ];

    /// <summary>The CIE76 colour difference of two colours (sRGB, alpha ignored): the distance between them in CIELAB.</summary>
    public static float Distance(Color a, Color b) => Vector3.Distance(ToLab(a), ToLab(b));

    private static Vector3 ToLab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // D65 white.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = LabF(x), fy = LabF(y), fz = LabF(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static float LabF(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;

    /// <summary>The suspect's saturated colour on a level; the hue moves round the wheel from level to level.</summary>
    public static Color SuspectColourFor(int level)
    {
        float hue = (0.97f + 0.38f * level) % 1f;
        return FromHsv(hue, 0.85f, 0.95f);
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float c = v * s;
        float x = c * (1 - MathF.Abs(h * 6 % 2 - 1));
        float m = v - c;
        var (r, g, b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
