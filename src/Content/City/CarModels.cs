/*
 * Assembles the car models from boxes when the class is first used and shares the results through
 * static fields. Each Make method fills separate builders for paint, trim and lamps, with Wheels
 * and Lamps supplying the repeated parts, and hands them to the private constructor. That builds
 * the meshes and adds the beam from the car's length. Parts are kept in separate meshes so that
 * each can be given its own material.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// The traffic's low-poly car models. Each is four meshes in the car's own axes (+z forward, origin on the road
/// under its centre): paint, dark trim (glass and wheels), headlamps and tail lamps, plus the pool of its
/// headlight beam on the road. Meshes are plain data, built once and shared by every car of the model.
/// </summary>
internal sealed class CarModel
{
    /// <summary>
    /// The builders are turned into meshes here, so all boxes must have been added before the call.
    /// </summary>
    private CarModel(string name, float length, Mesh.Builder paint, Mesh.Builder trim, Mesh.Builder head, Mesh.Builder tail)
    {
        Name = name;
        Length = length;
        Paint = paint.Build(name + " paint");
        Trim = trim.Build(name + " trim");
        Headlamps = head.Build(name + " headlamps");
        TailLamps = tail.Build(name + " tail lamps");
        var beam = new Mesh.Builder();
        // The beam starts 0.2 ahead of the nose and is 7 long: for the 4.5 long sedan it runs from
        // 2.45 to 9.45.
        float z0 = length / 2 + 0.2f, z1 = z0 + 7f;
        // Lies 0.06 above the road to stay clear of its surface, and widens from 1.8 to 3.8.
        beam.Quad(new Vector3(-0.9f, 0.06f, z0), new Vector3(-1.9f, 0.06f, z1), new Vector3(1.9f, 0.06f, z1), new Vector3(0.9f, 0.06f, z0));
        Beam = beam.Build(name + " beam");
    }

    public string Name { get; }
    public float Length { get; }
    public Mesh Paint { get; }
    public Mesh Trim { get; }
    public Mesh Headlamps { get; }
    public Mesh TailLamps { get; }
    public Mesh Beam { get; }

    /// <summary>A taxi is a sedan with a lit roof sign; it is always taxi yellow.</summary>
    public bool IsTaxi => Name == "Taxi";

    /// <summary>
    /// Static fields are initialised in the order they are written, so the models must stay above
    /// All, which would otherwise hold nulls.
    /// </summary>
    public static readonly CarModel Sedan = MakeSedan("Sedan", sign: false);
    /// <summary>
    /// IsTaxi compares against this exact name, so the two must change together.
    /// </summary>
    public static readonly CarModel Taxi = MakeSedan("Taxi", sign: true);
    public static readonly CarModel Hatchback = MakeHatchback();
    public static readonly CarModel Van = MakeVan();
    public static readonly CarModel Pickup = MakePickup();

    /// <summary>The models in the mix traffic is drawn from, commonest first.</summary>
    public static readonly CarModel[] All = [Sedan, Hatchback, Sedan, Van, Taxi, Pickup, Hatchback];

    private static CarModel MakeSedan(string name, bool sign)
    {
        // The cabin's underside at 0.88 sinks just below the body's top at 0.89, which leaves no
        // gap between the boxes.
        var paint = new Mesh.Builder()
            .Box(new Vector3(0, 0.58f, 0), new Vector3(1.8f, 0.62f, 4.5f))
            .Box(new Vector3(0, 1.12f, -0.2f), new Vector3(1.56f, 0.48f, 2.1f));
        // The panes straddle the cabin's ends: its front is at 0.85 and the windscreen spans 0.81
        // to 1.05, so the glass shows outside the paint.
        var trim = Wheels(1.45f)
            .Box(new Vector3(0, 1.08f, 0.93f), new Vector3(1.5f, 0.4f, 0.24f))
            .Box(new Vector3(0, 1.08f, -1.33f), new Vector3(1.5f, 0.38f, 0.2f));
        var head = Lamps(2.26f, 0.64f);
        if (sign)
        {
            // The sign goes into the headlamp mesh, so it is drawn with whatever material the
            // headlamps get.
            head.Box(new Vector3(0, 1.46f, -0.25f), new Vector3(0.7f, 0.22f, 0.32f));
        }
        return new CarModel(name, 4.5f, paint, trim, head, Lamps(-2.26f, 0.68f));
    }

    private static CarModel MakeHatchback()
    {
        var paint = new Mesh.Builder()
            .Box(new Vector3(0, 0.6f, 0), new Vector3(1.75f, 0.64f, 3.9f))
            .Box(new Vector3(0, 1.15f, -0.42f), new Vector3(1.55f, 0.52f, 2.2f));
        var trim = Wheels(1.25f)
            .Box(new Vector3(0, 1.12f, 0.74f), new Vector3(1.48f, 0.42f, 0.22f))
            .Box(new Vector3(0, 1.12f, -1.55f), new Vector3(1.48f, 0.42f, 0.14f));
        return new CarModel("Hatchback", 3.9f, paint, trim, Lamps(1.96f, 0.66f), Lamps(-1.96f, 0.8f));
    }

    /// <summary>
    /// The body is not centred on the origin: the cargo box ends at -2.45 and the nose at 2.55,
    /// hence the different lamp offsets, 2.56 in front and -2.46 behind.
    /// </summary>
    private static CarModel MakeVan()
    {
        var paint = new Mesh.Builder()
            .Box(new Vector3(0, 1.0f, -0.1f), new Vector3(1.95f, 1.55f, 4.7f))
            .Box(new Vector3(0, 0.62f, 2.3f), new Vector3(1.9f, 0.78f, 0.5f));
        var trim = Wheels(1.6f)
            .Box(new Vector3(0, 1.42f, 2.2f), new Vector3(1.82f, 0.55f, 0.2f))
            .Box(new Vector3(0, 1.79f, 1.9f), new Vector3(1.7f, 0.04f, 0.5f));
        return new CarModel("Van", 5.1f, paint, trim, Lamps(2.56f, 0.7f), Lamps(-2.46f, 0.9f));
    }

    /// <summary>
    /// Two side walls and a tailgate stand on the body behind the cabin to form an open bed; a thin
    /// trim box on the body's top at 0.98 gives it a dark floor.
    /// </summary>
    private static CarModel MakePickup()
    {
        var paint = new Mesh.Builder()
            .Box(new Vector3(0, 0.62f, 0), new Vector3(1.88f, 0.72f, 5f))
            .Box(new Vector3(0, 1.25f, 0.6f), new Vector3(1.68f, 0.6f, 1.7f))
            .Box(new Vector3(0.86f, 1.12f, -1.45f), new Vector3(0.14f, 0.3f, 2f))
            .Box(new Vector3(-0.86f, 1.12f, -1.45f), new Vector3(0.14f, 0.3f, 2f))
            .Box(new Vector3(0, 1.12f, -2.43f), new Vector3(1.86f, 0.3f, 0.14f));
        var trim = Wheels(1.6f)
            .Box(new Vector3(0, 1.0f, -1.45f), new Vector3(1.58f, 0.04f, 1.9f))
            .Box(new Vector3(0, 1.22f, 1.48f), new Vector3(1.58f, 0.5f, 0.2f));
        return new CarModel("Pickup", 5f, paint, trim, Lamps(2.51f, 0.68f), Lamps(-2.51f, 0.72f));
    }

    /// <summary>
    /// Takes half the wheelbase: 1.45 puts the wheels at z -1.45 and 1.45. Their centre height of
    /// 0.33 is half their size, so they touch the road at 0. The builder is returned for callers to
    /// add the glass to the same trim mesh.
    /// </summary>
    private static Mesh.Builder Wheels(float axle)
    {
        var b = new Mesh.Builder();
        foreach (var x in new[] { -0.88f, 0.88f })
        {
            foreach (var z in new[] { -axle, axle })
            {
                b.Box(new Vector3(x, 0.33f, z), new Vector3(0.24f, 0.66f, 0.72f));
            }
        }
        return b;
    }

    /// <summary>
    /// Makes a left and right pair for either end of the car; callers pass a z just beyond the
    /// bodywork, negative for the tail, so the lamps stick out of the paint.
    /// </summary>
    private static Mesh.Builder Lamps(float z, float y)
    {
        var b = new Mesh.Builder();
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            b.Box(new Vector3(x, y, z), new Vector3(0.44f, 0.2f, 0.08f));
        }
        return b;
    }
}
